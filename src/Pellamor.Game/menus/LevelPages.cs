using System.Globalization;
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Engine.StateMachines;
using Pellamor.Game.Level;

namespace Pellamor.Game.Menus;

/// <summary>
/// Builds the level select's pages from the build's levels, five to a page: each page from its theme's template, a
/// card and a Times button per level, the arrows between pages and a dot per page. It hands the cards to the level
/// selection, their best-time texts to the records screen and the first card to the menu, all in its own wake,
/// before any of them starts. Pages past the last theme take the last one.
/// </summary>
public sealed class LevelPages : Component, ISceneDataCheck
{
    public PageSwiper? swiper;
    public SceneLoader? loader;
    public LevelSelection? selection;
    public LvlSelUi? records;
    public MenuPanel? menu;
    /// <summary>Where the page dots go: a holder before the indicator in the dots' row, so the indicator is drawn over them.</summary>
    public RectTransform? dots;
    public Template[] pageThemes = [];
    public Template? card;
    public Template? times;
    public Template? dot;
    /// <summary>A level's "watch its best run" button, beside its Times button, for a level with a kept run.</summary>
    public Template? watch;
    public float cardSpacing = 212;
    public float cardY = 8;
    public float timesY = -148;

    private const string PageName = "Page";
    private const float DotSpacing = 50;
    private const float FirstDotX = -100;

    public override void Awake()
    {
        if (swiper is null || card is null || times is null || pageThemes.Length == 0) return;
        var levels = Services.Get<LevelRange>();
        var buttons = new List<Button>();
        var texts = new List<Text>();
        for (var page = 1; page <= levels.Pages; page++)
        {
            var first = (page - 1) * LevelRange.LevelsPerPage + LevelRange.First;
            var last = Math.Min(first + LevelRange.LevelsPerPage - 1, levels.Last);
            var root = InstantiateIn(pageThemes[Math.Min(page, pageThemes.Length) - 1], swiper.transform);
            root.name = PageName + Number(page);
            var theme = root.GetComponent<PageTheme>();
            if (root.transform.Find("Name")?.gameObject.GetComponent<Text>() is { } title)
            {
                title.Say(title.textKey, ("first", first), ("last", last));
            }
            Arrow(root, "Previous", page > 1 ? page - 1 : null);
            Arrow(root, "Next", page < levels.Pages ? page + 1 : null);
            for (var n = first; n <= last; n++)
            {
                // A short last page keeps its cards centred.
                var x = (n - first - (last - first) / 2f) * cardSpacing;
                var levelCard = Place(card, root, "Level" + Number(n), new Vector2(x, cardY), theme);
                if (levelCard.GetComponent<Text>() is { } label) label.text = Number(n);
                var button = levelCard.GetComponent<Button>()!;
                if (loader is not null) button.onClick = [CallMethod.To(loader, nameof(SceneLoader.Load), LevelRange.BuildIndex(n))];
                buttons.Add(button);
                if (levelCard.transform.Find("Best")?.gameObject.GetComponent<Text>() is { } best) texts.Add(best);
                var board = Place(times, root, "Times" + Number(n), new Vector2(x, timesY), theme);
                if (records is not null) board.GetComponent<Button>()!.onClick = [CallMethod.To(records, nameof(LvlSelUi.ShowLeaderbaord), n)];
                if (watch is not null && records is not null && Services.TryGet<Racing.BestRuns>()?.Best(n) is not null) Beside(board, watch, root, n, theme);
            }
            if (dots is not null && dot is not null)
            {
                var pageDot = InstantiateIn(dot, dots.transform);
                pageDot.name = "Dot" + Number(page);
                if (pageDot.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = new Vector2(FirstDotX + DotSpacing * (page - 1), 0);
                if (pageDot.GetComponent<Button>() is { } press) press.onClick = [CallMethod.To(swiper, nameof(PageSwiper.Swip), page)];
            }
        }
        CentreDots(levels.Pages);
        // The swiper may go on to the next page from every page but the last, whose x is -(pages - 1) widths.
        swiper.multiplyPager = levels.Pages - 1.5f;
        if (selection is not null) selection.lvlButtons = [.. buttons];
        if (records is not null) records.timerRecT = [.. texts];
        if (menu is not null && buttons.Count > 0) menu.firstSelected = buttons[0];
    }

    /// <summary>The watch button takes the right end of the Times button's row, which gives it the room.</summary>
    private void Beside(GameObject board, Template template, GameObject page, int n, PageTheme? theme)
    {
        if (board.GetComponent<RectTransform>() is not { } times) return;
        var play = Place(template, page, "Watch" + Number(n), times.anchoredPosition, theme);
        if (play.GetComponent<RectTransform>() is not { } rect) return;
        var room = rect.sizeDelta.X + WatchGap;
        rect.anchoredPosition = new Vector2(times.anchoredPosition.X + (times.sizeDelta.X - rect.sizeDelta.X) / 2, times.anchoredPosition.Y);
        times.sizeDelta = new Vector2(times.sizeDelta.X - room, times.sizeDelta.Y);
        times.anchoredPosition = new Vector2(times.anchoredPosition.X - room / 2, times.anchoredPosition.Y);
        play.GetComponent<Button>()!.onClick = [CallMethod.To(records!, nameof(LvlSelUi.WatchBestRun), n)];
    }

    private const float WatchGap = 8;

    private GameObject Place(Template template, GameObject page, string objectName, Vector2 at, PageTheme? theme)
    {
        var placed = InstantiateIn(template, page.transform);
        placed.name = objectName;
        if (placed.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = at;
        if (theme is not null && placed.GetComponent<Button>() is { } button) theme.Paint(button);
        return placed;
    }

    /// <summary>An arrow turns to its page, and the first and last pages have none past their end.</summary>
    private void Arrow(GameObject page, string arrowName, int? to)
    {
        if (page.transform.Find(arrowName)?.gameObject is not { } arrow) return;
        if (to is { } target && arrow.GetComponent<Button>() is { } button) button.onClick = [CallMethod.To(swiper!, nameof(PageSwiper.Swip), target)];
        else arrow.SetActive(false);
    }

    /// <summary>The dots sit at the swiper's indicator places, from page 1's on; the row is centred under the pages.</summary>
    private void CentreDots(int pages)
    {
        if (dots?.transform.parent?.gameObject.GetComponent<RectTransform>() is not { } row || pages == 0) return;
        row.anchoredPosition = new Vector2(-(FirstDotX + DotSpacing * (pages - 1) / 2f), row.anchoredPosition.Y);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    void ISceneDataCheck.CheckData(DataCheck check)
    {
        // References are not filled in a checked copy: that they are set is what can be asked.
        if (!check.IsSet(this, nameof(swiper))) throw check.Fail(this, nameof(swiper), "the pages need the swiper they go in");
        if (pageThemes.Length == 0) throw check.Fail(this, nameof(pageThemes), "name at least one page template");
        if (!check.IsSet(this, nameof(card))) throw check.Fail(this, nameof(card), "name the level card's template");
        if (!check.IsSet(this, nameof(times))) throw check.Fail(this, nameof(times), "name the Times button's template");
    }
}
