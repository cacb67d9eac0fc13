using System.Diagnostics;
using Pellamor.Engine;

namespace Pellamor;

/// <summary>Hands a checked address to the desktop's own opener as one argument, never through a shell.</summary>
internal sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>The opener for a run: links open in the window; a headless run has no desktop to open them on.</summary>
    public static IUrlOpener For(Options options) => options.Headless ? new RefusingUrlOpener() : new DesktopUrlOpener();

    public void Open(Uri address, Action<string> failed)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(address.AbsoluteUri);
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        // The opener hands the link on and ends; any code but 0 means no browser or mail program took it
        // (xdg-open with nothing to open it with). Waited for off the game's thread.
        _ = process.WaitForExitAsync().ContinueWith(_ =>
        {
            using (process)
            {
                if (process.ExitCode != 0) failed($"{start.FileName} ended with code {process.ExitCode}");
            }
        }, TaskScheduler.Default);
    }
}
