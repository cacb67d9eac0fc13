/*
 * Follows the ghost choice from the settings file to the label on the racing screen. The file
 * tests write JSON into a temporary directory, load it through GameSettings and, for valid files,
 * save and load again to see that nothing is lost. The screen tests spawn a RacingMenu in a bare
 * test world, where a registered IBoardGhosts stands for being online.
 */
using Pellamor.Engine;
using Pellamor.Game.Menus;
using Pellamor.Game.Platform;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Menus;

/// <summary>Whose run the ghost follows: read from the settings as older files say it, saved so older builds still read it, chosen on the racing screen.</summary>
public sealed class GhostChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has a directory of its
    /// own, which Dispose deletes.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-ghost-choice-").FullName;

    /// <summary>
    /// A missing "ghost" counts as on, and "ghost" false wins over "ghostOfFirstPlace" true, as the
    /// last row shows.
    /// </summary>
    [Theory]
    [InlineData("{ }", GhostChoice.BestRun)]
    [InlineData("{ \"ghost\": true }", GhostChoice.BestRun)]
    [InlineData("{ \"ghost\": false }", GhostChoice.Off)]
    [InlineData("{ \"ghost\": true, \"ghostOfFirstPlace\": true }", GhostChoice.FirstPlace)]
    [InlineData("{ \"ghost\": false, \"ghostOfFirstPlace\": true }", GhostChoice.Off)]
    public void A_settings_file_old_or_new_gives_its_choice_and_keeps_it_through_a_save(string json, GhostChoice expected)
    {
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), json);

        var (settings, problem, _) = GameSettings.Load(dir, ShippedContent.NewBindings());
        Assert.Null(settings.Save());
        var (again, _, _) = GameSettings.Load(dir, ShippedContent.NewBindings());

        Assert.Null(problem);
        Assert.Equal(expected, settings.ghostChoice);
        Assert.Equal(expected, again.ghostChoice);
        // An older build reads "ghost" alone: on for either run.
        Assert.Contains($"\"ghost\": {(expected == GhostChoice.Off ? "false" : "true")}", File.ReadAllText(Path.Combine(dir, GameSettings.FileName)));
    }

    [Fact]
    public void A_ghostOfFirstPlace_that_is_not_true_or_false_is_named_and_the_own_run_kept()
    {
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{ \"ghostOfFirstPlace\": \"yes\" }");

        var (settings, problem, _) = GameSettings.Load(dir, ShippedContent.NewBindings());

        Assert.Contains("ghostOfFirstPlace cannot be used", problem);
        Assert.Equal(GhostChoice.BestRun, settings.ghostChoice);
    }

    /// <summary>
    /// The labels are those after each press, starting from the own best run. Online the presses go
    /// round three choices; offline the first place is skipped and two alternate.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "First place", "Off", "My best run", "First place" })]
    [InlineData(false, new[] { "Off", "My best run", "Off", "My best run" })]
    public void The_racing_screen_offers_the_first_place_only_with_an_online_service(bool online, string[] shown)
    {
        using var test = new TestWorld();
        test.Settings.ghostChoice = GhostChoice.BestRun;
        // Registered before the menu is spawned. Its presence is what matters here, as it has no
        // ghost to give.
        if (online) test.World.Services.Add<IBoardGhosts>(new NoBoards());
        var label = test.Spawn<Text>("Ghost");
        var menu = test.Spawn<RacingMenu>("Racing", m => m.ghostText = label);

        var seen = new List<string>();
        for (var press = 0; press < shown.Length; press++)
        {
            menu.ToggleGhost();
            seen.Add(label.text);
        }

        Assert.Equal(shown, seen);
    }

    /// <summary>
    /// The label falls back to the own run, but the stored choice must stay FirstPlace, so that a
    /// launch without the service does not overwrite what the player chose.
    /// </summary>
    [Fact]
    public void A_first_place_chosen_on_a_launch_without_the_online_service_shows_and_runs_as_the_own_best_run()
    {
        using var test = new TestWorld();
        test.Settings.ghostChoice = GhostChoice.FirstPlace;
        var label = test.Spawn<Text>("Ghost");
        test.Spawn<RacingMenu>("Racing", m => m.ghostText = label);

        Assert.Equal("My best run", label.text);
        Assert.Equal(GhostChoice.FirstPlace, test.Settings.ghostChoice);
    }

    /// <summary>
    /// An online service whose boards have no first place to race: it fetches nothing and answers
    /// null for every level.
    /// </summary>
    private sealed class NoBoards : IBoardGhosts
    {
        public void Prefetch(int level) { }
        public BoardGhost? FirstPlace(int level) => null;
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}
