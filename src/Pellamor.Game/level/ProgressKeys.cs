namespace Pellamor.Game.Level;

/// <summary>Every key the game keeps in the progress store. Per-level keys exist only for the levels of the build (<see cref="LevelRange"/>).</summary>
public static class ProgressKeys
{
    public const string LevelAt = "levelAt";
    public const string GlobalPlayPressed = "GlobalPlayPressed";
    public const string RatedGame = "RatedGame";

    /// <summary>Best time of level n in seconds.</summary>
    public static string LvlTrec(int n) => "LvlTrec" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string PlayerPosX(int n) => "PlayerPos.x" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string PlayerPosY(int n) => "PlayerPos.y" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The level clock's seconds when the saved position was saved, written with it, so a run resumed there goes on from that time.</summary>
    public static string PlayerPosT(int n) => "PlayerPos.t" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
