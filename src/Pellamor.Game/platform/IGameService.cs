namespace Pellamor.Game.Platform;

/// <summary>
/// The game service: sign-in, leaderboards and achievements. Completion callbacks run on the game's thread;
/// the game ignores their results.
/// </summary>
public interface IGameService
{
    /// <summary>Sets the service up with its default client configuration and makes it the active one.</summary>
    void Activate();

    void Authenticate(Action<bool> completed);

    /// <summary>Whether the local player is signed in right now.</summary>
    bool IsAuthenticated();

    /// <summary>Reports a score in milliseconds (lower is better) to a leaderboard.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> completed);

    /// <summary>Reports achievement progress, 0 to 100; 100 completes it.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> completed);

    /// <summary>Opens the all-time screen of one leaderboard; refused while signed out.</summary>
    void ShowLeaderboardUI(string leaderboardId);

    void ShowAchievementsUI();
}
