using Pellamor.LocalServices;

namespace Pellamor.StoreWriter;

/// <summary>
/// The game-service writer's sequence, shared with the test that checks it. Scores fall and progress rises, so
/// every write is one the service keeps (a best time, a higher progress) and the records after the n-th write are
/// known exactly.
/// </summary>
public static class GameWrites
{
    public const string Player = "Killed";
    public const string AnalyticsEvent = "kill_test";
    public const int Boards = 4;
    public const int Achievements = 4;
    // Progress climbs a hundred-thousandth of a percent a report and stays under 100 within the cap.
    public const int Max = 2 * 1_000_000;

    public static readonly ServiceCatalog Catalog = new(
        Enumerable.Range(0, Boards).Select(i => new CatalogEntry($"leaderboard_kill_{i}", $"board{i}", $"Board {i}")).ToList(),
        Enumerable.Range(0, Achievements).Select(i => new CatalogEntry($"achievement_kill_{i}", $"achievement{i}", $"Achievement {i}")).ToList());

    public readonly record struct GameWrite(string Id, long? Score, double Progress);

    /// <summary>Even writes report a score, odd ones progress, each to the next board or achievement in turn.</summary>
    public static GameWrite Write(int n)
    {
        var i = n / 2;
        return n % 2 == 0
            ? new GameWrite($"board{i % Boards}", 10_000_000L - i, 0)
            : new GameWrite($"achievement{i % Achievements}", null, i * 0.00001);
    }
}
