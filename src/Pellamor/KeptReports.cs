using Pellamor.Engine;
using Pellamor.Game.Platform;
using Pellamor.LocalServices;

namespace Pellamor;

/// <summary>
/// The outbox's reports: a signed-in best time is kept with its report until the game service has it, so a
/// launch that ended in between (a crash, a kill) has it delivered by the next one, which then clears it.
/// </summary>
internal static class KeptReports
{
    public static void Deliver(IProgressStore store, IGameService service, ILog log)
    {
        if (service is not LocalGameService local) return;
        var kept = store.PendingReports();
        var delivered = 0;
        foreach (var report in kept)
        {
            if (!local.DeliverKept(report.Target, report.Value)) continue;
            store.ClearPendingReport(report.Id);
            delivered++;
        }
        if (kept.Count > 0) log.Write($"game service: {delivered} of {kept.Count} scores kept from an earlier launch delivered");
    }
}
