using Pellamor.Engine;

namespace Pellamor.Tests.Engine;

internal sealed class RecordingOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public void Open(Uri address) => Opened.Add(address);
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
    public void An_opener_that_cannot_open_is_logged_not_thrown()
    {
        var w = new EngineWorld();

        w.World.Application.OpenURL("https://example.com");

        Assert.Contains("could not open", Assert.Single(w.Log.Lines));
    }
}
