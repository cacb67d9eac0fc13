using Pellamor.Desktop;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>A still screen drawn from its composed texture shows the very pixels it shows when drawn call by call.</summary>
public sealed class StillFramesWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-still").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private PngPixels Shot(int frames, params string[] options) => Shot(frames, false, options);

    /// <param name="plain">Every frame drawn call by call, with neither the still frame's texture nor the pictures'.</param>
    private PngPixels Shot(int frames, bool plain, params string[] options)
    {
        var xvfbRun = Tools.Find("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not installed, so the window cannot be tested; bash .ci/run installs it (package xvfb)");
        var data = Path.Combine(dir, $"data-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        var shot = Path.Combine(data, "shot.png");
        var run = GameProcess.RunUnder([xvfbRun, "-a", "-s", "-screen 0 1280x720x24"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, [StillFrames.PlainVariable] = plain ? "calls" : null },
            ["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data, .. options]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        return PngPixels.Read(shot);
    }

    // The first frame is always drawn call by call; by the sixtieth the menu has stood still for many frames and is
    // drawn from its texture. No ad network, so no banner comes in between.
    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    public void A_menu_at_rest_drawn_from_its_texture_is_the_same_picture_as_drawn_call_by_call(string scene)
    {
        string[] options = ["--scene", scene, "--sign-in", "decline", "--ads", "never"];
        var drawn = Shot(1, options);
        var composed = Shot(60, options);

        // A gradient rasterised into the texture may round a channel the other way by one level.
        static bool Apart(int a, int b) => Enumerable.Range(0, 3).Any(c => Math.Abs((a >> (8 * c) & 0xff) - (b >> (8 * c) & 0xff)) > 1);
        var differing = drawn.All.Zip(composed.All).Count(p => Apart(p.First, p.Second));
        Assert.True(differing == 0, $"{differing} pixels differ between the first frame and the sixtieth");
        Assert.True(drawn.All.Distinct().Count() > 50, "the menu drew next to nothing");
    }

    // The level select's pages are still pictures: painted once into textures and slid as quads while a page
    // turns. At rest (drawn from the frame's texture, the page's quad in it) and in the middle of the turn (two
    // pages' quads at whole-pixel places), the window shows what drawing every call shows.
    [Theory]
    [InlineData(60)]
    [InlineData(68)]
    [InlineData(74)]
    public void A_page_drawn_from_its_picture_at_rest_and_while_it_turns_is_the_same_as_drawn_call_by_call(int frames)
    {
        var replay = Path.Combine(dir, "turn.replay");
        File.WriteAllText(replay, "pellamor-replay 1\nscene 1\nframes 80\n60\n1 +NextPage\n1 -NextPage\n18\n");
        string[] options = ["--replay", replay, "--sign-in", "decline", "--ads", "never"];
        var plain = Shot(frames, true, options);
        var pictured = Shot(frames, false, options);

        // Blended into a texture first, a translucent edge may round a channel differently by a level or two.
        static bool Apart(int a, int b) => Enumerable.Range(0, 3).Any(c => Math.Abs((a >> (8 * c) & 0xff) - (b >> (8 * c) & 0xff)) > 2);
        var differing = plain.All.Zip(pictured.All).Count(p => Apart(p.First, p.Second));
        Assert.True(differing == 0, $"frame {frames}: {differing} pixels differ between the pages drawn call by call and drawn from their pictures");
        Assert.True(plain.All.Distinct().Count() > 50, "the level select drew next to nothing");
    }

    // A level at rest: its sky, backdrop and ground are kept in the texture and the player, the specks and the
    // clock drawn over them, the specks only where the kept ground does not hide them.
    [Theory]
    [InlineData("2")]
    [InlineData("5")]
    public void A_level_at_rest_drawn_over_its_kept_ground_is_the_same_as_drawn_call_by_call(string scene)
    {
        string[] options = ["--scene", scene, "--sign-in", "decline", "--ads", "never"];
        var plain = Shot(150, true, options);
        var kept = Shot(150, false, options);

        static bool Apart(int a, int b) => Enumerable.Range(0, 3).Any(c => Math.Abs((a >> (8 * c) & 0xff) - (b >> (8 * c) & 0xff)) > 1);
        var differing = plain.All.Zip(kept.All).Count(p => Apart(p.First, p.Second));
        // A speck is left out wherever a kept call's box overlaps it, clear corners of a ground cell too: a few
        // specks' pixels, never a shape's.
        Assert.True(differing < 100, $"scene {scene}: {differing} pixels differ between the level drawn call by call and over its kept ground");
    }
}
