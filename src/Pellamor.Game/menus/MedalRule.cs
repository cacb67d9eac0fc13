using Pellamor.Engine;

namespace Pellamor.Game.Menus;

public enum Medal { None, Bronze, Silver, Gold }

/// <summary>
/// A finished run's medal against the level's par: gold at par or better, silver within a quarter over it, bronze
/// within half over it, none beyond. Par is a good run's time, so a player who knows the level earns gold.
/// </summary>
public static class MedalRule
{
    public const float SilverShare = 1.25f;
    public const float BronzeShare = 1.5f;

    public static Medal For(float time, float par)
    {
        if (!(par > 0) || !(time > 0)) return Medal.None;
        if (time <= par) return Medal.Gold;
        if (time <= par * SilverShare) return Medal.Silver;
        return time <= par * BronzeShare ? Medal.Bronze : Medal.None;
    }

    /// <summary>The string table's key of the medal's name.</summary>
    public static string NameKey(Medal medal) => medal switch
    {
        Medal.Gold => GameTexts.MedalGold,
        Medal.Silver => GameTexts.MedalSilver,
        Medal.Bronze => GameTexts.MedalBronze,
        _ => GameTexts.MedalNone,
    };

    public static Color Color(Medal medal) => medal switch
    {
        Medal.Gold => new Color(255, 196, 64),
        Medal.Silver => new Color(206, 214, 228),
        Medal.Bronze => new Color(214, 140, 84),
        _ => new Color(184, 192, 216),
    };
}
