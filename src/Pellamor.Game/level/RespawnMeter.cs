using System.Globalization;
using System.Text;
using Pellamor.Engine;

namespace Pellamor.Game.Level;

/// <summary>
/// The HUD's respawn meter: this run's respawns, and how many more each respawn achievement still allows, the
/// strictest first. An achievement out of reach drops out of the list. The text is made only when the count changes.
/// </summary>
public sealed class RespawnMeter : Component
{
    /// <summary>The most respawns each respawn achievement allows, as the level manager reports them.</summary>
    public static readonly int[] Limits = [4, 9, 24, 49];

    public GameManager? gmAccess;
    public Text? meterText;

    private int shownCount = -1;

    public override void Update()
    {
        if (gmAccess is null || meterText is null || gmAccess.respawnCount == shownCount) return;
        shownCount = gmAccess.respawnCount;
        meterText.text = Describe(shownCount);
    }

    public static string Describe(int respawns)
    {
        var text = new StringBuilder("Respawns ").Append(respawns.ToString(CultureInfo.InvariantCulture));
        var first = true;
        foreach (var limit in Limits)
        {
            if (respawns > limit) continue;
            text.Append(first ? "  ·  to spare " : " · ").Append((limit - respawns).ToString(CultureInfo.InvariantCulture));
            first = false;
        }
        return text.ToString();
    }
}
