using System.Globalization;
using Pellamor.Desktop;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>
/// The window drawn from the world's kept draw lists shows the very pixels it shows when every frame gathers what
/// it draws by walking the whole tree: mid-level, with a panel sliding in over it, and on the level-complete panel.
/// </summary>
public sealed class DrawListPixelsWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-draw-lists").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private PngPixels Shot(int frames, bool walk, string replay)
    {
        var xvfbRun = Tools.Find("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not installed, so the window cannot be tested; bash .ci/run installs it (package xvfb)");
        var data = Path.Combine(dir, $"data-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        var shot = Path.Combine(data, "shot.png");
        var run = GameProcess.RunUnder([xvfbRun, "-a", "-s", "-screen 0 1280x720x24"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, [StillFrames.PlainVariable] = walk ? DrawListSource.WalkValue : null },
            ["--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data, "--replay", replay, "--sign-in", "decline", "--ads", "never"]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return PngPixels.Read(shot);
    }

    // Level 6: its planks give way under the player and come back, afterimages trail the run, flags run up. The
    // pause menu slides in at frame 242; the solution's last frame is 2160, after which the level-complete panel
    // slides in.
    [Theory]
    [InlineData("pause", 250)]
    [InlineData("pause", 300)]
    [InlineData("solution", 2200)]
    public void A_frame_drawn_from_the_kept_lists_is_the_frame_drawn_from_a_walk_of_the_tree(string replay, int frames)
    {
        var file = Path.Combine(dir, "play.replay");
        if (replay == "pause") File.WriteAllText(file, "pellamor-replay 1\nscene 7\nframes 320\n240 Horizontal=1\n1 +Pause\n1 -Pause\n78\n");
        else File.Copy(Path.Combine(ShippedContent.Root, "replays", "level06.replay"), file);
        var walked = Shot(frames, walk: true, file);
        var kept = Shot(frames, walk: false, file);

        var differing = walked.All.Zip(kept.All).Count(p => p.First != p.Second);
        Assert.True(differing == 0, $"{replay} frame {frames}: {differing} pixels differ between the frame drawn from a walk of the tree and from the kept lists");
        Assert.True(kept.All.Distinct().Count() > 50, "the level drew next to nothing");
    }
}
