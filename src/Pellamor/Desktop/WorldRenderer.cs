using System.Numerics;
using Pellamor.Desktop.Looks;
using Pellamor.Engine;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// Draws the world part of a frame: asks every drawable component for its look, then draws the sky and backdrop of
/// the level's theme and the looks layer by layer, each by the drawer of its name, through a camera that shows
/// <see cref="UnitsTall"/> world units of height whatever the window's size. The camera follows the look its drawer
/// says is followed, stays inside the level and shakes when the level asks. Only what the window shows is drawn:
/// a level is many screens long.
/// </summary>
internal sealed class WorldRenderer(IDraw draw, LookDrawers drawers, Art art, Fonts? fonts = null)
{
    public const float UnitsTall = 15f;

    // Room for a look's glow or shadow past its box (every drawer's reach but the everywhere ones), beyond which a
    // mechanic's fixed reach cannot be seen.
    private const float SleepersUnseenMargin = 8f;

    private static readonly int LayerCount = Enum.GetValues<WorldLayer>().Length;

    private readonly List<Component> components = new();
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private readonly WorldPen pen = new(draw, art, fonts);
    private Entry[] entries = new Entry[256];
    private int count;
    // Where the camera last looked while it had something to follow in this level, for the moments it has not.
    private Vector2 followed;
    private TileLayer? followedIn;

    public WorldRenderer(IDraw draw, Art art, Fonts? fonts = null) : this(draw, LookDrawers.Standard, art, fonts)
    {
    }

    /// <summary>Gathers by a walk of the whole tree each frame rather than from the world's kept lists: for tests that compare the two.</summary>
    public bool walksTree { get; init; } = DrawListSource.WalksTree;

    private struct Entry
    {
        public Look Look;
        public LookDrawer Drawer;
        public Component Source;
    }

    public void Draw(World world, int width, int height)
    {
        art.Fit(height);
        var unitPixels = height / UnitsTall;
        var unitsWide = width / unitPixels;
        var (themed, focus) = Gather(world, unitsWide);
        pen.Now = (float)world.Time.time;
        pen.Theme = themed is null ? Palette.Meadow : Palette.For(themed.theme);
        pen.Width = width;
        pen.Height = height;
        pen.View = new WorldView(focus.X - unitsWide / 2, focus.Y - UnitsTall / 2, focus.X + unitsWide / 2, focus.Y + UnitsTall / 2);

        BackdropPainter.Paint(pen, unitPixels);
        draw.BeginMode2D(new Rl.Camera2D(new Vector2(width / 2f, height / 2f), new Vector2(focus.X, -focus.Y), 0f, unitPixels));
        for (var layer = 0; layer < LayerCount; layer++)
        {
            for (var i = 0; i < count; i++)
            {
                ref var entry = ref entries[i];
                var drawer = entry.Drawer;
                if ((int)drawer.Layer != layer || !pen.View.Shows(entry.Look.center, entry.Look.size + drawer.Reach)) continue;
                drawer.Draw(in entry.Look, entry.Source, pen);
            }
        }
        draw.EndMode2D();
        for (var i = 0; i < count; i++) entries[i].Drawer.DrawOver(in entries[i].Look, pen);
    }

    /// <summary>
    /// What the frame draws, described, and the world point at the window's centre. The camera's aim comes from what
    /// has no fixed place (the player, the level's tiles); then only the mechanics filed near that view are added.
    /// Returns the first tile layer that names a theme.
    /// </summary>
    internal (TileLayer? Themed, Vector2 Focus) Gather(World world, float unitsWide)
    {
        if (walksTree)
        {
            // The mechanics asleep far from the player are out of any view narrower than the distance they sleep at.
            if (unitsWide + SleepersUnseenMargin <= World.AwakeDistance) world.CollectNear(components);
            else world.CollectActive(components);
            var (walkedLevel, walkedThemed) = Describe(world.Log);
            return (walkedThemed, Focus(unitsWide, walkedLevel));
        }
        world.DrawLists.Unplaced(components);
        var (level, themed) = Describe(world.Log);
        var focus = Focus(unitsWide, level);
        var reach = new Vector2(unitsWide / 2 + SleepersUnseenMargin, UnitsTall / 2 + SleepersUnseenMargin);
        world.DrawLists.Near(focus - reach, focus + reach, components);
        Describe(world.Log);
        return (themed, focus);
    }

    /// <summary>
    /// Every drawable component's look, with its drawer, in the order of the scene; a look no drawer draws is left
    /// out and said once. Returns the level (its first tile layer) and the first tile layer that names a theme.
    /// </summary>
    private (TileLayer? Level, TileLayer? Themed) Describe(ILog log)
    {
        count = 0;
        TileLayer? level = null;
        TileLayer? themed = null;
        foreach (var component in components)
        {
            if (component is TileLayer layer)
            {
                level ??= layer;
                if (themed is null && layer.theme.Length > 0) themed = layer;
            }
            if (component is not IDrawable drawable) continue;
            if (count == entries.Length) Array.Resize(ref entries, count * 2);
            ref var entry = ref entries[count];
            entry.Look = default;
            if (!drawable.Describe(ref entry.Look)) continue;
            var drawer = drawers.Find(entry.Look.name);
            if (drawer is null)
            {
                if (unknown.Add(entry.Look.name ?? "")) log.Write($"window: no drawer for the look \"{entry.Look.name}\" of '{component.gameObject.name}' ({component.GetType().Name}); it is not drawn");
                continue;
            }
            entry.Drawer = drawer;
            entry.Source = component;
            count++;
        }
        return (level, themed);
    }

    /// <summary>
    /// The world point at the centre of the window: what the camera follows, moved by a shake and kept inside the
    /// level's tiles. While nothing to follow shows (the player hidden at a death), it holds where it last looked in
    /// this level; else it rests on the left end of the level.
    /// </summary>
    private Vector2 Focus(float unitsWide, TileLayer? level)
    {
        Vector2? target = null;
        for (var i = 0; i < count; i++)
        {
            if (!entries[i].Drawer.Followed) continue;
            target = entries[i].Drawer.Focus(in entries[i].Look);
            break;
        }
        if (target is { } seen)
        {
            followed = seen;
            followedIn = level;
        }
        else if (level is not null && followedIn == level) target = followed;
        foreach (var component in components)
        {
            if (component is ScreenShake shake && target is { } shaken)
            {
                // Shaken first, then kept inside: at the level's edge a shake never shows what is past it.
                target = shaken + shake.offset;
                break;
            }
        }
        if (target is not { } focus)
        {
            if (level is null) return Vector2.Zero;
            var origin = level.transform.position;
            // The layer's lower-left corner at the window's.
            return new Vector2(origin.X + unitsWide / 2, origin.Y + UnitsTall / 2);
        }
        if (level is not null)
        {
            var origin = level.transform.position;
            var levelWidth = level.columnCount * level.cellSize;
            var levelHeight = level.rowCount * level.cellSize;
            if (levelWidth > unitsWide) focus.X = Math.Clamp(focus.X, origin.X + unitsWide / 2, origin.X + levelWidth - unitsWide / 2);
            // Down to the layer's bottom row (pits fall away out of sight), up to its top.
            var low = origin.Y + UnitsTall / 2;
            var high = MathF.Max(low, origin.Y + levelHeight - UnitsTall / 2);
            focus.Y = Math.Clamp(focus.Y, low, high);
        }
        return focus;
    }
}
