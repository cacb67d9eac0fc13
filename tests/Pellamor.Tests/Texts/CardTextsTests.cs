/*
 * Builds the services' cards in a test world and reads their words back as a player would see
 * them. Each test chooses a language first, then lets ServiceScreen make the card from a page or a
 * catalog, and compares the labels or the screen's rows with exact wording. xUnit makes a new
 * instance for each test, so a language chosen in one world does not reach the next.
 */
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.LocalServices;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Texts;

/// <summary>The services' cards say every word in the language chosen: headers, marks, notes, achievements' names and what earns them.</summary>
public sealed class CardTextsTests : IDisposable
{
    private readonly TestWorld test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// A missing object or Text component ends the test with a NullReferenceException here, not
    /// with a failed comparison.
    /// </summary>
    private string Shown(string name) => test.World.Find(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void An_offline_leaderboard_in_german_names_its_columns_the_players_row_and_what_waits()
    {
        test.World.Strings.Choose("de");
        // One Said is nested in another: the inner one is worded with n = 2, and the result fills
        // {waiting} in the outer one, which gives "...; 2 Ergebnisse warten auf das Senden".
        var waiting = new Said(ServiceTexts.OfflineWaiting, ("waiting", new Said(ServiceTexts.WaitingMany, ("n", 2))));
        // Times are in milliseconds: 24_000 is shown as "00 : 24".
        var page = new LeaderboardPage("Level 1", [new LeaderboardEntry(1, "Ada", 24_000)], new LeaderboardEntry(1, "Ada", 24_000), 1, [], waiting);

        ServiceScreen.ShowLeaderboard(test.World, _ => { }, page, overall: false);
        test.Step();

        Assert.Equal(("Platz", "Spieler", "Zeit", "du"), (Shown("RankHeader"), Shown("NameHeader"), Shown("TimeHeader"), Shown("You")));
        Assert.Equal("Offline: Die Bestenliste ist gerade nicht erreichbar; 2 Ergebnisse warten auf das Senden", Shown("Note"));
        Assert.Equal("Dein Platz: 1 von 1   00 : 24", Shown("Own"));
    }

    [Theory]
    [InlineData("en", "Nice try", "Finish a level with 24 respawns or fewer", "Completed")]
    [InlineData("de", "Netter Versuch", "Schaffe ein Level mit höchstens 24 Respawns", "Geschafft")]
    public void The_achievements_card_names_each_and_what_earns_it_in_the_language_chosen(string language, string title, string earns, string done)
    {
        ShippedContent.LoadIdentifiers();
        test.World.Strings.Choose(language);
        var catalog = ServiceCatalog.FromGPGSIds();
        var niceTry = catalog.Achievements.Single(a => a.Name == "achievement_nice_try");

        // Progress is a percentage: 100.0 for this one achievement puts the word for done at the
        // end of its row.
        var screen = ServiceScreen.ShowAchievements(test.World, _ => { }, catalog.Achievements.Select(a => (a, a == niceTry ? 100.0 : 0.0)).ToList());

        Assert.Contains($"{title} | {earns} | {done}", screen.Rows);
        Assert.All(catalog.Achievements, a => Assert.NotEqual("", ServiceCatalog.Describe(a, test.World.Strings)));
    }
}
