/*
 * Checks by screen rectangle that what opens over a level or a menu stays readable and can still
 * be pressed. Each test loads shipped scenes, opens something, lets the world step so that it is
 * laid out, and compares rectangles through Overlap and Inside. Open brings up a card by its name,
 * and Banner shows a banner just long enough to measure it. The level clock is static state, which
 * is why the class runs in the static state collection.
 */
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Engine.StateMachines;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Game.Platform;
using Pellamor.LocalServices;
using Pellamor.Tests.Game;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Menus;

/// <summary>
/// Every card over a level lies clear of the level's clock and of the banner, and holds its own parts; the banner,
/// at the top or the bottom, covers nothing that can be pressed.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class CardLayoutTests
{
    /// <summary>
    /// These names are the cases of the switch in Open. "rewarded-video" has no case of its own and
    /// is served by the default branch, so a misspelt name would open the rewarded video instead of
    /// failing.
    /// </summary>
    public static TheoryData<string> Cards => ["watch-ad", "pause", "settings", "level-complete", "sign-in", "leaderboard", "achievements", "rewarded-video"];

    /// <summary>
    /// The clock and the banner are measured before the card opens, and the banner is hidden again
    /// by then. The card is therefore compared with the place the banner takes, not with a banner
    /// on screen at the same time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_over_a_level_keeps_clear_of_the_clock_and_the_banner_and_holds_its_parts(string which)
    {
        // The watch-ad offer needs a saved checkpoint, so its position is put in the store as the
        // level is set up. The other cards start from a level without one, where no offer comes up
        // over them.
        using var level = new ShippedLevel(1, store =>
        {
            if (which == "watch-ad") store.SetFloat("PlayerPos.x1", 94.75f);
            if (which == "watch-ad") store.SetFloat("PlayerPos.y1", 2);
        });
        using var database = GamesDatabase.InMemory();
        var world = level.Test.World;
        var clock = Rect(world, world.Find("TimerText")!);
        var banner = Banner(level.Test, BannerPosition.Top);

        var card = Open(level, database, which);

        var box = Rect(world, card);
        Assert.False(Overlap(box, clock), $"{which}: the card {box} covers the clock {clock}");
        Assert.False(Overlap(box, banner), $"{which}: the card {box} covers the banner {banner}");
        // Parts are checked at every depth, but those switched off are left out, since they are
        // not on screen.
        foreach (var part in Descendants(card.transform).Where(t => t.gameObject.activeInHierarchy))
        {
            var inner = Rect(world, part.gameObject);
            Assert.True(Inside(inner, box), $"{which}: {part.gameObject.name} {inner} reaches out of its card {box}");
        }
    }

    /// <summary>
    /// Runs over the first three scenes of the build with the banner at either edge. A part counts
    /// as pressable if it is active and is an interactable Button or an on-screen control; a Button
    /// that is not interactable may lie under the banner.
    /// </summary>
    [Theory]
    [InlineData(0, BannerPosition.Top)]
    [InlineData(0, BannerPosition.Bottom)]
    [InlineData(1, BannerPosition.Top)]
    [InlineData(1, BannerPosition.Bottom)]
    [InlineData(2, BannerPosition.Top)]
    [InlineData(2, BannerPosition.Bottom)]
    public void The_banner_covers_nothing_that_can_be_pressed(int buildIndex, BannerPosition position)
    {
        var assembly = typeof(GameManager).Assembly;
        using var test = new TestWorld(0, BuildList.Read(new ContentLoader(ShippedContent.Root, new ComponentRegistry(assembly), new ActionRegistry(assembly))));
        Assert.True(test.World.SceneManager.LoadNow(buildIndex), string.Join("\n", test.Log.Lines));
        // The on-screen controls are switched on before the step, so that they are among the parts
        // checked.
        test.World.Input.OnScreen.visible = true;
        test.Step();
        var banner = Banner(test, position);

        // Descendants leaves out the transform it is given, so each root is put in front of its
        // own descendants; otherwise a component on a root object would be missed.
        var pressable = test.World.SceneManager.activeScene.RootObjects.SelectMany(o => Descendants(o.transform).Prepend(o.transform))
            .Where(t => t.gameObject.activeInHierarchy)
            .SelectMany(t => t.gameObject.Components)
            .Where(c => c is Button { interactable: true } || c is OnScreenControl)
            .ToList();
        // Without this, a scene in which nothing pressable was found would pass with the loop
        // never run.
        Assert.NotEmpty(pressable);
        foreach (var part in pressable)
        {
            // An on-screen control tells its own screen rectangle; a Button is measured by its
            // RectTransform.
            var rect = part is OnScreenControl control ? control.screenRect : Rect(test.World, part.gameObject);
            Assert.False(Overlap(rect, banner), $"scene {buildIndex}: the banner {banner} covers {part.gameObject.name} {rect}");
        }
    }

    /// <summary>
    /// The settings card from the main menu, at the designed canvas and at a taller and a wider one: every part keeps
    /// a margin inside the card, and the menu's footer is either wholly under the card or wholly clear of it, never
    /// cut by its edge.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 960)]
    [InlineData(1707, 720)]
    public void The_settings_card_keeps_a_margin_round_every_part_and_hides_no_half_of_the_footer(int width, int height)
    {
        const float margin = 20;
        var assembly = typeof(GameManager).Assembly;
        using var test = new TestWorld(0, BuildList.Read(new ContentLoader(ShippedContent.Root, new ComponentRegistry(assembly), new ActionRegistry(assembly))));
        // The size is set before the scene loads, so the menu is laid out for it from the start.
        test.World.Screen.width = width;
        test.World.Screen.height = height;
        Assert.True(test.World.SceneManager.LoadNow(0), string.Join("\n", test.Log.Lines));
        test.Step();
        // The footer is measured with the main menu as it loads, before the settings panel opens
        // over it.
        var footer = Rect(test.World, test.World.Find("Canvas")!.transform.Find("Main/Hint")!.gameObject);
        var settings = test.World.Find("Canvas")!.transform.Find("Settings")!.gameObject;
        settings.GetComponent<MenuPanel>()!.Open();
        test.Step();

        var cardObject = settings.transform.Find("Card")!;
        var card = Rect(test.World, cardObject.gameObject);
        // Only the card's direct children are held to the margin; what is nested inside them is
        // not measured here.
        foreach (var part in cardObject.Children.Where(t => t.gameObject.activeInHierarchy))
        {
            var box = Rect(test.World, part.gameObject);
            // The smallest of the four gaps between the part and the card's edges. With a card at
            // x 100, 400 wide, and a part at x 130, 350 wide, the gaps across are 30 and 100 + 400
            // - 130 - 350 = 20, which just passes. A part that sticks out gives a negative gap.
            var room = new[] { box.x - card.x, box.y - card.y, card.x + card.width - box.x - box.width, card.y + card.height - box.y - box.height }.Min();
            Assert.True(room >= margin, $"{width}x{height}: {part.gameObject.name} {box} is {room} px from the edge of its card {card}");
        }
        Assert.True(Inside(footer, card) || !Overlap(footer, card), $"{width}x{height}: the card's edge {card} cuts the footer {footer}");
    }

    /// <summary>
    /// Brings up the named card the way the game does, steps the world so that it is laid out, and
    /// returns the object whose rectangle is the card. The database is used by the sign-in,
    /// leaderboard and achievements cards alone.
    /// </summary>
    private static GameObject Open(ShippedLevel level, GamesDatabase database, string which)
    {
        var world = level.Test.World;
        // Single throws when no object or more than one carries the component, so a changed level
        // fails here and not on a wrong card.
        GameObject Only<T>() where T : Component => level.All.Single(o => o.GetComponent<T>() is not null);
        // Signs in as "Ada" and drops the answer. With SignInMode.Ask the prompt is left standing,
        // which is the card wanted for "sign-in"; the service's own screens are opened with
        // Accept.
        LocalGameService Service(SignInMode mode)
        {
            var service = new LocalGameService(world, level.Test.Log, database, ServiceCatalog.FromGPGSIds(), "Ada", mode);
            service.Activate();
            service.Authenticate(_ => { });
            level.Test.Step();
            return service;
        }
        switch (which)
        {
            case "watch-ad":
                level.Test.Step();
                return world.Find("WatchAdPanel")!;
            case "pause":
                TestWorld.Invoke(Only<PauseMenu>().GetComponent<PauseMenu>()!, "Open");
                level.Test.Step();
                return Only<PauseMenu>().transform.Find("Panel/Card")!.gameObject;
            case "settings":
                TestWorld.Invoke(Only<PauseMenu>().GetComponent<PauseMenu>()!, "Open");
                TestWorld.Invoke(Only<PauseMenu>().GetComponent<PauseMenu>()!, "OpenSettings");
                level.Test.Step();
                return Only<PauseMenu>().transform.Find("Settings/Card")!.gameObject;
            case "level-complete":
                // The last checkpoint comes before the exit, as in a real finish. The second of
                // steps at the end gives the card time to finish sliding in, so that it is
                // measured at rest.
                timer.t = 30;
                level.Put(world.Find("LastCheckpoint")!.transform.position);
                level.Put(world.Find("Exit")!.transform.position);
                level.Test.Step(GameTime.StepsPerSecond);
                return Only<LevelComplete>().transform.Find("Panel/Card")!.gameObject;
            case "sign-in":
                Service(SignInMode.Ask);
                return world.Find(SignInPrompt.ObjectName)!.transform.Find("Panel")!.gameObject;
            case "leaderboard":
                // A full board of long names, the player's own row among them.
                for (var i = 0; i < 12; i++) database.ReportScore(GPGSIds.leaderboard_overall_winner, $"A player with a long name {i}", 10_000 + i * 1000);
                // The other scores run 10,000, 11,000, 12,000, 13,000 and on, so 12,500 comes
                // fourth when the lowest is first: row 3 counted from zero, as asserted below.
                database.ReportScore(GPGSIds.leaderboard_overall_winner, "Ada", 12_500);
                var service = Service(SignInMode.Accept);
                service.ShowLeaderboardUI(GPGSIds.leaderboard_overall_winner);
                level.Test.Step();
                Assert.Equal(3, service.Screen!.OwnRow);
                return world.Find(ServiceScreen.LeaderboardName)!.transform.Find("Card")!.gameObject;
            case "achievements":
                Service(SignInMode.Accept).ShowAchievementsUI();
                level.Test.Step();
                return world.Find(ServiceScreen.AchievementsName)!.transform.Find("Card")!.gameObject;
            default:
                var network = new LocalAdNetwork(world, level.Test.Log, new FillPattern(AdFill.Always));
                network.Init(TestWorld.AppKey);
                network.ShowRewardedVideo();
                level.Test.Step(GameTime.StepsPerSecond);
                return world.Find(LocalAdNetwork.RewardedVideoName)!.transform.Find("Card")!.gameObject;
        }
    }

    /// <summary>
    /// Loads a banner that is sure to be filled, shows it, checks that it took the position asked
    /// for and measures it. It is hidden before returning, so it is not left over the scene under
    /// test.
    /// </summary>
    private static ScreenRect Banner(TestWorld test, BannerPosition position)
    {
        var network = new LocalAdNetwork(test.World, test.Log, new FillPattern(AdFill.Always));
        network.Init(TestWorld.AppKey);
        network.LoadBanner(IAdNetwork.BannerSize, position);
        test.Step();
        network.DisplayBanner();
        Assert.Equal(position, network.BannerShown);
        var banner = Rect(test.World, test.World.Find(LocalAdNetwork.BannerName)!);
        network.HideBanner();
        return banner;
    }

    /// <summary>
    /// Depth first, each parent before its children, without t itself: for a root with children B
    /// and C, and D under B, it gives B, D, C.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform t) => t.Children.SelectMany(c => Descendants(c).Prepend(c));

    /// <summary>
    /// The object must carry a RectTransform; one without it ends the test with a null reference.
    /// </summary>
    private static ScreenRect Rect(World world, GameObject o) => o.GetComponent<RectTransform>()!.GetScreenRect(world.Screen.width, world.Screen.height);

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one from y
    /// 0 to 50 and one starting at 50 are clear of each other.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    /// <summary>
    /// Allows one pixel of overhang on each side, so rounding in the layout does not fail a part
    /// that fills its card: against an outer x of 100, an inner x of 99 passes and 98 does not.
    /// </summary>
    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.x >= outer.x - 1 && inner.y >= outer.y - 1 && inner.x + inner.width <= outer.x + outer.width + 1 && inner.y + inner.height <= outer.y + outer.height + 1;
}
