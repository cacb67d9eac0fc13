using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// What a window draws, kept by the world as objects are made, destroyed, enabled, disabled and moved, in the order
/// a walk of the loaded scenes would meet them: the world's drawables and camera shakes, and the canvas's parts. A
/// frame reads them without walking the tree; the world's mechanics with a fixed reach (<see cref="ISleepsWhenFar"/>)
/// are filed in a grid by it, so a frame takes only those near what the camera shows.
/// </summary>
public sealed class DrawLists
{
    private readonly KeptDrawList world;
    private readonly KeptDrawList canvas;

    internal DrawLists(World owner)
    {
        world = new KeptDrawList(owner, IsWorldPart, static c => c.drawnInWorld, static (c, e) => c.drawnInWorld = e, gridded: true);
        canvas = new KeptDrawList(owner, IsCanvasPart, static c => c.drawnOnCanvas, static (c, e) => c.drawnOnCanvas = e, gridded: false);
    }

    /// <summary>The enabled drawables and camera shakes of the world with no fixed reach (the player, the tile layers), in tree order: what decides where the camera looks.</summary>
    public void Unplaced(List<Component> into) => world.Anywhere(into);

    /// <summary>
    /// The enabled drawables and camera shakes of the world that can show in the box from <paramref name="min"/> to
    /// <paramref name="max"/> (world units, y up): those with no fixed reach, and those whose reach meets the box.
    /// In tree order.
    /// </summary>
    public void Near(Vector2 min, Vector2 max, List<Component> into) => world.Near(min, max, into);

    /// <summary>The canvas's enabled parts (rectangles, images, shapes, buttons, icons, texts, still pictures, on-screen controls), in tree order.</summary>
    public void Canvas(List<Component> into) => canvas.All(into);

    private static bool IsWorldPart(Component c) => c is IDrawable or ScreenShake;

    private static bool IsCanvasPart(Component c) =>
        c is RectTransform or Image or Shape or Button or Icon or Text or StillPicture or OnScreenControl;

    /// <summary>A component built with its scene: its entry made now, so the step that first shows it makes none.</summary>
    internal void Made(Component component)
    {
        if (IsWorldPart(component)) world.Made(component);
        if (IsCanvasPart(component)) canvas.Made(component);
    }

    internal void Enabled(Component component)
    {
        if (IsWorldPart(component)) world.Enabled(component);
        if (IsCanvasPart(component)) canvas.Enabled(component);
    }

    /// <summary>An object leaves the world: what it had in the lists can no longer be ordered against.</summary>
    internal void Removed(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].drawnInWorld is { placed: true }) world.Gone();
            if (components[i].drawnOnCanvas is { placed: true }) canvas.Gone();
        }
    }

    /// <summary>An object changed its place in the tree: what it and everything under it has in the lists is placed again.</summary>
    internal void Moved(GameObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].drawnInWorld is { } w) world.Requeue(w);
            if (components[i].drawnOnCanvas is { } c) canvas.Requeue(c);
        }
        var children = obj.transform.Children;
        for (var i = 0; i < children.Count; i++) Moved(children[i].gameObject);
    }
}
