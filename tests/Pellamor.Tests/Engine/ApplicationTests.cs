using Pellamor.Engine;

namespace Pellamor.Tests.Engine;

internal sealed class RecordingOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public void Open(Uri address, Action<string> failed) => Opened.Add(address);
}

public class ApplicationTests
{
    [Theory]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/shop?item=3#top", "https://example.com/shop?item=3#top")]
    [InlineData("HTTPS://Example.COM/Page", "https://example.com/Page")]
    public void Http_and_https_addresses_are_handed_to_the_opener(string url, string opened)
    {
        var opener = new RecordingOpener();
        var w = new EngineWorld(opener: opener);

        w.World.Application.OpenURL(url);

        Assert.Equal(opened, Assert.Single(opener.Opened).AbsoluteUri);
        Assert.Empty(w.Log.Lines);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("not a url")]
    [InlineData("docs/index.html")]
    [InlineData("../index.html")]
    [InlineData("//example.com/page")]
    [InlineData("")]
    public void Anything_else_is_refused_with_a_log_line_and_never_reaches_the_opener(string url)
    {
        var opener = new RecordingOpener();
        var w = new EngineWorld(opener: opener);

        w.World.Application.OpenURL(url);

        Assert.Empty(opener.Opened);
        Assert.Contains($"'{url}'", Assert.Single(w.Log.Lines));
    }

    [Fact]
    public void An_opener_that_cannot_open_is_logged_not_thrown_and_the_window_shows_the_address()
    {
        var w = new EngineWorld();

        w.World.Application.OpenURL("https://example.com");

        Assert.Contains("could not open", Assert.Single(w.Log.Lines));
        Assert.Equal(["Could not open the link. The address to copy: https://example.com/"], w.World.Notices.Shown.Select(n => n.text));
    }

    [Fact]
    public void A_link_the_desktop_took_but_opened_nothing_is_said_in_the_window_on_the_games_thread()
    {
        var opener = new FailingLaterOpener();
        var w = new EngineWorld(opener: opener);

        w.World.Application.OpenURL("https://mail.example/compose?to=help", "help@pellamor.example");
        opener.Fail("xdg-open ended with code 3");
        Assert.Empty(w.World.Notices.Shown); // reported from another thread: nothing changes there
        w.World.Step();

        Assert.Equal(["Could not open the link. The address to copy: help@pellamor.example"], w.World.Notices.Shown.Select(n => n.text));
        Assert.Contains("xdg-open ended with code 3", Assert.Single(w.Log.Lines));
    }

    [Theory]
    [InlineData("javascript:alert(1)", "Could not open the link. The address to copy: javascript:alert(1)")]
    [InlineData("https://ada:secret@example.com/", "Could not open the link. The address to copy: https://example.com/")]
    public void A_refused_link_is_said_in_the_window_too_without_its_secret(string url, string notice)
    {
        var w = new EngineWorld(opener: new RecordingOpener());

        w.World.Application.OpenURL(url);

        Assert.Equal([notice], w.World.Notices.Shown.Select(n => n.text));
    }

    private sealed class FailingLaterOpener : IUrlOpener
    {
        private Action<string>? failed;

        public void Open(Uri address, Action<string> failed) => this.failed = failed;

        public void Fail(string reason) => Task.Run(() => failed!(reason)).Wait();
    }
}
