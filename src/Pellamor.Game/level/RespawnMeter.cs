using System.Globalization;
using System.Text;
using Pellamor.Engine;

namespace Pellamor.Game.Level;

/// <summary>
/// The HUD's respawn meter: this run's respawns, and how many more each respawn achievement still allows, the
/// strictest first. An achievement out of reach drops out of the list. The text is made only when the count or the language changes.
/// </summary>
public sealed class RespawnMeter : Component
{
    /// <summary>The most respawns each respawn achievement allows, as the level manager reports them.</summary>
    public static readonly int[] Limits = [4, 9, 24, 49];

    public GameManager? gmAccess;
    public Text? meterText;

    private int shownCount = -1;
    private int shownLanguage = -1;

    public override void Update()
    {
        if (gmAccess is null || meterText is null) return;
        if (gmAccess.respawnCount == shownCount && World.Strings.version == shownLanguage) return;
        shownCount = gmAccess.respawnCount;
        shownLanguage = World.Strings.version;
        meterText.text = Describe(shownCount, World.Strings);
    }

    public static string Describe(int respawns, Strings strings)
    {
        var spare = new StringBuilder();
        foreach (var limit in Limits)
        {
            if (respawns > limit) continue;
            if (spare.Length > 0) spare.Append(" · ");
            spare.Append((limit - respawns).ToString(CultureInfo.InvariantCulture));
        }
        return spare.Length == 0
            ? strings.Format(GameTexts.Respawns, ("n", respawns))
            : strings.Format(GameTexts.RespawnsToSpare, ("n", respawns), ("spare", spare.ToString()));
    }
}
