using Pellamor.Game.Platform;

namespace Pellamor.Tests.Support;

/// <summary>A scripted game service: signed in or not, as the test says, and every request recorded in order.</summary>
public sealed class FakeGameService : IGameService
{
    public bool SignedIn { get; set; }
    public bool AcceptSignIn { get; set; }

    /// <summary>Reports are taken and never answered, as by a service the game was killed before it heard from.</summary>
    public bool NeverAnswer { get; set; }
    public List<string> Calls { get; } = new();
    public List<(string Id, long Score)> Scores { get; } = new();
    public List<(string Id, double Progress)> Progress { get; } = new();

    public void Activate() => Calls.Add("activate");

    public void Authenticate(Action<bool> completed)
    {
        Calls.Add("sign-in");
        SignedIn = AcceptSignIn;
        completed(AcceptSignIn);
    }

    public bool IsAuthenticated() => SignedIn;

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        Calls.Add($"score {leaderboardId} {score}");
        Scores.Add((leaderboardId, score));
        if (!NeverAnswer) completed(SignedIn);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool> completed)
    {
        Calls.Add($"progress {achievementId} {progress}");
        Progress.Add((achievementId, progress));
        completed(SignedIn);
    }

    public void ShowLeaderboardUI(string leaderboardId) => Calls.Add($"show leaderboard {leaderboardId}");

    public void ShowAchievementsUI() => Calls.Add("show achievements");
}
