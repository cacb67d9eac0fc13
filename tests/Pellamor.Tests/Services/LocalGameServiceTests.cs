using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.LocalServices;
using Pellamor.Tests.Store;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Services;

[Collection(StaticStateCollection.Name)]
public sealed class LocalGameServiceTests : IDisposable
{
    private readonly TestWorld test = new(0);
    /// <summary>
    /// Lives as long as one test, since xUnit makes a new instance of the class for each. Services
    /// made within a test share it, which is how one launch knows what an earlier one stored.
    /// </summary>
    private readonly GamesDatabase database = GamesDatabase.InMemory();
    /// <summary>
    /// Collects the answers to sign-ins and reports alike, in the order they arrive. A test that
    /// signs in through Service finds that answer first, unless it clears the list.
    /// </summary>
    private readonly List<bool> answers = new();

    public void Dispose()
    {
        database.Dispose();
        test.Dispose();
    }

    /// <summary>
    /// With Accept or Decline the sign-in is already answered on return; with Ask and a window the
    /// prompt is open and the answer still due. Pass signIn as false to call Authenticate in the
    /// test itself.
    /// </summary>
    private LocalGameService Service(SignInMode mode = SignInMode.Accept, string name = "Ada", bool signIn = true, bool canPrompt = true, DurableWriter? writer = null)
    {
        var service = new LocalGameService(test.World, test.Log, database, ServiceCatalog.FromGPGSIds(), name, mode, canPrompt, writer);
        service.Activate();
        if (signIn) service.Authenticate(answers.Add);
        test.Step();
        return service;
    }

    private static string Overall => GPGSIds.leaderboard_overall_winner;

    [Fact]
    public void With_no_window_to_ask_a_player_who_signed_in_before_is_signed_in_and_a_new_one_declines()
    {
        // Signing in once leaves Ada known in the shared database; the answer is cleared so that
        // only those of the next two services are compared.
        Service(SignInMode.Accept, "Ada");
        answers.Clear();

        var known = Service(SignInMode.Ask, "Ada", canPrompt: false);
        var unknown = Service(SignInMode.Ask, "Bo", canPrompt: false);

        // Neither sign-in may hang for want of a prompt: Ada is accepted from her earlier sign-in,
        // and Bo, never seen before, is declined.
        Assert.Equal([true, false], answers);
        Assert.True(known.IsAuthenticated());
        Assert.False(unknown.IsAuthenticated());
        Assert.Null(known.Prompt);
        Assert.Null(unknown.Prompt);
        Assert.Contains(test.Log.Lines, line => line.Contains("no one to ask", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SignInMode.Accept, true)]
    [InlineData(SignInMode.Decline, false)]
    public void Accept_and_decline_answer_the_sign_in_on_the_next_step(SignInMode mode, bool signedIn)
    {
        var service = Service(mode, signIn: false);
        service.Authenticate(answers.Add);
        // The callback must not run inside Authenticate, even when the mode already settles the
        // answer; it waits for the step.
        Assert.Empty(answers);
        test.Step();

        Assert.Equal([signedIn], answers);
        Assert.Equal(signedIn, service.IsAuthenticated());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ask_shows_a_prompt_and_its_answer_completes_every_waiting_sign_in(bool accept)
    {
        var service = Service(SignInMode.Ask, signIn: false);
        service.Authenticate(answers.Add);
        // Asked twice before any answer, to show that one prompt serves both requests and that
        // neither callback is dropped.
        service.Authenticate(answers.Add);
        test.Step();
        Assert.Empty(answers);
        var prompt = test.World.Find(SignInPrompt.ObjectName)!.GetComponent<SignInPrompt>()!;
        Assert.Same(prompt, service.Prompt);
        Assert.Equal("Sign in as Ada?", test.World.Find("Question")!.GetComponent<Pellamor.Engine.Text>()!.text);

        if (accept) prompt.Accept();
        else prompt.Decline();
        // The button only decides; the callbacks and the prompt's removal from the world are
        // checked after this step.
        test.Step();

        Assert.Equal([accept, accept], answers);
        Assert.Equal(accept, service.IsAuthenticated());
        Assert.Null(test.World.Find(SignInPrompt.ObjectName));
    }

    [Fact]
    public void The_overall_board_says_when_it_is_updated_and_shows_the_players_average_once_it_was_sent()
    {
        var service = Service();
        service.ShowLeaderboardUI(Overall);
        test.Step();
        Assert.Equal("Updated once a launch, 30 s after the game starts, with the average of your best times", Label("Note"));
        // The board is empty at this point, so the own line and the empty text both appear beside
        // the note.
        Assert.Equal("Your average has not been sent yet", Label("Own"));
        Assert.Equal("Nothing here yet", Label("Empty"));

        service.ReportScore(20_000, Overall, answers.Add);
        service.ShowLeaderboardUI(Overall);
        test.Step();

        // 20,000 ms reads 00 : 20, and as Ada is alone on the board her rank is 1 of 1.
        Assert.Equal(["1 | Ada | 00 : 20"], service.Screen!.Rows);
        Assert.Equal("Your average: 00 : 20   rank 1 of 1", Label("Own"));
        Assert.Equal("Updated once a launch, 30 s after the game starts, with the average of your best times", Label("Note"));
    }

    private string? Label(string name) => test.World.Find(name)?.GetComponent<Pellamor.Engine.Text>()?.text;

    [Theory]
    [InlineData(true, false)] // signed in once: later launches sign in without asking
    [InlineData(false, true)] // "Not now": asked again at the next launch
    public void A_launch_after_an_answered_prompt_asks_only_if_the_player_never_signed_in(bool accepted, bool askedAgain)
    {
        var first = Service(SignInMode.Ask);
        if (accepted) first.Prompt!.Accept();
        else first.Prompt!.Decline();
        // Completes the first launch's sign-in, so its answer is cleared below and does not count
        // for the second.
        test.Step();
        answers.Clear();

        // Same name, same database and still Ask mode, so a difference in behaviour can come only
        // from what the first launch left behind.
        var next = Service(SignInMode.Ask);
        test.Step();

        Assert.Equal(askedAgain, next.Prompt is not null);
        Assert.Equal(askedAgain, test.World.Find(SignInPrompt.ObjectName) is not null);
        Assert.Equal(accepted, next.IsAuthenticated());
        // After a decline the list is empty, because the new prompt is still open and nothing has
        // been answered yet.
        Assert.Equal(accepted ? [true] : [], answers);
    }

    [Fact]
    public void Signed_out_every_report_and_screen_is_refused_and_nothing_is_kept()
    {
        var service = Service(SignInMode.Decline);
        service.ReportScore(1234, Overall, answers.Add);
        service.ReportProgress(GPGSIds.achievement_nice_try, 100, answers.Add);
        service.ShowLeaderboardUI(Overall);
        service.ShowAchievementsUI();
        test.Step();

        Assert.Equal([false, false, false], answers); // the sign-in, then both reports
        Assert.Empty(database.Leaderboards());
        Assert.Empty(database.Achievements());
        Assert.Null(service.Screen);
        // Two reports and two screens make four refusals; the declined sign-in does not log this
        // text.
        Assert.Equal(4, test.Log.Lines.Count(l => l.Contains("refused: not signed in")));
    }

    [Fact]
    public void A_report_to_an_identifier_this_build_does_not_have_is_refused()
    {
        var service = Service();
        service.ReportScore(1234, "CgkIunknownXXXXXXXXX", answers.Add);
        // The identifier is a known one here and the value is at fault: NaN compares false with
        // every bound and passes through a clamp, so it has to be refused explicitly.
        service.ReportProgress(GPGSIds.achievement_nice_try, double.NaN, answers.Add);
        test.Step();

        // The leading true is the sign-in made by Service; the two refusals follow it.
        Assert.Equal([true, false, false], answers);
        Assert.Empty(database.Leaderboards());
    }

    [Fact]
    public void Each_player_keeps_their_best_time_and_the_board_runs_lowest_first_with_shared_ranks()
    {
        var service = Service();
        string[] others = ["Bo", "Cy", "Di", "Ed", "Fa", "Gu", "Hu", "Io", "Jo", "Ka", "Lu"];
        // Bo gets 10 s, Cy 11 s, Di 12 s and so on to Lu with 20 s. These go straight to the
        // database, since the service reports for its own player alone.
        for (var i = 0; i < others.Length; i++) database.ReportScore(Overall, others[i], 10_000 + i * 1000);
        database.ReportScore(Overall, "Bo", 30_000); // worse than Bo's best: kept at 10 s
        database.ReportScore(Overall, "Cy", 10_000); // ties with Bo
        service.ReportScore(25_500, Overall, answers.Add);
        // Worse than the 25.5 s just sent, so the own entry below must still show 25,500.
        service.ReportScore(26_000, Overall, answers.Add);
        test.Step();

        var page = service.Leaderboard(Overall);
        Assert.Equal(10, page.Top.Count);
        // Cy's second time beats his 11 s and ties with Bo at 10 s. Both are rank 1, rank 2 is
        // left unused, and Di comes third.
        Assert.Equal([(1, "Bo", 10_000L), (1, "Cy", 10_000L), (3, "Di", 12_000L)], page.Top.Take(3).Select(e => (e.Rank, e.Player, e.Score)));
        Assert.Equal(new LeaderboardEntry(12, "Ada", 25_500), page.Own); // outside the top ten, still ranked
        // Eleven others and Ada: the total counts all players on the board, not the ten shown.
        Assert.Equal(12, page.Total);
    }

    [Fact]
    public void The_leaderboard_screen_shows_rank_name_and_time_and_the_players_own_rank_until_closed()
    {
        var service = Service();
        var board = GPGSIds.leaderboard_level_3;
        database.ReportScore(board, "Bo", 61_250);
        service.ReportScore(83_200, board, answers.Add);
        service.ShowLeaderboardUI(board);
        test.Step();

        var screen = Assert.IsType<ServiceScreen>(service.Screen);
        // 61,250 ms is 1 min 1.25 s and 83,200 ms is 1 min 23.2 s; the screen shows whole seconds.
        Assert.Equal(["1 | Bo | 01 : 01", "2 | Ada | 01 : 23"], screen.Rows);
        // Counts from zero, so 1 is the second row, Ada's.
        Assert.Equal(1, screen.OwnRow);
        Assert.NotNull(test.World.Find("You"));
        Assert.Equal("Level 3", test.World.Find("Title")!.GetComponent<Pellamor.Engine.Text>()!.text);
        Assert.StartsWith("Your rank: 2 of 2", test.World.Find("Own")!.GetComponent<Pellamor.Engine.Text>()!.text);
        // The note about updates belongs to the overall board; a level's board has none.
        Assert.Null(test.World.Find("Note"));
        Assert.Equal(-1, screen.gameObject.scene!.buildIndex); // over every scene

        screen.Close();
        // The screen's object leaves the world on a step, so its absence is checked after one.
        test.Step();
        Assert.Null(service.Screen);
        Assert.Null(test.World.Find(ServiceScreen.LeaderboardName));
    }

    [Fact]
    public void An_achievement_keeps_its_highest_progress_and_the_screen_lists_all_six()
    {
        var service = Service();
        service.ReportProgress(GPGSIds.achievement_nice_try, 100, answers.Add);
        // Lower than the 100 already kept, so the screen must still say Completed.
        service.ReportProgress(GPGSIds.achievement_nice_try, 40, answers.Add);
        service.ReportProgress(GPGSIds.achievement_pro_player, 62.5, answers.Add);
        service.ReportProgress(GPGSIds.achievement_pro_player, 250, answers.Add); // clamped to 100
        service.ReportProgress(GPGSIds.achievement_finished_game_easy, 30, answers.Add);
        service.ShowAchievementsUI();
        test.Step();

        // Achievements without a report are listed too, at 0 %. The 30 shows as a percentage,
        // while 100, reached directly or by clamping 250, reads Completed.
        Assert.Equal(
        [
            "Finished game easy | Finish level 10 | 30 %",
            "Finished game hard | Finish level 20 | 0 %",
            "The journey begins | Finish a level with 49 respawns or fewer | 0 %",
            "Nice try | Finish a level with 24 respawns or fewer | Completed",
            "Playing very well | Finish a level with 9 respawns or fewer | 0 %",
            "Pro player | Finish a level with 4 respawns or fewer | Completed",
        ], service.Screen!.Rows);
    }

    [Fact]
    public void Opening_a_screen_closes_the_one_before()
    {
        var service = Service();
        service.ShowAchievementsUI();
        // Called in the same step as the screen before it, so the first must go even though the
        // world has not stepped since it was opened.
        service.ShowLeaderboardUI(GPGSIds.leaderboard_level_3);
        test.Step();

        Assert.Null(test.World.Find(ServiceScreen.AchievementsName));
        Assert.Equal("Level 3", test.World.Find("Title")!.GetComponent<Pellamor.Engine.Text>()!.text);
        Assert.Equal(1, test.World.CountComponents<ServiceScreen>());
    }

    [Fact]
    public void Records_survive_a_new_launch_and_a_damaged_file_is_set_aside()
    {
        using var dir = new TempDirectory();
        // A real file is used, since an in-memory database ends with its connection. Each block
        // closes the database before the next one opens it, as a new launch would.
        using (var db = GamesDatabase.Open(dir.Path, test.Log))
        {
            db.ReportScore(Overall, "Ada", 9_000);
            db.ReportProgress(GPGSIds.achievement_nice_try, "Ada", 100);
        }
        using (var db = GamesDatabase.Open(dir.Path, test.Log))
        {
            Assert.Equal(new LeaderboardEntry(1, "Ada", 9_000), db.Entry(Overall, "Ada"));
            Assert.True(Assert.Single(db.Achievements("Ada")).Completed);
        }
        // A sound file reopens without a word in the log; the line expected at the end therefore
        // comes from the damaged file.
        Assert.Empty(test.Log.Lines);

        // A fixed pattern, 0, 13, 26 and so on, wrapping at 256. It lacks the header every SQLite
        // file starts with, and can be compared byte for byte afterwards.
        var junk = Enumerable.Range(0, 4096).Select(i => (byte)(i * 13)).ToArray();
        File.WriteAllBytes(dir.Combine(GamesDatabase.FileName), junk);
        using (var db = GamesDatabase.Open(dir.Path, test.Log))
        {
            Assert.Empty(db.Leaderboards());
            // The database opened in place of the damaged file must take new records, not merely
            // open empty.
            db.ReportScore(Overall, "Ada", 1);
        }
        var aside = Assert.Single(Directory.GetFiles(dir.Path, GamesDatabase.FileName + ".bad-*"));
        Assert.Equal(junk, File.ReadAllBytes(aside));
        Assert.Contains(test.Log.Lines, l => l.Contains("moved to"));
    }

    /// <summary>
    /// Each case holds a name for the failure messages, the report to make, and a check that it was
    /// kept. The check reads the database directly: a read through the service would wait for the
    /// writer, which the test holds blocked.
    /// </summary>
    public static TheoryData<string, Action<LocalGameService, Action<bool>>, Func<GamesDatabase, bool>> Reports => new()
    {
        { "score", (service, answer) => service.ReportScore(1234, Overall, answer), db => db.Entry(Overall, "Ada")?.Score == 1234 },
        { "progress", (service, answer) => service.ReportProgress(GPGSIds.achievement_nice_try, 100, answer), db => db.Achievements().Any(a => a.Achievement == GPGSIds.achievement_nice_try && a.Progress == 100) },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void With_the_writer_a_report_lands_on_its_thread_and_is_answered_once_it_has(string what, Action<LocalGameService, Action<bool>> report, Func<GamesDatabase, bool> kept)
    {
        using var writer = new DurableWriter();
        var service = Service(writer: writer);
        answers.Clear();
        using var busy = new ManualResetEventSlim();
        // Parks the writer's thread until the event is set, so the report queues behind it.
        // Otherwise the write might land before the checks below, and the test would depend on
        // timing.
        writer.Post(busy.Wait);

        report(service, answers.Add);
        test.Step();
        Assert.False(kept(database), $"the {what} was written in the step that reported it");
        Assert.Empty(answers);

        // Order matters: Set frees the thread, Drain waits until the report is written, and the
        // step then runs the callback. Drain before Set would wait for ever.
        busy.Set();
        writer.Drain();
        test.Step();
        Assert.True(kept(database), $"the {what} never landed");
        Assert.Equal([true], answers);
    }

    [Fact]
    public void With_the_writer_the_screens_show_the_reports_made_before_them()
    {
        using var writer = new DurableWriter();
        var service = Service(writer: writer);
        // The writer is still busy when the screens read: they must wait for the reports behind it.
        writer.Post(() => Thread.Sleep(100));
        service.ReportScore(1234, Overall, answers.Add);
        service.ReportProgress(GPGSIds.achievement_nice_try, 100, answers.Add);

        // No Drain and no step come first, so the read itself has to wait for the queued reports;
        // one that did not would find the board empty.
        Assert.Equal(1234, service.Leaderboard(Overall).Own?.Score);
        Assert.Contains(service.Achievements(), a => a.Achievement.Id == GPGSIds.achievement_nice_try && a.Progress == 100);
    }
}
