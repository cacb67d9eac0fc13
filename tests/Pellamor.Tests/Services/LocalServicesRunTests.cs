/*
 * Runs the whole game headless in a temporary data directory and checks what it leaves there.
 * `Boot` starts a scene, the test steps the world through simulated time, and disposing the game
 * ends the run before its results are read. Those come back through `Command`, which runs the
 * leaderboard or achievement printout on the same directory, or straight from the log and
 * analytics files. Static ad counters outlive a game, so `Boot` resets them and the class belongs
 * to the static-state collection.
 */
using System.Numerics;
using System.Text.Json;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Services;
using Pellamor.LocalServices;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Services;

/// <summary>The game as the program builds it, with the local services behind the scenes' components.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class LocalServicesRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's databases or log.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("pellamor-services").FullName;

    public void Dispose() => Directory.Delete(dataDir, true);

    /// <summary>
    /// A start error fails the test here, which is why callers can take the returned game as
    /// non-null. The caller must dispose it before reading the directory.
    /// </summary>
    private GameBoot Boot(int scene, SignInMode signIn = SignInMode.Accept, AdFill ads = AdFill.Always)
    {
        AdsManager.playPressed = 0;
        AdsManager.globalPlayPressed = 0;
        var (game, error, _) = GameBoot.Start(new Options { DataDir = dataDir, Scene = scene, Headless = true, SignIn = signIn, Ads = ads }, new Screen(), new RefusingUrlOpener());
        Assert.Null(error);
        return game!;
    }

    /// <summary>
    /// The name switches on one of the two flags. Error text goes to a null writer, so a failing
    /// command shows only in its exit code.
    /// </summary>
    private (int Code, string Output) Command(string name)
    {
        var output = new StringWriter();
        var code = GameServiceCommand.Run(new Options { DataDir = dataDir, LeaderboardsCommand = name == "leaderboards", AchievementsCommand = name == "achievements" }, output, TextWriter.Null);
        return (code, output.ToString());
    }

    [Fact]
    public void The_main_menus_services_manager_shows_the_top_banner_and_sends_the_overall_score_at_30_seconds()
    {
        // The times are stored and the store closed before the boot, so the game finds them as
        // saved progress. They add up to 40 s with none for level 2, and the 13333 ms expected
        // below is a third of that, cut to whole milliseconds.
        using (var store = SqliteProgressStore.Open(dataDir, new ListLog()))
        {
            store.SetFloat("LvlTrec1", 10f);
            store.SetFloat("LvlTrec3", 30f);
        }
        using (var game = Boot(0))
        {
            // Time advances by fixed steps, not by the clock: 31 seconds' worth takes the run one
            // second past the moment the score is due.
            for (var i = 0; i < 31 * GameTime.StepsPerSecond; i++) game.World.Step();
            var banner = game.World.Find(LocalAdNetwork.BannerName)!;
            // An anchor of (0.5, 1) is the middle of the top edge, since y grows upwards.
            Assert.Equal(new Vector2(0.5f, 1), banner.GetComponent<RectTransform>()!.anchorMin);
            Assert.True(game.World.Screen.keepAwake);
        }

        var (code, output) = Command("leaderboards");
        Assert.Equal(0, code);
        var board = Assert.Single(JsonDocument.Parse(output).RootElement.EnumerateArray());
        Assert.Equal("leaderboard_overall_winner", board.GetProperty("leaderboard").GetString());
        var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
        Assert.Equal((1, "Player", 13333L, "00 : 13"), (entry.GetProperty("rank").GetInt32(), entry.GetProperty("player").GetString(), entry.GetProperty("ms").GetInt64(), entry.GetProperty("time").GetString()));
    }

    [Fact]
    public void A_headless_run_that_would_ask_declines_with_a_log_line_and_reports_nothing()
    {
        using (var game = Boot(0, SignInMode.Ask))
        {
            // A prompt would have had two steps to appear, so its absence means the run declined
            // without asking.
            for (var i = 0; i < 2; i++) game.World.Step();
            Assert.Null(game.World.Find(SignInPrompt.ObjectName));
            Assert.False(game.World.Services.Get<Pellamor.Game.Platform.IGameService>().IsAuthenticated());
        }
        Assert.Contains("this run declines the sign-in", File.ReadAllText(Path.Combine(dataDir, "pellamor.log")));
    }

    [Fact]
    public void Level_1s_checkpoints_send_the_events_their_trackers_carry_to_the_analytics_file()
    {
        using (var game = Boot(2))
        {
            var world = game.World;
            // The player is built by hand with only a tag, a body and a collider, enough to set
            // off the checkpoints' triggers without any player control moving it.
            var player = world.CreateObject("Player");
            player.tag = "Player";
            player.AddComponent<Rigidbody2D>();
            player.AddComponent<Collider2D>();
            world.Spawn(player);
            world.Step();
            // Each checkpoint is entered twice to tell the two kinds apart: Checkpoint1 reports
            // its first visit only, LastCheckpoint reports both, which makes three events from
            // four visits.
            foreach (var target in new[] { "Checkpoint1", "Checkpoint1", "LastCheckpoint", "LastCheckpoint" })
            {
                player.transform.position = world.Find(target)!.transform.position + new Vector3(0, 1, 0);
                world.Step();
                // Moving far away for a step ends the contact, so the next placement counts as a
                // fresh entry.
                player.transform.position = new Vector3(-100, 0, 0);
                world.Step();
            }
        }

        var lines = File.ReadAllLines(Path.Combine(dataDir, LocalAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["checkpoint_reached", "level_complete", "level_complete"], lines.Select(l => l.GetProperty("event").GetString()));
        // The raw text is compared, so key order and the quotes around the numbers matter too.
        Assert.Equal("""{"checkpoint":"1","level":"1"}""", lines[0].GetProperty("parameters").GetRawText());
    }

    [Fact]
    public void The_achievements_command_prints_each_players_progress_and_a_damaged_file_is_an_error_left_alone()
    {
        // No game is booted here, so the test loads the identifiers itself before it uses
        // `GPGSIds`.
        ShippedContent.LoadIdentifiers();
        Assert.Equal((0, "[]"), (Command("achievements").Code, Command("achievements").Output.Trim()));
        using (var database = GamesDatabase.Open(dataDir, new ListLog()))
        {
            database.ReportProgress(GPGSIds.achievement_pro_player, "Ada", 100);
            database.ReportProgress(GPGSIds.achievement_nice_try, "Ada", 40);
        }

        var (code, output) = Command("achievements");
        Assert.Equal(0, code);
        var entries = JsonDocument.Parse(output).RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("achievement").GetString(), e.GetProperty("player").GetString(), e.GetProperty("progress").GetDouble(), e.GetProperty("completed").GetBoolean()))
            .OrderBy(e => e.Item1).ToList();
        Assert.Equal([("achievement_nice_try", "Ada", 40.0, false), ("achievement_pro_player", "Ada", 100.0, true)], entries);

        var path = Path.Combine(dataDir, GamesDatabase.FileName);
        // SQLite keeps recent writes in the side files. Left behind, they could be applied to the
        // junk written next.
        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(path + suffix);
        // The bytes run 0, 7, 14 and wrap at 256 (index 37 gives 259, stored as 3). They are the
        // same on every run and lack the header of a SQLite database.
        var junk = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, junk);
        Assert.Equal(1, Command("leaderboards").Code);
        // The command must fail without repairing, replacing or truncating the damaged file.
        Assert.Equal(junk, File.ReadAllBytes(path));
    }
}
