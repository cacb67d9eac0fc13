using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>
/// The window's sound, on a virtual display: silent with one line where there is no audio device, and running
/// through its sounds where ALSA offers its null device. The child's sound servers are pointed nowhere, so the
/// result is the same on a machine with a sound card.
/// </summary>
public class SoundWindowTests : IDisposable
{
    private const string SilentLine = "sound: no audio device; the game runs silent";

    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-sound").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private (int ExitCode, string Output, string Errors) RunWithAlsaDefault(string pcm)
    {
        var xvfbRun = FindOnPath("xvfb-run")
            ?? throw new InvalidOperationException("xvfb-run is not installed, so the window cannot be tested; bash .ci/run installs it (package xvfb)");
        var home = Directory.CreateDirectory(Path.Combine(dir, "home")).FullName;
        var runtime = Directory.CreateDirectory(Path.Combine(dir, "runtime")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), $"pcm.!default {{\n  {pcm}\n}}\n");
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
            ["HOME"] = home,
            ["XDG_RUNTIME_DIR"] = runtime,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(runtime, "no-pulse"),
        };
        var data = Path.Combine(dir, "data");
        return GameProcess.RunUnder([xvfbRun, "-a", "-s", "-screen 0 1280x720x24"], environment,
            "--scene", "2", "--frames", "30", "--screenshot", Path.Combine(dir, "shot.png"), "--data-dir", data);
    }

    [Fact]
    public void With_no_audio_device_the_game_runs_silent_and_says_so_once()
    {
        var run = RunWithAlsaDefault("type hw\n  card 99");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Single(LogFile.Messages(Path.Combine(dir, "data")), line => line.StartsWith("sound:", StringComparison.Ordinal));
        Assert.Contains(SilentLine, LogFile.Messages(Path.Combine(dir, "data")));
        Assert.DoesNotContain("ALSA", run.Errors);
        Assert.DoesNotContain("AUDIO", run.Output + run.Errors);
    }

    [Fact]
    public void With_a_device_the_sounds_load_play_and_unload_cleanly()
    {
        // ALSA's null device stands in for a sound card, so this needs ALSA.
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out _)) return;
        var run = RunWithAlsaDefault("type null");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.DoesNotContain(SilentLine, LogFile.Messages(Path.Combine(dir, "data")));
        // raylib's warnings would name a sound or stream it could not load or feed.
        Assert.DoesNotContain("WARNING", run.Output + run.Errors);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}
