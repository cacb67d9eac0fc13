using Pellamor.Game.Platform;

namespace Pellamor.Tests.Support;

/// <summary>Analytics that keep every event, written as "name key=value ..." so a test can compare whole lists.</summary>
public sealed class FakeAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();

    public void SendAdEvent(AdAnalyticsEvent kind, bool rewarded, string placementId) =>
        Events.Add($"{AdAnalyticsEvents.Name(kind)} rewarded={rewarded} placement_id={placementId}");

    public void SendEvent(string eventName, IReadOnlyList<TrackerParameter> parameters) =>
        Events.Add(string.Join(' ', parameters.Select(p => $"{p.key}={p.value}").Prepend(eventName)));
}
