using System.Diagnostics;
using Pellamor.Engine;

namespace Pellamor;

/// <summary>Hands a checked address to the desktop's own opener as one argument, never through a shell.</summary>
internal sealed class DesktopUrlOpener : IUrlOpener
{
    /// <summary>The opener for a run: links open in the window; a headless run has no desktop to open them on.</summary>
    public static IUrlOpener For(Options options) => options.Headless ? new RefusingUrlOpener() : new DesktopUrlOpener();

    public void Open(Uri address)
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
        using var process = Process.Start(start);
    }
}
