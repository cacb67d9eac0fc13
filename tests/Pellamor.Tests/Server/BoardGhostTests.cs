/*
 * Tests how the game gets the board's best run to race against as a ghost. The usual path is to
 * put a run on a server backed by Redis, call Prefetch, step the world until Asking is zero, and
 * then read FirstPlace, the log and the notices. BoardGhosts objects made in one test share its
 * data folder, which is how a later launch finds the run kept by an earlier one. Forged runs are
 * placed directly in the store or the cache, past the server's own checks. Failures of the network
 * come from ScriptedServer, a message handler that needs no server at all.
 */
using System.Net;
using System.Text;
using Pellamor.Engine;
using Pellamor.Game;
using Pellamor.Game.Menus;
using Pellamor.Game.Platform;
using Pellamor.Game.Racing;
using Pellamor.OnlineServices;
using Pellamor.Runs;
using Pellamor.Tests.Racing;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Server;

/// <summary>The board's first place as the ghost: fetched aside, checked on this build, kept for offline, and refused when it does not replay.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BoardGhostTests : IClassFixture<SingleRedis>, IDisposable
{
    /// <summary>
    /// Opened once, at the first check, and shared by the tests here. BoardGhosts is handed a
    /// function that reads it, so a test in which no run is checked need not open it.
    /// </summary>
    private static readonly Lazy<RunCheck> Checker = new(() => RunCheck.Open(ShippedContent.Root).Check!);

    private readonly SingleRedis redis;
    /// <summary>
    /// A new folder for each case, so a first place kept by one cannot be found by another.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("pellamor-ghosts-").FullName;

    public BoardGhostTests(SingleRedis redis)
    {
        this.redis = redis;
        // Every test its own board: equal times would rank by the players' random ids.
        RedisProcesses.Cli(redis.Port, "FLUSHALL");
    }

    [Fact]
    public async Task The_first_place_is_fetched_checked_named_and_kept_so_a_later_launch_offline_still_races_it()
    {
        await using var server = await ServerUnderTest.Start(redis.Endpoints);
        var name = $"Swift {Guid.NewGuid().ToString()[..6]}";
        var (playerId, _) = await Submitted(server, name, 1);
        // The player's own run is recorded under a subfolder, apart from the first places kept in
        // dataDir. Playing the same solution that was submitted gives the track to compare the
        // fetched ghost with.
        using var level = new RacingLevel(Path.Combine(dataDir, "own"));
        level.Play(RacingLevel.Solution(1));
        var own = level.Theatre.Ghost(1)!;

        using (var online = new TestWorld())
        {
            var ghosts = Ghosts(online, new OnlineClient(server.Address));
            // The request runs aside and its answer comes in while the world is stepped, so
            // FirstPlace is read only after Asking has returned to zero.
            ghosts.Prefetch(1);
            StepUntil(online.World, () => ghosts.Asking == 0);
            var first = ghosts.FirstPlace(1);

            Assert.True(first is not null, string.Join("\n", online.Log.Lines));
            Assert.Equal((name, ShippedBoards.SolutionMs(1)), (first.Player, first.Ms));
            // The same run as the player's own, traced alike: frame for frame the same figure.
            Assert.Equal(own, first.Track);
            // Exactly one file is kept, named from the board, the player and the time, so the name
            // alone tells whose run it is.
            var kept = Assert.Single(Directory.GetFiles(Path.Combine(dataDir, FirstPlaceCache.FolderName)));
            Assert.Equal($"{ServerUnderTest.Board(1)}-{playerId}-{ShippedBoards.SolutionMs(1)}.json", Path.GetFileName(kept));
            Assert.Empty(online.World.Notices.Shown);
        }

        // A later launch with the server gone: the kept run races, and the log says why it is that one.
        using var offline = new TestWorld();
        // Nothing is expected to listen on the free port, so the request fails to connect. The
        // data folder is the same as before, so the kept run is there to fall back on.
        var later = Ghosts(offline, new OnlineClient(new Uri($"http://127.0.0.1:{RedisProcesses.FreePort()}/")));
        later.Prefetch(1);
        StepUntil(offline.World, () => later.Asking == 0);
        var again = later.FirstPlace(1);

        Assert.Equal(name, again?.Player);
        Assert.Equal(own, again!.Track);
        Assert.Contains(offline.Log.Lines, l => l.Contains("level 1's first place cannot be fetched", StringComparison.Ordinal) && l.Contains($"the one kept from before ({name}", StringComparison.Ordinal));

        // Kept for a build the server no longer plays (it was updated since): fetched again, not refused for good.
        var cache = new FirstPlaceCache(dataDir, offline.Log);
        // The kept run is stored again with only its build changed. Keep must answer null before
        // the test goes on.
        Assert.Null(cache.Keep(cache.Load(ServerUnderTest.Board(1))! with { Build = "pellamor-build-000000000000000000000000" }));
        using var updated = new TestWorld();
        var afterUpdate = Ghosts(updated, new OnlineClient(server.Address));
        // The copy on disk names another build, so it gives no ghost by itself. After the fetch
        // the same question gives the track again, which shows that the old copy did not block the
        // new one.
        Assert.Null(afterUpdate.FirstPlace(1));
        afterUpdate.Prefetch(1);
        StepUntil(updated.World, () => afterUpdate.Asking == 0);
        Assert.Equal(own, afterUpdate.FirstPlace(1)?.Track);
    }

    public static TheoryData<string> Forgeries => new() { "stops before the finish", "another level's run", "made on another build", "not a replay", "declares hours of frames" };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task A_first_place_whose_run_does_not_give_its_time_here_is_never_shown_and_the_player_is_told(string forgery)
    {
        await using var server = await ServerUnderTest.Start(redis.Endpoints);
        var name = $"Forger {Guid.NewGuid().ToString()[..6]}";
        var (playerId, _) = await Submitted(server, name, 1);
        var board = ServerUnderTest.Board(1);
        var solution = ServerUnderTest.Replay(1);
        using var online = new TestWorld();
        var ghosts = Ghosts(online, new OnlineClient(server.Address));
        if (forgery == "made on another build")
        {
            // This forgery goes into the cache and not to the server, and nothing is prefetched.
            // FirstPlace has to turn it down from what is kept on disk.
            new FirstPlaceCache(dataDir, online.Log).Keep(new KeptFirstPlace(board, playerId, name, ShippedBoards.SolutionMs(1), "pellamor-build-000000000000000000000000", solution));
        }
        else
        {
            // Each text fails in its own way: a solution cut after 600 frames, a good run of level
            // 2 on level 1's board, a short text that declares 2000000 frames, and a page that is
            // no replay.
            var forged = forgery switch
            {
                "stops before the finish" => ServerSuite.FirstFrames(solution, 600),
                "another level's run" => ServerUnderTest.Replay(2),
                "declares hours of frames" => "pellamor-replay 1\nscene 2\nframes 2000000\n2000000\n",
                _ => "<html>not found</html>",
            };
            using var store = redis.Connect();
            // Overwrites only the stored replay. The honest submission made the board entry, so
            // the board still names this player and time while the run behind them no longer fits.
            store.GetDatabase().HashSet(Pellamor.Server.BoardStore.Replays(board), playerId, forged);
            ghosts.Prefetch(1);
            StepUntil(online.World, () => ghosts.Asking == 0);
        }

        // Asked twice on purpose: the second call must not show the run either, and the count of
        // notices below must still be one.
        Assert.Null(ghosts.FirstPlace(1));
        Assert.Null(ghosts.FirstPlace(1));

        Assert.Contains(online.Log.Lines, l => l.StartsWith($"ghost: {name}'s first place on level 1", StringComparison.Ordinal) && l.Contains("is not shown", StringComparison.Ordinal));
        // Said once, however often the level starts again.
        Assert.Single(online.World.Notices.Shown, n => n.key == GameTexts.FirstPlaceRefused);
    }

    public static TheoryData<string, bool> Failures => new()
    {
        { "offline", true },
        { "timeout", true },
        { "no replay (404)", true },
        { "bad body", true },
        { "offline", false },
        { "bad body", false },
    };

    /// <summary>
    /// Covers failures with and without a run of the player's own. Where there is one the ghost
    /// must follow it; where there is none the ghost must have no track.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_first_place_that_cannot_be_fetched_leaves_the_ghost_on_the_own_best_run_or_none_with_a_line_in_the_log(string failure, bool ownRun)
    {
        using var level = new RacingLevel(Path.Combine(dataDir, "own"));
        // Playing the solution first is what gives the level an own best run; without it the data
        // folder holds none.
        if (ownRun) level.Play(RacingLevel.Solution(1));
        level.Test.Settings.ghostChoice = GhostChoice.FirstPlace;
        var answers = new ScriptedServer(failure);
        // Made here and not through Ghosts, because it has to join the world of the racing level
        // and send its requests to the scripted handler.
        var ghosts = new BoardGhosts(level.World, level.Test.Log, new OnlineClient(new Uri("http://127.0.0.1:9/"), answers), dataDir, () => Checker.Value);
        level.World.Services.Add<IBoardGhosts>(ghosts);

        // The level starts twice, so a failed request from the first start must not change what
        // the ghost does on the second.
        for (var start = 0; start < 2; start++)
        {
            Assert.True(level.World.SceneManager.LoadNow(RacingLevel.Solution(1).Scene));
            level.Test.Step();
            StepUntil(level.World, () => ghosts.Asking == 0);
            var ghost = level.World.Find("Ghost")!.GetComponent<Ghost>()!;

            // hasTrack follows the own run alone. For example, "offline" with ownRun true gives a
            // track, and "offline" with false gives none. In both cases runner stays null, as no
            // first place was taken.
            Assert.Equal(ownRun, ghost.hasTrack);
            Assert.Null(ghost.runner);
        }
        Assert.Contains(level.Test.Log.Lines, l => l.StartsWith("ghost: level 1's first place cannot be fetched", StringComparison.Ordinal) && l.EndsWith("the ghost runs your own best run, if there is one", StringComparison.Ordinal));
        // The next level is asked for too, so a player going on finds it there.
        Assert.Contains(answers.Asked, a => a.Contains(ServerUnderTest.Board(2), StringComparison.Ordinal));
    }

    [Fact]
    public void Every_board_asked_at_launch_with_the_server_away_makes_one_line_not_one_a_board()
    {
        using var test = new TestWorld();
        var ghosts = Ghosts(test, new OnlineClient(new Uri("http://127.0.0.1:9/"), new ScriptedServer("offline")));

        // All the boards are asked at once and each request fails the same way. The log must hold
        // one line for the lot and no line for a single level.
        ghosts.PrefetchAll(test.Levels);
        StepUntil(test.World, () => ghosts.Asking == 0);

        Assert.Single(test.Log.Lines, l => l.StartsWith("ghost: the boards' first places cannot be fetched now (", StringComparison.Ordinal));
        Assert.DoesNotContain(test.Log.Lines, l => l.StartsWith("ghost: level ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both settings ask for the first place's ghost, but only the first names an online service.
    /// The IBoardGhosts service must be there in that case and absent in the other.
    /// </summary>
    [Theory]
    [InlineData("""{"onlineService": "http://127.0.0.1:9/", "ghostOfFirstPlace": true}""", true)]
    [InlineData("""{"ghostOfFirstPlace": true}""", false)]
    public void The_first_place_can_be_raced_only_where_the_game_plays_online(string settings, bool offered)
    {
        // Written before the game starts, as the boot takes its settings from the data folder.
        File.WriteAllText(Path.Combine(dataDir, Pellamor.Game.Menus.GameSettings.FileName), settings);

        var (game, error, _) = GameBoot.Start(new Options { DataDir = dataDir, Headless = true, Scene = 0 }, new Screen(), new RecordingUrlOpener());

        Assert.True(game is not null, error);
        using (game) Assert.Equal(offered, game.World.Services.TryGet<IBoardGhosts>() is not null);
    }

    /// <summary>
    /// Makes the ghosts and registers them in the world, as the game's code looks them up there.
    /// Each call uses the test's one data folder, so a second call stands for a later launch.
    /// </summary>
    private BoardGhosts Ghosts(TestWorld test, OnlineClient client)
    {
        var ghosts = new BoardGhosts(test.World, test.Log, client, dataDir, () => Checker.Value);
        test.World.Services.Add<IBoardGhosts>(ghosts);
        return ghosts;
    }

    /// <summary>
    /// Registers a new player and submits the solution's time for the level. A refusal fails here
    /// with the server's answer, not later as a missing ghost.
    /// </summary>
    private static async Task<(string PlayerId, string Token)> Submitted(ServerUnderTest server, string name, int level)
    {
        var player = await server.Register(name);
        var (status, body, _) = await server.Submit(player.Token, level, ShippedBoards.SolutionMs(level));
        Assert.True(status == HttpStatusCode.OK, body.ToString());
        return player;
    }

    /// <summary>
    /// Steps the world in real time until the condition holds, for at most 60 seconds. One more
    /// step follows, so the caller sees the world after a full step with the condition met.
    /// </summary>
    private static void StepUntil(World world, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the board did not answer");
            world.Step();
            Thread.Sleep(5);
        }
        world.Step();
    }

    /// <summary>A server that fails in one way, and the paths it was asked for.</summary>
    private sealed class ScriptedServer(string failure) : HttpMessageHandler
    {
        public List<string> Asked { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = request.RequestUri!.PathAndQuery;
            // Requests for several boards can be under way at the same time, and a List is not
            // made for concurrent adds.
            lock (Asked) Asked.Add(path);
            // The order of the arms matters. "offline" and "timeout" fail every request, but the
            // build request is answered before "bad body" is tried, so that case fails only on
            // what comes after it. "no replay (404)" matches no arm by name: it gets a board with
            // a first place of 20000 ms, and then a 404 for that player's replay.
            return failure switch
            {
                "offline" => throw new HttpRequestException("Connection refused"),
                "timeout" => throw new TaskCanceledException("The request was canceled due to the configured HttpClient.Timeout of 20 seconds elapsing."),
                _ when path.StartsWith("/v1/build", StringComparison.Ordinal) => Json("""{"build": "pellamor-build-any"}"""),
                "bad body" => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("<html>gateway</html>", Encoding.UTF8, "text/html") }),
                _ when path.Contains("/replays/", StringComparison.Ordinal) => Json("""{"error": "no replay of that player on that board"}""", HttpStatusCode.NotFound),
                _ => Json("""{"id": "x", "total": 1, "top": [{"rank": 1, "playerId": "0a1b2c", "player": "Quick Quinn", "ms": 20000}], "own": null, "around": []}"""),
            };
        }

        private static Task<HttpResponseMessage> Json(string json, HttpStatusCode status = HttpStatusCode.OK) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(json, Encoding.UTF8, "application/json") });
    }

    public void Dispose()
    {
        // A file still held open can make the delete fail. That is ignored, so the clean-up does
        // not fail a test that has passed.
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
