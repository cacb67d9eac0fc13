namespace Pellamor.Game.Level;

/// <summary>Every key the game keeps in the progress store. Per-level keys exist for levels 1 to 20 only.</summary>
public static class ProgressKeys
{
    public const int FirstLevel = 1;
    public const int LastLevel = 20;

    public const string LevelAt = "levelAt";
    public const string GlobalPlayPressed = "GlobalPlayPressed";
    public const string RatedGame = "RatedGame";

    public static bool IsLevel(int n) => n is >= FirstLevel and <= LastLevel;

    /// <summary>Best time of level n in seconds.</summary>
    public static string LvlTrec(int n) => "LvlTrec" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string PlayerPosX(int n) => "PlayerPos.x" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string PlayerPosY(int n) => "PlayerPos.y" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
