using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// The canvas parts the event system works with, in drawing order: what the pointer can touch, the buttons and the
/// menu panels. They are sorted again from the lifecycle's list of interface parts only when that list changed or
/// an object moved in the tree: the rest of the tree is never walked.
/// </summary>
internal sealed class UiParts
{
    private readonly World world;
    private readonly List<Component> parts = new();
    private readonly List<(GameObject Obj, RectTransform Rect)> targets = new();
    private readonly Comparison<Component> treeOrder;
    private int collectedVersion = -1;
    private int allButtonsVersion = -1;

    public UiParts(World world)
    {
        this.world = world;
        treeOrder = (a, b) => TreeOrder.Compare(world.SceneManager.LoadedScenes, a, b);
    }

    /// <summary>The active buttons with a place on the canvas.</summary>
    public List<Button> buttons { get; } = new();

    public List<MenuPanel> panels { get; } = new();

    /// <summary>What the pointer can touch, one object each, in drawing order.</summary>
    public IReadOnlyList<(GameObject Obj, RectTransform Rect)> Targets => targets;

    /// <summary>Every active button, placed or not: the end of a step looks them all.</summary>
    public List<Button> allButtons { get; } = new();

    /// <summary>Room for this many parts in every list, made with a scene's load so a panel's showing grows none of them.</summary>
    public void Reserve(int count)
    {
        parts.EnsureCapacity(count);
        targets.EnsureCapacity(count);
        buttons.EnsureCapacity(count);
        panels.EnsureCapacity(count);
        allButtons.EnsureCapacity(count);
    }

    public void Collect()
    {
        if (collectedVersion == world.Lifecycle.version) return;
        collectedVersion = world.Lifecycle.version;
        SortedParts();
        targets.Clear();
        buttons.Clear();
        panels.Clear();
        GameObject? last = null;
        foreach (var part in parts)
        {
            switch (part)
            {
                case Button button when part.gameObject.GetComponent<RectTransform>() is not null:
                    buttons.Add(button);
                    break;
                case MenuPanel panel:
                    panels.Add(panel);
                    break;
            }
            // One target per object, at its place in drawing order.
            if (part.gameObject == last) continue;
            if (part is Button or IDragHandler or Shape || part is Image { raycastTarget: true })
            {
                if (part.gameObject.GetComponent<RectTransform>() is { } rect)
                {
                    targets.Add((part.gameObject, rect));
                    last = part.gameObject;
                }
            }
        }
    }

    public void CollectAllButtons()
    {
        if (allButtonsVersion == world.Lifecycle.version) return;
        allButtonsVersion = world.Lifecycle.version;
        SortedParts();
        allButtons.Clear();
        foreach (var part in parts)
        {
            if (part is Button button) allButtons.Add(button);
        }
    }

    private void SortedParts()
    {
        parts.Clear();
        parts.AddRange(world.Lifecycle.UserInterface);
        parts.Sort(treeOrder);
    }

    /// <summary>The topmost target under a point, if the top panel lets the pointer reach it.</summary>
    public GameObject? HitAt(Vector2 point, MenuPanel? top)
    {
        var (width, height) = (world.Screen.width, world.Screen.height);
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var (obj, rect) = targets[i];
            var r = rect.GetScreenRect(width, height);
            if (point.X < r.x || point.Y < r.y || point.X >= r.x + r.width || point.Y >= r.y + r.height) continue;
            // Covered by a part outside the top panel (an overlay of its own, a banner): nothing is reached.
            return InScope(obj, top) ? obj : null;
        }
        return null;
    }

    /// <summary>Whether an object lies within the top panel (anything does while no panel is shown).</summary>
    public static bool InScope(GameObject obj, MenuPanel? top)
    {
        if (top is null) return true;
        for (var t = obj.transform; t is not null; t = t.parent)
        {
            if (t.gameObject == top.gameObject) return true;
        }
        return false;
    }

    public Vector2 Center(Button button)
    {
        var r = button.gameObject.GetComponent<RectTransform>()!.GetScreenRect(world.Screen.width, world.Screen.height);
        return new Vector2(r.centerX, r.centerY);
    }

    public bool OnScreen(Button button)
    {
        var r = button.gameObject.GetComponent<RectTransform>()!.GetScreenRect(world.Screen.width, world.Screen.height);
        return r.x + r.width > 0 && r.y + r.height > 0 && r.x < world.Screen.width && r.y < world.Screen.height;
    }
}
