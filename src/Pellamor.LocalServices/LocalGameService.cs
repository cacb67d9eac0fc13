using Microsoft.Data.Sqlite;
using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Platform;

namespace Pellamor.LocalServices;

/// <summary>How the local player answers a sign-in.</summary>
public enum SignInMode
{
    Accept,
    Decline,
    /// <summary>
    /// A prompt in the window asks, once a launch, until the player has signed in here once; later launches sign
    /// that player in without asking, with a window or without. A run with no window cannot ask anyone else.
    /// </summary>
    Ask,
}

/// <summary>
/// What a leaderboard screen shows: the top entries and the local player's own; an online board adds the entries
/// around the player's own and, when it cannot be reached, says so in <paramref name="Status"/>.
/// </summary>
public sealed record LeaderboardPage(string Title, IReadOnlyList<LeaderboardEntry> Top, LeaderboardEntry? Own, int Total, IReadOnlyList<LeaderboardEntry>? Around = null, Said? Status = null);

/// <summary>
/// The game service on this machine: one local player, signed in as the sign-in mode says, with leaderboards and
/// achievements kept in games.db. Reports while signed out are refused. Callbacks are posted to the world, so
/// they run on the main loop like a real service's. Given the durable writer, a report is written on its thread,
/// in order after the progress store's writes before it, so the step that earns it does not wait for the disk;
/// its callback comes once it has landed, and the screens that read the records wait for the reports before them.
/// </summary>
public sealed class LocalGameService : IGameService
{
    public const int TopCount = 10;
    public const string DefaultPlayerName = "Player";

    private const string NoLeaderboard = "no such leaderboard in this build";
    private const string NoAchievement = "no such achievement in this build";

    private readonly World world;
    private readonly ILog log;
    private readonly GamesDatabase database;
    private readonly ServiceCatalog catalog;
    private readonly SignInMode mode;
    private readonly bool canPrompt;
    private readonly DurableWriter? writer;
    // The database's connection is used by one thread at a time: the writer's, or the game's.
    private readonly object databaseGate = new();
    // Reports that have been answered, kept with their delegates for the next: a report allocates nothing in its step.
    private readonly Stack<ServiceReport> free = new(8);
    private readonly List<Action<bool>> waiting = new();
    private bool activated;
    private bool signedIn;

    /// <param name="canPrompt">Whether a window can show the sign-in prompt; without one, an unknown player is not asked and declines.</param>
    /// <param name="writer">Where reports are written; without one they are written in the call, as a tool that checks each write needs.</param>
    public LocalGameService(World world, ILog log, GamesDatabase database, ServiceCatalog catalog, string playerName, SignInMode mode, bool canPrompt = true, DurableWriter? writer = null)
    {
        this.writer = writer;
        // Made with the launch, as many as a finish reports, so the first finish finds them ready.
        if (writer is not null) for (var i = 0; i < 8; i++) free.Push(new ServiceReport(Land, Answer));
        this.canPrompt = canPrompt;
        this.world = world;
        this.log = log;
        this.database = database;
        this.catalog = catalog;
        this.mode = mode;
        PlayerName = string.IsNullOrWhiteSpace(playerName) ? DefaultPlayerName : playerName.Trim();
    }

    public string PlayerName { get; }

    /// <summary>The sign-in prompt on screen, or null.</summary>
    public SignInPrompt? Prompt { get; private set; }

    /// <summary>The leaderboard or achievements screen on screen, or null.</summary>
    public ServiceScreen? Screen { get; private set; }

    public void Activate()
    {
        activated = true;
        log.Write($"game service: local, player {PlayerName}, sign-in {mode.ToString().ToLowerInvariant()}");
    }

    public void Authenticate(Action<bool> completed)
    {
        if (signedIn)
        {
            world.Post(() => completed(true));
            return;
        }
        if (!activated)
        {
            log.Write("game service: sign-in refused: the service was not activated");
            world.Post(() => completed(false));
            return;
        }
        switch (mode)
        {
            case SignInMode.Accept:
                SignInNow();
                world.Post(() => completed(true));
                break;
            case SignInMode.Decline:
                log.Write("game service: sign-in declined");
                world.Post(() => completed(false));
                break;
            default:
                // As a phone's game service does: a player who signed in once is not asked again.
                if (KnownPlayer())
                {
                    SignInNow();
                    world.Post(() => completed(signedIn));
                    break;
                }
                if (!canPrompt)
                {
                    log.Write("game service: with no window there is no one to ask; this run declines the sign-in (--sign-in accept signs in)");
                    world.Post(() => completed(false));
                    break;
                }
                waiting.Add(completed);
                Prompt ??= SignInPrompt.Show(world, this, PlayerName);
                break;
        }
    }

    public bool IsAuthenticated() => signedIn;

    /// <summary>The prompt's "sign in": every sign-in waiting on it succeeds.</summary>
    public void AcceptSignIn()
    {
        if (Prompt is null) return;
        SignInNow();
        Answer(true);
    }

    /// <summary>The prompt's "not now", Escape or the gamepad's back: every sign-in waiting on it fails.</summary>
    public void DeclineSignIn()
    {
        if (Prompt is null) return;
        log.Write("game service: sign-in declined");
        Answer(false);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        var problem = catalog.Leaderboard(leaderboardId) is null ? NoLeaderboard : null;
        if (Refused(problem)) Refuse($"score {score} for {leaderboardId}", problem, completed);
        else Report(leaderboardId, score, 0, completed);
    }

    /// <summary>
    /// A score reported while signed in by an earlier launch that ended before it was stored here: it was the
    /// local player's then, so it needs no sign-in now. False when it could not be stored and should be kept.
    /// </summary>
    public bool DeliverKept(string leaderboardId, long score)
    {
        if (catalog.Leaderboard(leaderboardId) is null)
        {
            log.Write($"game service: kept score {score} for {leaderboardId} dropped: {NoLeaderboard}");
            return true;
        }
        return Store(() => database.ReportScore(leaderboardId, PlayerName, score));
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> completed)
    {
        var problem = catalog.Achievement(achievementId) is null ? NoAchievement : double.IsNaN(progress) ? "the progress is not a number" : null;
        if (Refused(problem)) Refuse($"progress {progress} for {achievementId}", problem, completed);
        else Report(achievementId, null, Math.Clamp(progress, 0, 100), completed);
    }

    // The refusal's words are made only for a refusal, so a report that goes ahead costs its step no text.
    private bool Refused(string? problem) => !signedIn || problem is not null;

    private void Refuse(string what, string? problem, Action<bool> completed)
    {
        Allowed(what, problem);
        world.Post(() => completed(false));
    }

    private void Report(string id, long? score, double progress, Action<bool> completed)
    {
        if (writer is null)
        {
            var ok = score is { } value ? Store(() => database.ReportScore(id, PlayerName, value)) : Store(() => database.ReportProgress(id, PlayerName, progress));
            world.Post(() => completed(ok));
            return;
        }
        ServiceReport report;
        lock (free) report = free.Count > 0 ? free.Pop() : new ServiceReport(Land, Answer);
        report.Id = id;
        report.Score = score;
        report.Progress = progress;
        report.Completed = completed;
        writer.Post(report.Land);
    }

    private void Land(ServiceReport report)
    {
        report.Kept = report.Score is { } score ? Store(() => database.ReportScore(report.Id, PlayerName, score)) : Store(() => database.ReportProgress(report.Id, PlayerName, report.Progress));
        world.Post(report.Answer);
    }

    private void Answer(ServiceReport report)
    {
        var (completed, kept) = (report.Completed!, report.Kept);
        report.Clear();
        lock (free) free.Push(report);
        completed(kept);
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        if (!Allowed($"leaderboard {leaderboardId}", catalog.Leaderboard(leaderboardId) is null ? NoLeaderboard : null)) return;
        Open(ServiceScreen.ShowLeaderboard(world, Closed, Leaderboard(leaderboardId), leaderboardId == GPGSIds.leaderboard_overall_winner));
    }

    public void ShowAchievementsUI()
    {
        if (!Allowed("achievements screen")) return;
        Open(ServiceScreen.ShowAchievements(world, Closed, Achievements()));
    }

    /// <summary>The page a leaderboard screen shows, from the records as they are now.</summary>
    public LeaderboardPage Leaderboard(string leaderboardId)
    {
        var title = catalog.Leaderboard(leaderboardId) is { } board ? ServiceCatalog.Shown(board, world.Strings) : leaderboardId;
        writer?.Drain();
        lock (databaseGate) return new LeaderboardPage(title, database.Top(leaderboardId, TopCount), database.Entry(leaderboardId, PlayerName), database.EntryCount(leaderboardId));
    }

    /// <summary>Every achievement of the build with the local player's progress, 0 when none was reported.</summary>
    public IReadOnlyList<(CatalogEntry Achievement, double Progress)> Achievements()
    {
        writer?.Drain();
        Dictionary<string, double> progress;
        lock (databaseGate) progress = database.Achievements(PlayerName).ToDictionary(a => a.Achievement, a => a.Progress);
        return catalog.Achievements.Select(a => (a, progress.GetValueOrDefault(a.Id))).ToList();
    }

    internal void Closed(ServiceScreen screen)
    {
        if (Screen == screen) Screen = null;
    }

    private void Open(ServiceScreen screen)
    {
        Screen?.Close();
        Screen = screen;
    }

    private void SignInNow()
    {
        if (!Store(() => database.PlayerId(PlayerName))) return;
        signedIn = true;
        log.Write($"game service: signed in as {PlayerName}");
    }

    private bool KnownPlayer()
    {
        try
        {
            lock (databaseGate) return database.HasPlayer(PlayerName);
        }
        catch (SqliteException e)
        {
            log.Write($"game service: could not read {GamesDatabase.FileName}: {e.Message}; asking");
            return false;
        }
    }

    private void Answer(bool accepted)
    {
        Prompt?.Dismiss();
        Prompt = null;
        var answered = waiting.ToArray();
        waiting.Clear();
        foreach (var completed in answered) world.Post(() => completed(accepted));
    }

    /// <summary>Whether a request may go ahead; a refused one gets a log line.</summary>
    private bool Allowed(string what, string? problem = null)
    {
        var reason = !signedIn ? "not signed in" : problem;
        if (reason is null) return true;
        log.Write($"game service: {what} refused: {reason}");
        return false;
    }

    private bool Store(Action write)
    {
        try
        {
            lock (databaseGate) write();
            return true;
        }
        catch (SqliteException e)
        {
            log.Write($"game service: could not write {GamesDatabase.FileName}: {e.Message}");
            return false;
        }
    }
}
