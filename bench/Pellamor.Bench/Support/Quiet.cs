using Pellamor.Engine;
using Pellamor.Game.Platform;

namespace Pellamor.Bench.Support;

/// <summary>A log that drops every line, so no benchmark measures writing to a file.</summary>
public sealed class NullLog : ILog
{
    public void Write(string line) { }
}

/// <summary>A signed-out game service that does nothing: the level manager needs one registered.</summary>
public sealed class NullGameService : IGameService
{
    public void Activate() { }
    public void Authenticate(Action<bool> completed) => completed(false);
    public bool IsAuthenticated() => false;
    public void ReportScore(long score, string leaderboardId, Action<bool> completed) => completed(false);
    public void ReportProgress(string achievementId, double progress, Action<bool> completed) => completed(false);
    public void ShowLeaderboardUI(string leaderboardId) { }
    public void ShowAchievementsUI() { }
}

/// <summary>Analytics that send nothing: the levels' checkpoints have trackers that need one registered.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public void SendAdEvent(AdAnalyticsEvent kind, bool rewarded, string placementId) { }
    public void SendEvent(string eventName, IReadOnlyList<TrackerParameter> parameters) { }
}
