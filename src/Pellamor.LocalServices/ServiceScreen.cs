/*
 * Builds a card over the game that lists a leaderboard or the player's achievements, and closes it
 * again. Both Show methods turn their data into rows of three texts, call Open for the backdrop,
 * card and component, draw the rows, and end in Finish, which marks the screen open and shows it.
 * The same row arrays feed the labels and the Rows property, so what is drawn and what is reported
 * agree. Close takes the screen down and tells whoever opened it through the callback handed to
 * Open.
 */
using System.Globalization;
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Level;

namespace Pellamor.LocalServices;

/// <summary>
/// A leaderboard or achievements card over the game, until the close control, Escape or the gamepad's back
/// closes it.
/// </summary>
public sealed class ServiceScreen : Component
{
    public const string LeaderboardName = "LeaderboardScreen";
    public const string AchievementsName = "AchievementsScreen";

    private const float RowHeight = 38;
    private const float AchievementHeight = 66;

    /// <summary>
    /// Set by Open after the component is added, since AddComponent takes no arguments; Close
    /// invokes it with this screen.
    /// </summary>
    private Action<ServiceScreen>? closed;

    /// <summary>
    /// False until Finish runs, so a Close during building does nothing; Close sets it back to
    /// false.
    /// </summary>
    public bool isOpen { get; private set; }

    /// <summary>The texts of the screen's rows, top to bottom, each row's cells joined by " | ": what the player reads.</summary>
    public IReadOnlyList<string> Rows { get; private set; } = [];

    /// <summary>The row (from 0) marked as the player's own, or -1 when the player is not among them.</summary>
    public int OwnRow { get; private set; } = -1;

    internal static ServiceScreen ShowLeaderboard(World world, Action<ServiceScreen> closed, LeaderboardPage page, bool overall)
    {
        // Scores are milliseconds: 83450 goes to the formatter as 83.45 seconds.
        static string[] Row(LeaderboardEntry e) => [e.Rank.ToString(CultureInfo.InvariantCulture), e.Player, TimeText.Format(e.Score / 1000f)];
        // The top, then the ranks around the player's own where they lie below it, a gap marked between.
        var entries = page.Top.Cast<LeaderboardEntry?>().ToList();
        // Neighbours already listed in the top are dropped by rank. With a top ending at rank 10
        // and neighbours 9 to 13, 11 to 13 remain; with an empty top the limit is 0, so ranks from
        // 1 up stay.
        var below = (page.Around ?? []).Where(e => e.Rank > (page.Top.Count == 0 ? 0 : page.Top[^1].Rank)).ToList();
        // A null entry stands for the gap and becomes the "…" row. After ten top entries, a
        // neighbour ranked 11 follows directly, while one ranked 14 gets the gap first.
        if (below.Count > 0 && below[0].Rank > entries.Count + 1) entries.Add(null);
        entries.AddRange(below.Cast<LeaderboardEntry?>());
        var rows = entries.Select(e => e is null ? ["…", "", ""] : Row(e)).ToList();
        var strings = world.Strings;
        // The overall board words the player's score as an average, a level's board as a rank and
        // time; without an own entry the two boards also say different things. The last arm is a
        // level's board with no own time.
        var own = (page.Own, overall) switch
        {
            ({ } mine, true) => strings.Format(ServiceTexts.OwnAverage, ("time", TimeText.Format(mine.Score / 1000f)), ("rank", mine.Rank), ("total", page.Total)),
            ({ } mine, false) => strings.Format(ServiceTexts.OwnRank, ("rank", mine.Rank), ("total", page.Total), ("time", TimeText.Format(mine.Score / 1000f))),
            (null, true) => strings.Get(ServiceTexts.AverageNotSent),
            _ => strings.Get(ServiceTexts.NoTime),
        };
        // The index counts the gap row too, because it is used against the drawn rows. The player
        // is found by name, and the gap's null matches no name, so -1 means the player is not
        // listed.
        var ownRow = page.Own is { } entry ? entries.FindIndex(e => e?.Player == entry.Player) : -1;

        var (root, card, screen) = Open(world, closed, LeaderboardName, page.Title, new Vector2(900, Overlay.MaxCardHeight));
        const float width = 900 - 2 * Overlay.Margin;
        const float top = -Overlay.Margin - 72;
        Column(world, card, "RankHeader", strings.Get(ServiceTexts.RankHeader), top, 20, 80, TextAlignment.Left);
        Column(world, card, "NameHeader", strings.Get(ServiceTexts.PlayerHeader), top, 120, 460, TextAlignment.Left);
        Column(world, card, "TimeHeader", strings.Get(ServiceTexts.TimeHeader), top, width - 180 - 20, 180, TextAlignment.Right);
        // The player's own line moves up from 44 to 66 when a note is drawn beneath it at 30; this
        // condition must match the one that picks the note.
        var bottom = overall || page.Status is not null ? 66f : 44f;
        // More rows than fit at full height (the top and the player's neighbours) are set closer, in smaller type.
        var firstRow = -top + 34;
        // The rows' centres are spread so that the last one, plus half a full row, ends 40 above
        // the player's own line, but never further apart than RowHeight. One row or none skips the
        // division, which would otherwise be by zero or a negative count.
        var step = rows.Count <= 1 ? RowHeight : MathF.Min(RowHeight, (Overlay.MaxCardHeight - bottom - 40 - firstRow - RowHeight / 2) / (rows.Count - 1));
        var size = step >= RowHeight - 4 ? 24 : (int)MathF.Max(16, step - 6);
        for (var i = 0; i < rows.Count; i++)
        {
            var mine = i == ownRow;
            // The own row's fill wins over the striping, in which even indexes are filled and odd
            // ones are transparent.
            var fill = mine ? Overlay.OwnRow : i % 2 == 0 ? Overlay.Inset : new Color(0, 0, 0, 0);
            var row = Overlay.Strip(world, card, $"Row{i + 1}", new Vector2(0.5f, 1), new Vector2(0, top - 34 - i * step), new Vector2(width, step - 4), fill, mine ? Overlay.Accent : null);
            var color = mine ? Overlay.Accent : Color.White;
            Cell(world, row, "Cell1", rows[i][0], 20, 80, TextAlignment.Left, color, size, step);
            Cell(world, row, "Cell2", rows[i][1], 120, 460, TextAlignment.Left, color, size, step);
            Cell(world, row, "Cell3", rows[i][2], width - 180 - 20, 180, TextAlignment.Right, color, size, step);
            if (mine) Overlay.Label(world, row, "You", strings.Get(ServiceTexts.You), Math.Min(20, size), new Vector2(0, 0.5f), new Vector2(620, 0), new Vector2(80, step), Overlay.Accent);
        }
        if (rows.Count == 0) Overlay.Label(world, card, "Empty", strings.Get(ServiceTexts.Empty), 30, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(width, 60), Overlay.Muted);
        Overlay.Label(world, card, "Own", own, 26, new Vector2(0.5f, 0), new Vector2(0, bottom), new Vector2(width, 40), Overlay.Accent);
        // What the overall board is, in one line: the game sends it once a launch, so a finish shows there later.
        var note = page.Status is { } status ? strings.Format(status) : overall ? strings.Get(ServiceTexts.OverallNote) : null;
        if (note is not null) Overlay.Label(world, card, "Note", note, 20, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(width, 30), Overlay.Muted);
        screen.OwnRow = ownRow;
        return Finish(world, root, screen, rows);
    }

    internal static ServiceScreen ShowAchievements(World world, Action<ServiceScreen> closed, IReadOnlyList<(CatalogEntry Achievement, double Progress)> achievements)
    {
        // Progress is rounded down, so 99.9 reads "99 %" and the completed text appears from 100
        // on, the same limit the row colours use below.
        var rows = achievements.Select(a => new[]
        {
            ServiceCatalog.Shown(a.Achievement, world.Strings),
            ServiceCatalog.Describe(a.Achievement, world.Strings),
            a.Progress >= 100 ? world.Strings.Get(ServiceTexts.Completed) : $"{Math.Floor(a.Progress).ToString(CultureInfo.InvariantCulture)} %",
        }).ToList();

        // The card grows with the list up to the cap: five achievements need 5 * 66 + 80 = 410
        // plus both margins.
        var height = MathF.Min(Overlay.MaxCardHeight, 2 * Overlay.Margin + 72 + achievements.Count * AchievementHeight + 8);
        var (root, card, screen) = Open(world, closed, AchievementsName, world.Strings.Get(ServiceTexts.Achievements), new Vector2(900, height));
        const float width = 900 - 2 * Overlay.Margin;
        for (var i = 0; i < achievements.Count; i++)
        {
            var done = achievements[i].Progress >= 100;
            // Positions are centres: the first row lies half a row beneath the title area, and the
            // strip is 8 shorter than its slot to leave a space between rows.
            var row = Overlay.Strip(world, card, $"Row{i + 1}", new Vector2(0.5f, 1), new Vector2(0, -Overlay.Margin - 72 - AchievementHeight / 2 - i * AchievementHeight), new Vector2(width, AchievementHeight - 8), Overlay.Inset);
            var badge = Overlay.Box(world, row, "Icon", new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(38, 38)).AddComponent<Icon>();
            badge.kind = achievements[i].Achievement.Name.Contains("finished_game", StringComparison.Ordinal) ? IconKind.Trophy : IconKind.Star;
            badge.color = done ? Overlay.Accent : Overlay.Muted with { a = 110 };
            // The label is placed by its centre, so 72 + 230 puts the left edge of a 460 wide text
            // at 72, clear of the icon.
            Overlay.Label(world, row, "Cell1", rows[i][0], 26, new Vector2(0, 1), new Vector2(72 + 230, -18), new Vector2(460, 30), done ? Color.White : Overlay.Muted, TextAlignment.Left);
            Overlay.Label(world, row, "Cell2", rows[i][1], 19, new Vector2(0, 0), new Vector2(72 + 230, 16), new Vector2(460, 24), Overlay.Muted, TextAlignment.Left);
            Overlay.Label(world, row, "Cell3", rows[i][2], 20, new Vector2(1, 0.5f), new Vector2(-20 - 110, 12), new Vector2(220, 26), done ? Overlay.Accent : Overlay.Muted, TextAlignment.Right);
            Overlay.Bar(world, row, "Progress", new Vector2(1, 0.5f), new Vector2(-20 - 110, -12), new Vector2(220, 12), (float)(achievements[i].Progress / 100), Overlay.Accent);
        }
        if (rows.Count == 0) Overlay.Label(world, card, "Empty", world.Strings.Get(ServiceTexts.Empty), 30, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 60), Overlay.Muted);
        return Finish(world, root, screen, rows);
    }

    /// <summary>
    /// The close button and the input handling are both given Close by name, so it must remain a
    /// method they can call without arguments.
    /// </summary>
    private static (GameObject Root, GameObject Card, ServiceScreen Screen) Open(World world, Action<ServiceScreen> closed, string name, string title, Vector2 size)
    {
        var root = Overlay.Screen(world, name, Overlay.Backdrop);
        var card = Overlay.Card(world, root, title, size, closable: true);
        var screen = root.AddComponent<ServiceScreen>();
        Overlay.TakeInput(root, Overlay.CloseButton(world, card, screen, nameof(Close)), screen, nameof(Close));
        screen.closed = closed;
        return (root, card, screen);
    }

    /// <summary>
    /// Must come last: it opens the screen to Close and shows the finished tree, with Rows filled
    /// beforehand.
    /// </summary>
    private static ServiceScreen Finish(World world, GameObject root, ServiceScreen screen, IReadOnlyList<string[]> rows)
    {
        screen.isOpen = true;
        screen.Rows = rows.Select(r => string.Join(" | ", r)).ToList();
        Overlay.Show(world, root);
        return screen;
    }

    /// <summary>
    /// Headers hang on the card while cells hang on a strip inset by the margin, hence the added
    /// margin here. With x 120 and width 460, a cell centres at 350 in its row and its header at
    /// 350 plus the margin in the card, so they line up.
    /// </summary>
    private static void Column(World world, GameObject card, string name, string text, float y, float x, float width, TextAlignment alignment) =>
        Overlay.Label(world, card, name, text, 20, new Vector2(0, 1), new Vector2(Overlay.Margin + x + width / 2, y), new Vector2(width, 28), Overlay.Muted, alignment);

    private static void Cell(World world, GameObject row, string name, string text, float x, float width, TextAlignment alignment, Color color, int size, float height) =>
        Overlay.Label(world, row, name, text, size, new Vector2(0, 0.5f), new Vector2(x + width / 2, 0), new Vector2(width, height), color, alignment);

    /// <summary>The close control, Escape or the gamepad's back.</summary>
    public void Close()
    {
        // The flag is cleared before anything else, so a second call, even one made from the
        // callback, neither destroys again nor reports the close twice.
        if (!isOpen) return;
        isOpen = false;
        Destroy(gameObject);
        closed?.Invoke(this);
    }
}
