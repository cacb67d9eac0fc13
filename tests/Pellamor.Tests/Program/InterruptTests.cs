/*
 * Runs the built game as a child process on a temporary data folder, waits for its log to fill,
 * sends SIGINT and checks the exit code. A second, short run on the same folder then shows that
 * the first left it usable.
 */
using System.Diagnostics;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>Ctrl+C (SIGINT) ends a headless run between two steps, as a quit does: exit 0, the stores closed, the folder let go.</summary>
public sealed class InterruptTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-interrupt-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Ctrl_C_stops_a_headless_run_which_exits_0_and_leaves_its_folder_to_the_next()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "pellamor.dll"), "--headless", "--scene", "2", "--frames", "100000000", "--data-dir", dir }) start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        var said = new System.Text.StringBuilder();
        // Both handlers run on other threads and share one builder, hence the lock. Reading both
        // pipes also keeps the game from blocking on a full one.
        game.OutputDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(dir, "pellamor.log");
            // The wait also ends if the game exits early, so the assertion below fails at once
            // with its output.
            var waited = Stopwatch.StartNew();
            while (!(File.Exists(log) && new FileInfo(log).Length > 0) && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            // The launch line comes while the game boots; by now it steps, far from its hundred million frames.
            Thread.Sleep(3000);
            Assert.False(game.HasExited, said.ToString());
            // Process.Kill would send SIGKILL on Unix, which a process cannot handle, so the kill
            // command delivers the interrupt.
            using (var kill = Process.Start("kill", ["-INT", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();

            Assert.True(game.WaitForExit(60_000), "the game went on after Ctrl+C");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            // After a failed assertion the game could still be running in the folder that Dispose
            // deletes.
            if (!game.HasExited) game.Kill(true);
        }
        Assert.True(File.Exists(Path.Combine(dir, "progress.db")));
        var next = GameProcess.Run("--headless", "--scene", "2", "--frames", "10", "--data-dir", dir);
        Assert.Equal(0, next.ExitCode);
    }
}
