using System.Collections;
using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>
/// The level-select pages side by side, one screen width apart: the container follows a horizontal drag, then
/// eases to the next, the previous or the same page, and the page dot marks where it is.
/// </summary>
public sealed class PageSwiper : Component, IDragHandler, IEndDragHandler
{
    private static readonly float[] DotX = [-100, -50, 0, 50, 100, 150, 200];

    public float percentageThresold = 0.3f;
    public float easing = 0.5f;
    public float multiplyPager = 2.5f;
    private Vector3 PanelPosition;
    public RectTransform? dot;
    private RectTransform?[] panelsTransform = [];
    private int currentPage = 1;
    private static Vector2 posPage;

    private float ScreenWidth => Screen.width;

    public override void Start()
    {
        PanelPosition = transform.position;
        SetPanels();
        SetPanelsWidth();
        posPage.X = DotX[0];
    }

    private void SetPanels()
    {
        panelsTransform = new RectTransform?[transform.childCount];
        for (var i = 0; i < panelsTransform.Length; i++) panelsTransform[i] = transform.GetChild(i).gameObject.GetComponent<RectTransform>();
    }

    private void SetPanelsWidth()
    {
        if (panelsTransform.Length == 0) return;
        var x = PageTransform(0).position.X;
        for (var i = 0; i < panelsTransform.Length; i++)
        {
            var page = PageTransform(i);
            page.position = new Vector3(x, page.position.Y, 0);
            x += ScreenWidth;
        }
    }

    // A child without its own rectangle is still a page; it is placed by its transform.
    private Transform PageTransform(int i) => panelsTransform[i]?.transform ?? transform.GetChild(i);

    public void OnDrag(PointerEventData eventData)
    {
        var offset = eventData.pressPosition.X - eventData.position.X;
        transform.position = new Vector3(PanelPosition.X - offset, PanelPosition.Y, PanelPosition.Z);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var p = (eventData.pressPosition.X - eventData.position.X) / ScreenWidth;
        if (MathF.Abs(p) < percentageThresold)
        {
            StartCoroutine(SmoothMove(transform.position, PanelPosition, easing));
            return;
        }
        var target = PanelPosition;
        if (p > 0 && PanelPosition.X > -(multiplyPager * ScreenWidth))
        {
            target.X -= ScreenWidth;
            currentPage++;
        }
        else if (p < 0 && PanelPosition.X < 0)
        {
            target.X += ScreenWidth;
            currentPage--;
        }
        PanelPosition = target;
        StartCoroutine(SmoothMove(transform.position, target, easing));
        ChangeDot_Index();
    }

    /// <summary>Smooth-step easing over <paramref name="seconds"/>; zero or less arrives in the first step.</summary>
    private IEnumerator SmoothMove(Vector3 startPos, Vector3 endPos, float seconds)
    {
        if (seconds < 0) seconds = 0;
        var t = 0f;
        while (true)
        {
            t += Time.deltaTime / seconds;
            var u = Math.Clamp(t, 0f, 1f);
            var s = 3 * u * u - 2 * u * u * u;
            transform.position = startPos + (endPos - startPos) * s;
            yield return null;
            if (!(t <= 1)) yield break;
        }
    }

    private void ChangeDot_Index()
    {
        if (dot is null) return;
        if (currentPage is >= 1 and <= 7) dot.anchoredPosition = new Vector2(DotX[currentPage - 1], dot.anchoredPosition.Y);
        posPage = dot.anchoredPosition;
    }

    /// <summary>Moves to any page, without bounds; the steps are counted at once, so a far page costs no loop.</summary>
    public void Swip(int pageIndex)
    {
        var target = PanelPosition;
        if (currentPage != pageIndex)
        {
            target.X -= (float)((long)pageIndex - currentPage) * ScreenWidth;
            currentPage = pageIndex;
            ChangeDot_Index();
        }
        PanelPosition = target;
        StartCoroutine(SmoothMove(transform.position, target, easing));
    }

    public void SetCurrentPagePos()
    {
        if (dot is not null) posPage = dot.anchoredPosition;
    }

    public static int CurrentPage()
    {
        for (var i = 0; i < DotX.Length; i++)
        {
            if (posPage.X == DotX[i]) return i + 1;
        }
        return -1;
    }
}
