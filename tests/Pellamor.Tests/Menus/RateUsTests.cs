using Pellamor.Engine;
using Pellamor.Game.Menus;
using Pellamor.Game.Services;
using Pellamor.LocalServices;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Menus;

[Collection(StaticStateCollection.Name)]
public sealed class RateUsTests : IDisposable
{
    private readonly TestWorld test = new(0);

    public void Dispose()
    {
        AdsManager.globalPlayPressed = 0;
        test.Dispose();
    }

    /// <summary>The prompt and both answer panels, shown as scene data has them, and the component that starts over them.</summary>
    private (RateUs RateUs, GameObject Prompt, GameObject Negative, GameObject Positive) Panel(int plays, int? rated, bool promptShownByScene = true)
    {
        AdsManager.globalPlayPressed = plays;
        if (rated is { } value) test.Store.SetInt("RatedGame", value);
        var prompt = test.World.Spawn(test.World.CreateObject("RateUsPanel"));
        prompt.SetActive(promptShownByScene);
        var negative = test.World.Spawn(test.World.CreateObject("NegativeFeedback"));
        var positive = test.World.Spawn(test.World.CreateObject("PositiveFeedback"));
        var rateUs = test.Spawn<RateUs>("RateUs", r =>
        {
            r.rateUsPanel = prompt;
            r.negativeFeedback = negative;
            r.positiveFeebdack = positive;
        });
        test.Step();
        return (rateUs, prompt, negative, positive);
    }

    [Theory]
    [InlineData(0, null, true, false)] // first launch
    [InlineData(2, null, true, false)]
    [InlineData(3, null, false, true)] // asked once play was pressed three times
    [InlineData(3, 0, false, true)]
    [InlineData(40, 1, true, false)] // answered: never again
    [InlineData(3, 7, true, true)] // a value the game never writes: as scene data has it
    [InlineData(3, 7, false, false)]
    [InlineData(2, 7, true, false)]
    public void The_prompt_is_decided_at_start_and_both_answer_panels_start_hidden(int plays, int? rated, bool shownByScene, bool shown)
    {
        var (_, prompt, negative, positive) = Panel(plays, rated, shownByScene);

        Assert.Equal(shown, prompt.activeSelf);
        Assert.False(negative.activeSelf);
        Assert.False(positive.activeSelf);
    }

    [Fact]
    public void The_rating_prompt_waits_while_the_sign_in_question_is_open_and_shows_once_it_is_answered()
    {
        using var games = GamesDatabase.InMemory();
        var service = new LocalGameService(test.World, test.Log, games, ServiceCatalog.FromGPGSIds(), "Ada", SignInMode.Ask);
        service.Activate();
        service.Authenticate(static _ => { });
        var (_, prompt, _, _) = Panel(3, null);
        test.Step(3);
        Assert.NotNull(service.Prompt);
        Assert.False(prompt.activeSelf);

        service.Prompt!.Decline();
        test.Step(2);

        Assert.True(prompt.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_opens_its_panel_leaves_the_prompt_and_counts_as_answered_from_the_next_start(bool positiveAnswer)
    {
        var (rateUs, prompt, negative, positive) = Panel(3, null);
        Assert.True(prompt.activeSelf);

        TestWorld.Invoke(rateUs, positiveAnswer ? "OpenPositivePanel" : "OpenNegativePanel");

        Assert.Equal(positiveAnswer, positive.activeSelf);
        Assert.Equal(!positiveAnswer, negative.activeSelf);
        Assert.True(prompt.activeSelf);
        Assert.Equal(1, test.Store.GetInt("RatedGame", 0));

        TestWorld.Invoke(rateUs, positiveAnswer ? "ClosePositivePanel" : "CloseNegativePanel");
        Assert.False(positive.activeSelf || negative.activeSelf);
        Assert.True(prompt.activeSelf);

        using var later = new TestWorld(0);
        later.Store.SetInt("RatedGame", test.Store.GetInt("RatedGame", 0));
        var again = later.World.Spawn(later.World.CreateObject("RateUsPanel"));
        later.Spawn<RateUs>("RateUs", r => r.rateUsPanel = again);
        later.Step();
        Assert.False(again.activeSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void In_the_scene_that_makes_the_services_manager_the_prompt_sees_the_stored_count_only_if_the_manager_starts_first(bool managerFirst, bool shown)
    {
        const string manager = """{ "name": "AdsManager", "components": [ { "type": "AdsManager" } ] }""";
        const string rateUs = """{ "name": "RateUs", "components": [ { "type": "RateUs", "rateUsPanel": { "ref": "Prompt" } } ] }""";
        using var scenes = new SceneFixture().Scene($$"""
            [ {{(managerFirst ? manager + ", " + rateUs : rateUs + ", " + manager)}}, { "name": "Prompt", "active": false } ]
            """);
        AdsManager.globalPlayPressed = 0;
        using var menu = scenes.Start(before: t => t.Store.SetInt("GlobalPlayPressed", 3));

        menu.Step();

        Assert.Equal(3, AdsManager.globalPlayPressed);
        Assert.Equal(shown, menu.World.Find("Prompt") is not null);
    }

    [Fact]
    public void Every_answer_writes_the_answer_again()
    {
        var (rateUs, _, _, _) = Panel(3, 1);
        test.Store.SetInt("RatedGame", 5);

        rateUs.OpenNegativePanel();

        Assert.Equal(1, test.Store.GetInt("RatedGame", 0));
    }

    [Fact]
    public void The_three_links_are_built_from_the_settings_with_their_values_encoded_and_opened_on_the_desktop()
    {
        var (rateUs, _, _, _) = Panel(3, null);

        rateUs.ReviewUrl();
        rateUs.MailUs();
        rateUs.MoreGamesUrl();

        Assert.Equal(
        [
            "https://store.example/details?id=com.pellamor.game",
            "https://mail.example/mail/?view=cm&fs=1&to=help%2Bgames%40pellamor.example&su=Pellamor-Feedback",
            "https://store.example/dev?id=Pellamor%20%26%20Co",
        ], test.Opener.Opened);
    }

    [Fact]
    public void Where_no_mail_program_opens_Write_to_us_says_so_in_the_window_with_the_address_to_copy()
    {
        var (rateUs, _, _, _) = Panel(3, null);
        test.Opener.FailWith = "xdg-open ended with code 3";

        rateUs.MailUs();
        test.Step();

        Assert.Equal(["Could not open the link. The address to copy: help+games@pellamor.example"], test.World.Notices.Shown.Select(n => n.text));
        Assert.Contains(test.Log.Lines, l => l.Contains("xdg-open ended with code 3"));
    }

    [Fact]
    public void A_value_cannot_add_a_query_key_of_its_own()
    {
        var links = TestWorld.Links with { PackageId = "game&id=evil", SupportMail = "a@b.example&bcc=everyone@x.example" };

        Assert.Equal("https://store.example/details?id=game%26id%3Devil", links.Review);
        Assert.Equal("https://mail.example/mail/?view=cm&fs=1&to=a%40b.example%26bcc%3Deveryone%40x.example&su=Pellamor-Feedback", links.Mail);
    }
}

public sealed class RateUsLinksTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-links").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_shipped_links_load_and_make_https_addresses()
    {
        var (links, error) = RateUsLinks.Load(Path.Combine(ShippedContent.Root, "settings", RateUsLinks.FileName));

        Assert.Null(error);
        Assert.StartsWith("https://", links!.Review);
        Assert.Contains("?view=cm&fs=1&to=", links.Mail);
        Assert.EndsWith("&su=Pellamor-Feedback", links.Mail);
        Assert.Contains("?id=", links.MoreGames);
    }

    private const string Good = """
        "reviewPage": "https://store.example/details", "packageId": "com.pellamor.game", "mailCompose": "https://mail.example/mail/",
        "supportMail": "help@pellamor.example", "developerPage": "https://store.example/dev", "developerId": "Pellamor"
        """;

    [Theory]
    [InlineData("\"reviewPage\": \"https://store.example/details\"", "\"reviewPage\": \"http://store.example/details\"", "\"reviewPage\" must be an https address")]
    [InlineData("\"reviewPage\": \"https://store.example/details\"", "\"reviewPage\": \"https://store.example/details?x=1\"", "no user name, query or fragment")]
    [InlineData("\"mailCompose\": \"https://mail.example/mail/\"", "\"mailCompose\": \"javascript:alert(1)\"", "\"mailCompose\" must be an https address")]
    [InlineData("\"developerPage\": \"https://store.example/dev\"", "\"developerPage\": \"https://me:secret@store.example/dev\"", "no user name")]
    [InlineData("\"supportMail\": \"help@pellamor.example\"", "\"supportMail\": \"help at pellamor\"", "\"supportMail\" is not a mail address")]
    [InlineData("\"packageId\": \"com.pellamor.game\"", "\"packageId\": \"\"", "\"packageId\" must be a short text")]
    [InlineData("\"developerId\": \"Pellamor\"", "\"developerId\": \"Pellamor\", \"extra\": \"x\"", "unknown setting \"extra\"")]
    [InlineData(", \"developerId\": \"Pellamor\"", "", "\"developerId\" is missing")]
    public void Links_that_could_go_astray_are_refused_with_the_setting_named(string good, string bad, string message)
    {
        var path = Path.Combine(dir, RateUsLinks.FileName);
        File.WriteAllText(path, "{" + Good.Replace(good, bad) + "}");

        var (links, error) = RateUsLinks.Load(path);

        Assert.Null(links);
        Assert.Contains(message, error);
    }
}
