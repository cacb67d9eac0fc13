namespace Pellamor.Engine;

/// <summary>Application-wide services: opening links, quitting.</summary>
public sealed class Application
{
    private readonly IUrlOpener opener;
    private readonly ILog log;

    public Application(IUrlOpener opener, ILog log)
    {
        this.opener = opener;
        this.log = log;
    }

    /// <summary>True once the game asked to stop: the window closes, a headless run ends.</summary>
    public bool quitRequested { get; private set; }

    public void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        log.Write("quit");
    }

    /// <summary>Opens an absolute http or https address with no user name or password; anything else is refused with a log line.</summary>
    public void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address)
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            log.Write($"refused to open '{url}': only http and https addresses are opened");
            return;
        }
        // A password in a link is someone's secret: it is neither handed to the browser nor written to the log.
        if (address.UserInfo.Length > 0)
        {
            var shown = new UriBuilder(address) { UserName = "", Password = "" }.Uri.AbsoluteUri;
            log.Write($"refused to open '{shown}' with a user name or password in it");
            return;
        }
        try
        {
            opener.Open(address);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            log.Write($"could not open '{address}': {e.Message}");
        }
    }
}
