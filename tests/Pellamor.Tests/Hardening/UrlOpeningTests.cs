using Pellamor.Engine;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Hardening;

/// <summary>Links leave the game only as http or https addresses, and only as one argument of the desktop's opener.</summary>
[Collection(StaticStateCollection.Name)] // one test changes PATH, which every child process reads
public sealed class UrlOpeningTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-opener-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Links_open_on_the_desktop_in_the_window_and_nowhere_headless()
    {
        Assert.IsType<DesktopUrlOpener>(DesktopUrlOpener.For(new Options()));
        Assert.IsType<RefusingUrlOpener>(DesktopUrlOpener.For(new Options { Headless = true }));
    }

    [Theory]
    [InlineData("https://player:hunter2@example.com/scores")]
    [InlineData("http://hunter2@example.com/")]
    public void An_address_with_a_password_is_refused_and_the_password_is_not_logged(string url)
    {
        var log = new ListLog();
        var opened = new List<Uri>();
        var application = new Application(new CollectingOpener(opened), log);

        application.OpenURL(url);

        Assert.Empty(opened);
        var line = Assert.Single(log.Lines);
        Assert.Contains("example.com", line);
        Assert.DoesNotContain("hunter2", line);
    }

    [Theory]
    [InlineData("https://example.com/a b?q=$(touch PWNED)&r=`touch PWNED`")]
    [InlineData("https://example.com/;touch PWNED;'|touch PWNED|'\"")]
    public void The_desktop_opener_gets_the_address_as_one_argument_with_no_shell_between(string url)
    {
        if (!OperatingSystem.IsLinux()) return; // the opener there is xdg-open, which a test can stand in for
        // A stand-in xdg-open that writes down how many arguments it got and what they were.
        var fake = Path.Combine(dir, "xdg-open");
        File.WriteAllText(fake, "#!/bin/sh\ncd \"$(dirname \"$0\")\"\n{ echo \"$#\"; for a in \"$@\"; do echo \"$a\"; done; } > args.tmp\nmv args.tmp args\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", dir + Path.PathSeparator + path);
        var address = new Uri(url.Replace("PWNED", Path.Combine(dir, "pwned")));
        try
        {
            new DesktopUrlOpener().Open(address, static _ => { });
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }

        var args = Path.Combine(dir, "args");
        for (var wait = 0; wait < 500 && !File.Exists(args); wait++) Thread.Sleep(20);
        Assert.Equal(["1", address.AbsoluteUri], File.ReadAllLines(args));
        Assert.False(File.Exists(Path.Combine(dir, "pwned")), "a shell ran part of the address");
    }

    [Fact]
    public void Where_xdg_open_opens_nothing_or_is_missing_the_failure_reaches_the_game()
    {
        if (!OperatingSystem.IsLinux()) return;
        // As xdg-open ends on a desktop with no browser or mail program.
        var fake = Path.Combine(dir, "xdg-open");
        File.WriteAllText(fake, "#!/bin/sh\necho 'xdg-open: no method available for opening' >&2\nexit 3\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var empty = Directory.CreateDirectory(Path.Combine(dir, "empty")).FullName;
        var path = Environment.GetEnvironmentVariable("PATH");
        var reasons = new List<string>();
        using var reported = new ManualResetEventSlim();
        try
        {
            Environment.SetEnvironmentVariable("PATH", dir + Path.PathSeparator + path);
            new DesktopUrlOpener().Open(new Uri("https://example.com/"), reason =>
            {
                lock (reasons) reasons.Add(reason);
                reported.Set();
            });
            Assert.True(reported.Wait(20_000), "the failure was never reported");
            lock (reasons) Assert.Equal(["xdg-open ended with code 3"], reasons);

            Environment.SetEnvironmentVariable("PATH", empty);
            Assert.Throws<System.ComponentModel.Win32Exception>(() => new DesktopUrlOpener().Open(new Uri("https://example.com/"), static _ => { }));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }

    private sealed class CollectingOpener(List<Uri> opened) : IUrlOpener
    {
        public void Open(Uri address, Action<string> failed) => opened.Add(address);
    }
}
