namespace Pellamor.Game.Platform;

/// <summary>The standard ad events the game reports.</summary>
public enum AdAnalyticsEvent
{
    Start,
    Complete,
    Skip,
}

/// <summary>One parameter of a tracked event, as scene data writes it.</summary>
public sealed class TrackerParameter
{
    public string key = "";
    public string value = "";
}

/// <summary>The analytics service. Sending never fails for the caller; results are not looked at.</summary>
public interface IAnalytics
{
    /// <summary>"ad_start", "ad_complete" or "ad_skip" with exactly "rewarded" and "placement_id": no network, no extra data.</summary>
    void SendAdEvent(AdAnalyticsEvent kind, bool rewarded, string placementId);

    /// <summary>The event an event tracker in scene data was configured with.</summary>
    void SendEvent(string eventName, IReadOnlyList<TrackerParameter> parameters);
}

public static class AdAnalyticsEvents
{
    public const string Rewarded = "rewarded";
    public const string PlacementId = "placement_id";

    public static string Name(AdAnalyticsEvent kind) => kind switch
    {
        AdAnalyticsEvent.Start => "ad_start",
        AdAnalyticsEvent.Complete => "ad_complete",
        AdAnalyticsEvent.Skip => "ad_skip",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
