/*
 * Answers each game service request at once with at most a log line, keeping no state but the log
 * it is given. Where a request takes a callback, the line is written first and the callback then
 * gets false.
 */
using Pellamor.Engine;
using Pellamor.Game.Platform;

namespace Pellamor;

/// <summary>A game service that signs nobody in and logs what it is asked, until the local service is wired in.</summary>
internal sealed class OfflineGameService(ILog log) : IGameService
{
    public void Activate() => log.Write("game service: activated (offline)");

    public void Authenticate(Action<bool> completed)
    {
        log.Write("game service: sign-in declined (offline)");
        completed(false);
    }

    public bool IsAuthenticated() => false;

    /// <summary>
    /// The callback runs before this method returns, on the caller's own stack, so whatever it
    /// reads must be set up before the call.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        log.Write($"game service: score {score} for {leaderboardId} not sent (offline)");
        completed(false);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> completed)
    {
        log.Write($"game service: progress {progress} for {achievementId} not sent (offline)");
        completed(false);
    }

    public void ShowLeaderboardUI(string leaderboardId) => log.Write($"game service: leaderboard {leaderboardId} not shown (offline)");

    public void ShowAchievementsUI() => log.Write("game service: achievements not shown (offline)");
}
