/*
 * Tests the whole game against the online service: signing in, sending finishes, and keeping them
 * while the server is away. The first test replays level 1 in a headless game and follows the
 * result to the board and to the printing commands. The second checks which service the settings
 * lead to. The third drives OnlineGameService directly with a ManualClock, stopping the server and
 * starting it again on the same port. Answers reach the game only as its world is stepped, so the
 * tests wait through StepUntil. Redis outlives each server, so players and boards are still there
 * after a restart.
 */
using System.Net;
using System.Text.Json;
using Pellamor.Engine;
using Pellamor.LocalServices;
using Pellamor.OnlineServices;
using Pellamor.Runs;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Server;

/// <summary>The game on the online service: its finishes proven on the server, kept while it is away, sent once.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class OnlineGameTests : IClassFixture<SingleRedis>, IDisposable
{
    private readonly SingleRedis redis;
    /// <summary>
    /// Holds the profile, the player's token, the settings, the log and the kept results. The
    /// launches within one test share it, which is how a later one finds the token.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("pellamor-online-").FullName;

    public OnlineGameTests(SingleRedis redis) => this.redis = redis;

    [Fact]
    public async Task A_level_finished_in_the_game_reaches_the_board_proven_and_the_commands_print_it_as_the_local_ones()
    {
        // Its own process: the game's level clock is class-wide, and the game steps here while the server checks the run.
        var port = RedisProcesses.FreePort();
        await using var server = new RemoteServer(port, ServerKillTests.StartServer(redis.Endpoints, port));
        await ServerKillTests.WaitUntilServing(server.Http);
        // The profile must be there before the first launch, because its name is the one
        // registered and the one looked for on the board at the end.
        File.WriteAllText(Path.Combine(dataDir, "profile.json"), """{"name": "Grace Online"}""");
        var options = new Options
        {
            DataDir = dataDir,
            Headless = true,
            SignIn = SignInMode.Accept,
            Service = ServiceAddress.Parse(server.Address.AbsoluteUri).Address,
            Replay = Path.Combine(ShippedContent.Root, "replays", "level01.replay"),
        };
        // The main menu signs in, registering the name on the first launch.
        var (menu, menuError, _) = GameBoot.Start(options with { Replay = null, Scene = 0 }, new Screen(), new RecordingUrlOpener());
        Assert.True(menu is not null, menuError);
        // This launch only signs in. It ends once the service reports the player signed in, and
        // the token it leaves in the data folder serves the next launch.
        using (menu) StepUntil(menu.World, () => menu.World.Services.Get<Pellamor.Game.Platform.IGameService>().IsAuthenticated());
        // Turns the replay named in the options into input for the world, with the options to boot
        // the game for it.
        var (input, runOptions, inputError, _) = RunInput.Prepare(options);
        Assert.True(input is not null, inputError);

        var (game, error, _) = GameBoot.Start(runOptions, new Screen(), new RecordingUrlOpener());
        Assert.True(game is not null, error);
        using (game)
        {
            // A later launch signs in from the kept token, as its main menu would, without asking the server.
            game.World.Services.Get<Pellamor.Game.Platform.IGameService>().Activate();
            game.World.Services.Get<Pellamor.Game.Platform.IGameService>().Authenticate(static _ => { });
            input.Attach(game.World);
            // Runs the world without a window until the replay has no more input, which finishes
            // the level and reports its time.
            HeadlessHost.Run(game.World, null, () => input.ReplayOver);
            // The cast fails the test if the game had fallen back to the local service, whose
            // results would not reach the server.
            var service = (OnlineGameService)game.World.Services.Get<Pellamor.Game.Platform.IGameService>();
            Assert.True(service.IsAuthenticated());
            // The replay can end before its results are delivered. Leaving the block disposes the
            // game, so the queue has to be empty first.
            StepUntil(game.World, () => service.Waiting == 0);
        }

        var token = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, PlayerToken.FileName))).RootElement;
        var playerId = token.GetProperty("playerId").GetString()!;
        // Only the owner may read or write the token file. Windows has no Unix file modes, and
        // asking for one there throws.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dataDir, PlayerToken.FileName)));
        // The part of the token after its first dot must not appear anywhere in the log.
        Assert.DoesNotContain(token.GetProperty("token").GetString()!.Split('.')[1], File.ReadAllText(Path.Combine(dataDir, "pellamor.log")));
        var own = await server.Own(ServerUnderTest.Board(1), playerId);
        Assert.True(own is not null, File.ReadAllText(Path.Combine(dataDir, "pellamor.log")));
        // The board holds the same number of milliseconds as the shipped solution, so the time
        // played here and the one the server keeps agree exactly.
        Assert.Equal(ShippedBoards.SolutionMs(1), own!.Value.GetProperty("ms").GetInt64());

        var printed = new StringWriter();
        // Runs the command as a user would, against the same server. Exit code 0 means it worked,
        // and the output must be JSON that parses.
        Assert.Equal(0, GameServiceCommand.Run(new Options { LeaderboardsCommand = true, Service = options.Service }, printed, new StringWriter()));
        var board = JsonDocument.Parse(printed.ToString()).RootElement.EnumerateArray().Single(b => b.GetProperty("id").GetString() == ServerUnderTest.Board(1));
        Assert.Equal("leaderboard_level_1", board.GetProperty("leaderboard").GetString());
        var entry = board.GetProperty("entries").EnumerateArray().Single(e => e.GetProperty("player").GetString() == "Grace Online");
        // Checks the names and the order of the fields, so adding, dropping or moving one in the
        // printed entry fails here.
        Assert.Equal(["rank", "player", "ms", "time"], entry.EnumerateObject().Select(p => p.Name));
        // The board counts in milliseconds and the text is made from seconds, hence the division
        // by 1000.
        Assert.Equal(Pellamor.Game.Level.TimeText.Format(ShippedBoards.SolutionMs(1) / 1000f), entry.GetProperty("time").GetString());
        var achievements = new StringWriter();
        Assert.Equal(0, GameServiceCommand.Run(new Options { AchievementsCommand = true, Service = options.Service }, achievements, new StringWriter()));
        Assert.Contains(JsonDocument.Parse(achievements.ToString()).RootElement.EnumerateArray(), a => a.GetProperty("player").GetString() == "Grace Online" && a.GetProperty("completed").GetBoolean());
    }

    /// <summary>
    /// The three addresses are plain HTTP to this machine, plain HTTP to another host, and text
    /// that is no address. Only the first may lead to the online service; the game must still start
    /// with the others.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9/", true)]
    [InlineData("http://scores.example/", false)]
    [InlineData("not an address", false)]
    public void The_settings_can_choose_the_online_service_and_one_that_cannot_be_used_keeps_the_local(string address, bool online)
    {
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["onlineService"] = address }));
        var lines = new List<string>();

        var (game, error, _) = GameBoot.Start(new Options { DataDir = dataDir, Headless = true, Scene = 0 }, new Screen(), new RecordingUrlOpener(), lines.Add);

        Assert.True(game is not null, error);
        using (game)
        {
            var service = game.World.Services.Get<Pellamor.Game.Platform.IGameService>();
            Assert.Equal(online, service is OnlineGameService);
            // The log line about falling back must be there exactly when the local service is
            // used. A missing explanation fails, and so does a needless one.
            Assert.Equal(!online, lines.Any(l => l.Contains("settings.json: onlineService", StringComparison.Ordinal) && l.Contains("playing on the local game service", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public async Task Offline_for_an_hour_the_game_keeps_its_results_and_delivers_each_once_when_the_server_is_back()
    {
        var port = RedisProcesses.FreePort();
        // The service takes its time from this clock, so an hour of waiting between tries passes
        // in sixty calls and not in real time.
        var clock = new ManualClock(DateTimeOffset.Parse("2026-01-01T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        using var test = new TestWorld();
        var games = GamesDatabase.Open(dataDir, test.Log);
        var address = new Uri($"http://127.0.0.1:{port}/");
        var level1 = Replay.Parse(ServerUnderTest.Replay(1), "level01.replay", ShippedContent.Actions);
        using var service = new OnlineGameService(test.World, test.Log, games, ServiceCatalog.FromGPGSIds(), new OnlineClient(address), dataDir, "Offline Olga",
            declines: false, () => level1, ShippedContent.Root, clock, Timeout.InfiniteTimeSpan);
        service.Activate();
        string playerId;
        // The server runs only for this block, which is long enough to register the player. After
        // it the port is closed, so later requests fail to connect.
        await using (var first = await ServerUnderTest.StartOn(redis.Endpoints, port))
        {
            // Null means no answer yet, which lets the wait end on a refusal too; the assertion
            // after it then tells the two apart.
            var signedIn = (bool?)null;
            service.Authenticate(ok => signedIn = ok);
            StepUntil(test.World, () => signedIn is not null);
            Assert.True(signedIn);
            playerId = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, PlayerToken.FileName))).RootElement.GetProperty("playerId").GetString()!;
        }

        var ms = ShippedBoards.SolutionMs(1);
        var kept = new List<bool>();
        service.ReportScore(ms, ServerUnderTest.Board(1), kept.Add);
        service.ReportProgress(Pellamor.Game.Level.GPGSIds.achievement_pro_player, 100, kept.Add);
        test.Step();
        // Both callbacks answer true after one step although no server is running: a result counts
        // as reported once it is kept here.
        Assert.Equal([true, true], kept);
        // An hour away: each try fails to connect and the next waits longer, never more than the longest delay.
        var tries = 0;
        for (var minute = 0; minute < 60; minute++)
        {
            clock.Advance(TimeSpan.FromMinutes(1));
            // The test calls Pump itself, once for each minute. A call may find nothing due, since
            // the wait between tries grows, so tries counts the minutes and ends at 60.
            service.Pump();
            StepUntil(test.World, () => !service.Sending);
            tries++;
        }
        // One score and one achievement are waiting. Neither may be dropped, however often sending
        // has failed.
        Assert.Equal(2, service.Waiting);
        // The request to the closed port gives a real failed answer, from which the service makes
        // the page the player would see.
        var offline = service.Page(new CatalogEntry("leaderboard_level_1", ServerUnderTest.Board(1), "Level 1"), await new OnlineClient(address).Get("v1/build")).Status;
        Assert.Equal("Offline: the leaderboard cannot be reached now; 2 results waiting to be sent", ShippedContent.InEnglish(offline));
        // With the largest possible time every waiting result counts as due, whatever its next try
        // is set to.
        var attempts = games.Due(long.MaxValue, 10).Select(i => i.Attempts).ToList();
        // Between 8 and 60 attempts each: enough to show that the service kept trying through the
        // hour, and never more than one a minute.
        Assert.All(attempts, a => Assert.InRange(a, 8, tries));

        await using var back = await ServerUnderTest.StartOn(redis.Endpoints, port);
        // Going forward by the longest delay makes both results due, whatever wait each had
        // reached.
        clock.Advance(OnlineGameService.LongestDelay);
        service.Pump();
        StepUntil(test.World, () => service.Waiting == 0);
        // A second call with nothing waiting must send nothing more; the single submission checked
        // below would show a repeat.
        service.Pump();
        test.Step();

        Assert.Equal(ms, (await back.Own(ServerUnderTest.Board(1), playerId))!.Value.GetProperty("ms").GetInt64());
        using var store = redis.Connect();
        var submissions = store.GetDatabase().HashGetAll(Pellamor.Server.BoardStore.Submissions(ServerUnderTest.Board(1)));
        // Other tests of this class may use the same Redis, so only this player's submissions are
        // counted. One means that the failed tries and the delivery left a single record.
        Assert.Single(submissions, s => s.Value.ToString().StartsWith(playerId, StringComparison.Ordinal));
        games.Dispose();
    }

    /// <summary>Steps the world (which delivers the service's answers) until the condition holds; the network is real, so this waits in real time.</summary>
    private static void StepUntil(World world, Func<bool> condition)
    {
        // The limit is in real time, not on the manual clock, so a server that does not answer
        // fails the test after 60 seconds.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the online service did not answer");
            world.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>What the tests read from a server in another process.</summary>
    private sealed class RemoteServer(int port, System.Diagnostics.Process process) : IAsyncDisposable
    {
        public Uri Address { get; } = new($"http://127.0.0.1:{port}/");
        public HttpClient Http { get; } = new() { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };

        public async Task<JsonElement?> Own(string board, string playerId)
        {
            var page = JsonDocument.Parse(await Http.GetStringAsync($"/v1/leaderboards/{board}?player={playerId}")).RootElement;
            // A player with no entry on the board gives null. The clone does not depend on the
            // document it was read from, so the caller can keep it.
            return page.GetProperty("own") is { ValueKind: JsonValueKind.Object } own ? own.Clone() : null;
        }

        public ValueTask DisposeAsync()
        {
            Http.Dispose();
            // The server runs as a process of its own and would go on after the test if it were
            // not stopped here.
            RedisProcesses.Kill(process);
            process.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    public void Dispose()
    {
        // Pooled SQLite connections keep their database files open after they are closed. Clearing
        // the pools releases the files, without which Windows refuses to delete the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dataDir, recursive: true);
    }
}

/// <summary>A clock that moves only when told.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// Only the time of day is under the test's control. Timers made through this provider still
    /// run in real time, since CreateTimer is not overridden.
    /// </summary>
    private DateTimeOffset now = start;
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(TimeSpan by) => now += by;
}
