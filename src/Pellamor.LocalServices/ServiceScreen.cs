/*
 * Builds the leaderboard and achievements screens as overlay objects in the world and closes them
 * again. ShowLeaderboard and ShowAchievements turn their data into rows of text cells and choose
 * the column positions and extra lines. Build then lays these out, attaches the component, hands
 * it the input and sets its state, so an instance is ready for use only once Build returns it.
 */
using System.Globalization;
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.LocalServices;

/// <summary>
/// A leaderboard or achievements screen over the game, until the close control, Escape or the gamepad's back
/// closes it.
/// </summary>
public sealed class ServiceScreen : Component
{
    public const string LeaderboardName = "LeaderboardScreen";
    public const string AchievementsName = "AchievementsScreen";

    private LocalGameService? service;

    public bool isOpen { get; private set; }

    /// <summary>The texts of the screen's rows, top to bottom, each row's cells joined by " | ": what the player reads.</summary>
    public IReadOnlyList<string> Rows { get; private set; } = [];

    /// <summary>What the overall board is, in one line: the game sends it once a launch, so a finish shows there later.</summary>
    public const string OverallNote = "Updated once a launch, 30 s after the game starts, with the average of your best times";

    internal static ServiceScreen ShowLeaderboard(World world, LocalGameService service, LeaderboardPage page, bool overall)
    {
        // Scores are divided by 1000 before formatting, so 83456 is passed on as 83.456; the f
        // suffix keeps the fraction that a division of whole numbers would drop.
        var rows = page.Top.Select(e => new[] { e.Rank.ToString(CultureInfo.InvariantCulture), e.Player, TimeText.Format(e.Score / 1000f) }).ToList();
        // The pattern { } matches only a non-null entry, so rank and score are read only when the
        // player has one on this board.
        var own = (page.Own, overall) switch
        {
            ({ } mine, true) => $"Your average: {TimeText.Format(mine.Score / 1000f)}   rank {mine.Rank} of {page.Total}",
            ({ } mine, false) => $"Your rank: {mine.Rank} of {page.Total}   {TimeText.Format(mine.Score / 1000f)}",
            (null, true) => "Your average has not been sent yet",
            _ => "You have no time on this leaderboard yet",
        };
        return Build(world, service, LeaderboardName, page.Title, rows, [0.12f, 0.45f, 0.82f], own, overall ? OverallNote : null);
    }

    internal static ServiceScreen ShowAchievements(World world, LocalGameService service, IReadOnlyList<(CatalogEntry Achievement, double Progress)> achievements)
    {
        // Rounding down keeps 99.9 at "99 %", so no row shows a full percentage before it switches
        // to "Completed" at 100.
        var rows = achievements.Select(a => new[]
        {
            a.Achievement.Title,
            a.Progress >= 100 ? "Completed" : $"{Math.Floor(a.Progress).ToString(CultureInfo.InvariantCulture)} %",
        }).ToList();
        return Build(world, service, AchievementsName, "Achievements", rows, [0.35f, 0.8f], null, null);
    }

    /// <summary>
    /// Each entry of columns is a cell's horizontal anchor as a fraction of the row, 0.45 being 405
    /// of its 900. It needs at least as many entries as the longest row has cells, or the lookup
    /// below throws.
    /// </summary>
    private static ServiceScreen Build(World world, LocalGameService service, string name, string title, IReadOnlyList<string[]> rows, float[] columns, string? footer, string? note)
    {
        var root = Overlay.Screen(world, name, Overlay.Backdrop);
        Overlay.Label(world, root, "Title", title, 44, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(900, 64), Overlay.Accent);
        const float rowHeight = 44;
        for (var i = 0; i < rows.Count; i++)
        {
            // Row i is offset by 130 + 44 * i from the top, so the third is at 218; a height of 40
            // leaves a gap of 4 between rows.
            var row = Overlay.Box(world, root, $"Row{i + 1}", new Vector2(0.5f, 1), new Vector2(0, -130 - i * rowHeight), new Vector2(900, rowHeight - 4), i % 2 == 0 ? Overlay.Panel : null);
            for (var c = 0; c < rows[i].Length; c++)
            {
                Overlay.Label(world, row, $"Cell{c + 1}", rows[i][c], 28, new Vector2(columns[c], 0.5f), Vector2.Zero, new Vector2(380, rowHeight));
            }
        }
        if (rows.Count == 0) Overlay.Label(world, root, "Empty", "Nothing here yet", 30, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 60), Overlay.Muted);
        if (note is not null) Overlay.Label(world, root, "Note", note, 24, new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(1100, 40), Overlay.Muted);
        if (footer is not null) Overlay.Label(world, root, "Own", footer, 30, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(900, 56), Overlay.Accent);
        var screen = root.AddComponent<ServiceScreen>();
        Overlay.TakeInput(root, Overlay.CloseButton(world, root, screen, nameof(Close)), screen, nameof(Close));
        screen.service = service;
        screen.isOpen = true;
        screen.Rows = rows.Select(r => string.Join(" | ", r)).ToList();
        Overlay.Show(world, root);
        return screen;
    }

    /// <summary>The close control, Escape or the gamepad's back.</summary>
    public void Close()
    {
        // A second call does nothing. The flag falls before the service is told, so a Close made
        // from within Closed stops here too.
        if (!isOpen) return;
        isOpen = false;
        Destroy(gameObject);
        service?.Closed(this);
    }
}
