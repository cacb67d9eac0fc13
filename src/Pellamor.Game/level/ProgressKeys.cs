namespace Pellamor.Game.Level;

/// <summary>Every key the game keeps in the progress store. Per-level keys exist only for the levels of the build (<see cref="LevelRange"/>).</summary>
public static class ProgressKeys
{
    public const string LevelAt = "levelAt";
    public const string GlobalPlayPressed = "GlobalPlayPressed";
    public const string RatedGame = "RatedGame";

    // A level's keys are made once each: a checkpoint that saves the position then builds no text.
    private static readonly LevelKeys Best = new("LvlTrec");
    private static readonly LevelKeys PositionX = new("PlayerPos.x");
    private static readonly LevelKeys PositionY = new("PlayerPos.y");
    private static readonly LevelKeys PositionTime = new("PlayerPos.t");

    /// <summary>Best time of level n in seconds.</summary>
    public static string LvlTrec(int n) => Best.Of(n);

    public static string PlayerPosX(int n) => PositionX.Of(n);

    public static string PlayerPosY(int n) => PositionY.Of(n);

    /// <summary>The level clock's seconds when the saved position was saved, written with it, so a run resumed there goes on from that time.</summary>
    public static string PlayerPosT(int n) => PositionTime.Of(n);

    private sealed class LevelKeys(string prefix)
    {
        // Enough for any build list; a level past it has its key made each time.
        private readonly string?[] made = new string?[256];

        public string Of(int n)
        {
            if (n is < 0 or >= 256) return Make(n);
            // Two threads making the same key at once make equal strings: either kept is right.
            return made[n] ??= Make(n);
        }

        private string Make(int n) => prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
