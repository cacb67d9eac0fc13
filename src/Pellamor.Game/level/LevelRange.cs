namespace Pellamor.Game.Level;

/// <summary>
/// The levels of this build: every scene of the build list after the main menu and the level select, level n at
/// build index n + 1. Read once from the build list by the composition root and handed to the world as a service,
/// so nothing else counts levels.
/// </summary>
public sealed class LevelRange
{
    public const int First = 1;
    public const int FirstBuildIndex = 2;
    public const int LevelsPerPage = 5;

    public LevelRange(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Count = count;
    }

    /// <summary>The levels of a build list holding this many scenes.</summary>
    public static LevelRange FromBuildList(int sceneCount) => new(Math.Max(0, sceneCount - FirstBuildIndex));

    public int Count { get; }
    public int Last => Count;

    /// <summary>Level numbers outside the build form no store key and no identifier.</summary>
    public bool Contains(int n) => n >= First && n <= Last;

    public static int BuildIndex(int n) => n + FirstBuildIndex - First;
    public int LastBuildIndex => BuildIndex(Last);

    /// <summary>The level select's pages, five levels each; the last one may hold fewer.</summary>
    public int Pages => (Count + LevelsPerPage - 1) / LevelsPerPage;

    public static int PageOf(int n) => (n - First) / LevelsPerPage + 1;
}
