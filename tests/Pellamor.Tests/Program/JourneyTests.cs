using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Services;
using Pellamor.LocalServices;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Program;

/// <summary>
/// The whole way through, as the program boots it with no window on a fresh data folder: two launches, the menus
/// pressed as a player presses them, level 1 played from its solution replay.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class JourneyTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-journey").FullName;

    public void Dispose()
    {
        AdsManager.playPressed = 0;
        AdsManager.globalPlayPressed = 0;
        Directory.Delete(dir, true);
    }

    private GameBoot Launch()
    {
        // A new process starts its per-launch counter at 0; the lifetime one comes from the store.
        AdsManager.playPressed = 0;
        AdsManager.globalPlayPressed = 0;
        var options = new Options { DataDir = dir, Headless = true, SignIn = SignInMode.Decline };
        var (game, error, _) = GameBoot.Start(options, new Screen(), new RefusingUrlOpener());
        Assert.True(game is not null, error);
        game.World.Step();
        return game;
    }

    private static void Press(World world, string button)
    {
        world.Input.Provider.SetButton(button, true);
        world.Step();
        world.Input.Provider.SetButton(button, false);
        world.Step();
    }

    /// <summary>Steps until the scene at this build index is up, and one step more so that it has started.</summary>
    private static void Reach(World world, int buildIndex)
    {
        for (var i = 0; i < 120 && world.SceneManager.activeScene.buildIndex != buildIndex; i++) world.Step();
        Assert.Equal(buildIndex, world.SceneManager.activeScene.buildIndex);
        world.Step();
    }

    private static GameObject? Shown(World world, string name) => world.Find(name);

    [Fact]
    public void Three_plays_then_a_new_launch_asks_for_a_rating_and_level_1_played_through_unlocks_level_2_with_its_time()
    {
        using (var first = Launch())
        {
            var world = first.World;
            Assert.Null(Shown(world, "RateUsPanel"));
            for (var play = 0; play < 3; play++)
            {
                Assert.Equal("Play", world.EventSystem.selected?.name);
                Press(world, "Submit");
                Reach(world, 1);
                Press(world, "Cancel");
                Reach(world, 0);
            }
            Assert.Equal(3, AdsManager.playPressed);
        }

        using var second = Launch();
        var w = second.World;
        Assert.Equal(3, AdsManager.globalPlayPressed);
        Assert.NotNull(Shown(w, "RateUsPanel"));
        w.Step();
        Assert.Equal("Yes", w.EventSystem.selected?.name);

        // "Ask me later", then play level 1 from the level select.
        Press(w, "Cancel");
        Assert.Null(Shown(w, "RateUsPanel"));
        Press(w, "Submit");
        Reach(w, 1);
        Assert.Equal("Level1", w.EventSystem.selected?.name);
        Press(w, "Submit");
        for (var i = 0; i < 120 && w.SceneManager.activeScene.buildIndex != 2; i++) w.Step();
        Assert.Equal(2, w.SceneManager.activeScene.buildIndex);

        // The replay starts with the level's first step, as when the program is started in the level.
        var replay = new ReplaySource(Replay.Load(Path.Combine(ShippedContent.Root, "replays", "level01.replay"), ShippedContent.Actions), w.Input.Provider);
        w.Input.Source = replay;
        while (!replay.Finished) w.Step();
        Assert.NotNull(Shown(w, "Panel"));
        var best = w.Store.GetFloat("LvlTrec1", 0);
        Assert.InRange(best, 20f, 40f);

        // The panel's back action is the level select.
        Press(w, "Cancel");
        Reach(w, 1);
        var page = w.Find("Page1")!.transform;
        Assert.True(page.Find("Level2")!.gameObject.GetComponent<Button>()!.interactable);
        Assert.False(page.Find("Level3")!.gameObject.GetComponent<Button>()!.interactable);
        Assert.Equal(TimeText.Format(best), page.Find("Level1/Best")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(3, w.Store.GetInt("levelAt", 0));
    }
}
