namespace Pellamor.Engine;

/// <summary>Application-wide services: opening links, quitting.</summary>
public sealed class Application
{
    /// <summary>How long the window shows that a link could not be opened: long enough to copy its address.</summary>
    public const float LinkNoticeSeconds = 15f;

    private readonly IUrlOpener opener;
    private readonly ILog log;
    private readonly Action<Action> post;
    private readonly Action<string> notify;

    /// <param name="post">Runs an action on the game's thread: an opener reports a failure from its own.</param>
    /// <param name="notify">Says in the window that a link did not open, given the address to copy.</param>
    public Application(IUrlOpener opener, ILog log, Action<Action>? post = null, Action<string>? notify = null)
    {
        this.opener = opener;
        this.log = log;
        this.post = post ?? (static action => action());
        this.notify = notify ?? (static _ => { });
    }

    /// <summary>True once the game asked to stop: the window closes, a headless run ends.</summary>
    public bool quitRequested { get; private set; }

    public void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        log.Write("quit");
    }

    /// <summary>
    /// Opens an absolute http or https address with no user name or password; anything else is refused. A link
    /// that is refused or that the desktop cannot open is logged and the window says so, showing
    /// <paramref name="copyText"/> (the address itself when not given) for the player to copy.
    /// </summary>
    public void OpenURL(string url, string? copyText = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address)
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            log.Write($"refused to open '{url}': only http and https addresses are opened");
            notify(copyText ?? url);
            return;
        }
        // A password in a link is someone's secret: it is neither handed to the browser nor written to the log.
        if (address.UserInfo.Length > 0)
        {
            var shown = new UriBuilder(address) { UserName = "", Password = "" }.Uri.AbsoluteUri;
            log.Write($"refused to open '{shown}' with a user name or password in it");
            notify(copyText ?? shown);
            return;
        }
        var text = copyText ?? address.AbsoluteUri;
        try
        {
            opener.Open(address, reason => post(() => CouldNotOpen(address, reason, text)));
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            CouldNotOpen(address, e.Message, text);
        }
    }

    private void CouldNotOpen(Uri address, string reason, string copyText)
    {
        log.Write($"could not open '{address}': {reason}");
        notify(copyText);
    }
}
