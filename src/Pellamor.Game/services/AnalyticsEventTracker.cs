using Pellamor.Engine;
using Pellamor.Game.Platform;

namespace Pellamor.Game.Services;

/// <summary>
/// An analytics event configured in scene data, sent when a component of the same object triggers it.
/// Which event and which parameters belong to the scene; the triggering component decides only when.
/// </summary>
public sealed class AnalyticsEventTracker : Component
{
    public string eventName = "";
    public TrackerParameter[] parameters = [];

    public void TriggerEvent()
    {
        if (string.IsNullOrEmpty(eventName))
        {
            Log($"analytics tracker on '{name}' has no event name; nothing sent");
            return;
        }
        Services.Get<IAnalytics>().SendEvent(eventName, parameters);
    }
}
