using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>
/// The keys and the pad on the swiped pages of the level select. The focus may move on to a button of the next
/// page (Right past the last level of a page), and the pages follow it there with the swiper's own <c>Swip</c>; the
/// shoulders (PreviousPage, NextPage) turn one page and give the focus to the first button there.
/// </summary>
public sealed class PageFocus : Component
{
    public PageSwiper? swiper;

    private Button? followed;

    private int PageCount => swiper?.transform.childCount ?? 0;

    public override void Update()
    {
        var selected = EventSystem.selected;
        if (selected == followed) return;
        followed = selected;
        // Only a focus moved by the keys or the pad: the pointer only reaches what is on screen anyway.
        if (selected is null || !EventSystem.focusVisible) return;
        var page = PageOf(selected);
        if (page > 0 && page != PageSwiper.CurrentPage()) swiper!.Swip(page);
    }

    public void PreviousPage() => Turn(-1);

    public void NextPage() => Turn(1);

    private void Turn(int way)
    {
        var current = PageSwiper.CurrentPage();
        if (swiper is null || current < 1) return;
        var target = current + way;
        if (target < 1 || target > PageCount) return;
        swiper.Swip(target);
        var first = FirstUsable(swiper.transform.GetChild(target - 1));
        if (first is not null)
        {
            EventSystem.Select(first);
            followed = first;
        }
    }

    private static Button? FirstUsable(Transform under)
    {
        if (under.gameObject.GetComponent<Button>() is { focusable: true, isActiveAndEnabled: true } own) return own;
        foreach (var child in under.Children)
        {
            if (FirstUsable(child) is { } found) return found;
        }
        return null;
    }

    /// <summary>The 1-based page under which a button lies, or 0 outside the pages.</summary>
    private int PageOf(Button button)
    {
        if (swiper is null) return 0;
        for (var t = button.transform; t.parent is not null; t = t.parent)
        {
            if (t.parent == swiper.transform)
            {
                for (var i = 0; i < PageCount; i++)
                {
                    if (swiper.transform.GetChild(i) == t) return i + 1;
                }
            }
        }
        return 0;
    }
}
