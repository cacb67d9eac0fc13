using System.Numerics;
using Pellamor.Engine;
using Pellamor.Game.Controls;
using Pellamor.Game.Level;
using Pellamor.Game.Mechanics;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// Draws the world part of a frame in the theme the level's tiles name: sky and backdrop, tile layers, the solid
/// platforms, triggers (spikes, checkpoints, the finish gate, the exit, springs), shapes and particles, through a
/// camera that shows <see cref="UnitsTall"/> world units of height whatever the window's size, follows the
/// player, stays inside the level and shakes when the level asks. When the exit is off screen an arrow at the
/// window's edge points to it. The world is y up and the window y down, so every world point goes in as (x, -y).
/// Everything moving is timed by game time, so a replay draws the same frames.
/// </summary>
internal sealed class WorldRenderer(IDraw draw)
{
    public const float UnitsTall = 15f;
    public const string PlayerTag = "Player";
    // The camera looks a little above the player's feet: more of what is ahead and above, less of the ground.
    private const float LookUp = 1.5f;

    private readonly List<Component> components = new();
    private Theme theme = Palette.Meadow;
    private float now;
    private float facing = 1;

    public void Draw(World world, int width, int height)
    {
        world.CollectActive(components);
        now = (float)world.Time.time;
        theme = Palette.Meadow;
        TileLayer? level = null;
        foreach (var component in components)
        {
            if (component is TileLayer layer)
            {
                level ??= layer;
                if (layer.theme.Length > 0)
                {
                    theme = Palette.For(layer.theme);
                    break;
                }
            }
        }
        var unitPixels = height / UnitsTall;
        var unitsWide = width / unitPixels;
        var focus = Focus(unitsWide, level);
        var camera = new Rl.Camera2D(new Vector2(width / 2f, height / 2f), new Vector2(focus.X, -focus.Y), 0f, unitPixels);
        // Only what the window shows is drawn: a level is many screens long.
        var view = new View(focus.X - unitsWide / 2, focus.Y - UnitsTall / 2, focus.X + unitsWide / 2, focus.Y + UnitsTall / 2);

        draw.RectangleGradientV(0, 0, width, height, theme.SkyTop, theme.SkyBottom);
        DrawBackdrop(view, width, height, unitPixels);

        draw.BeginMode2D(camera);
        foreach (var component in components)
        {
            if (component is TileLayer layer) DrawTiles(layer, view);
        }
        foreach (var component in components)
        {
            if (component is Solid2D solid && view.Shows(solid.center, solid.size + new Vector2(0, 2))) DrawSolid(solid);
        }
        foreach (var component in components)
        {
            if (component is Collider2D { isTrigger: true } trigger && view.Shows(trigger.center, trigger.size + new Vector2(0, 8))) DrawTrigger(trigger);
        }
        // Timed spikes that are sunk have their trigger switched off: drawn from their own state.
        foreach (var component in components)
        {
            if (component is TimedSpikes spikes && !spikes.up && view.Shows(new Vector2(spikes.transform.position.X, spikes.transform.position.Y), Vector2.One)) DrawTimedSpikes(spikes);
        }
        foreach (var component in components)
        {
            // A shape on a canvas rectangle belongs to the user interface, drawn over the world.
            if (component is Shape shape && view.Shows(shape.center, shape.size) && shape.gameObject.GetComponent<RectTransform>() is null) DrawShape(shape);
        }
        foreach (var component in components)
        {
            if (component is Particles particles) DrawParticles(particles);
        }
        draw.EndMode2D();
        DrawExitPointer(view, width, height, unitPixels);
    }

    /// <summary>The world box the window shows, y up.</summary>
    private readonly record struct View(float Left, float Bottom, float Right, float Top)
    {
        // Drawings reach a little past their boxes (a checkpoint's pennant, outlines).
        private const float Margin = 1f;

        public bool Shows(Vector2 center, Vector2 size) =>
            center.X - size.X / 2 < Right + Margin && center.X + size.X / 2 > Left - Margin
            && center.Y - size.Y / 2 < Top + Margin && center.Y + size.Y / 2 > Bottom - Margin;
    }

    /// <summary>
    /// The world point at the centre of the window: the player (a little above its feet), moved by a shake and
    /// kept inside the level's tiles; else the left end of the first tile layer.
    /// </summary>
    private Vector2 Focus(float unitsWide, TileLayer? level)
    {
        Vector2? player = null;
        foreach (var component in components)
        {
            if (component.gameObject.CompareTag(PlayerTag))
            {
                var p = component.transform.position;
                player = new Vector2(p.X, p.Y + LookUp);
                break;
            }
        }
        foreach (var component in components)
        {
            if (component is ScreenShake shake && player is { } shaken)
            {
                // Shaken first, then kept inside: at the level's edge a shake never shows what is past it.
                player = shaken + shake.offset;
                break;
            }
        }
        if (player is not { } focus)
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

    // The backdrop: two rows of far shapes, each moving slower than the level, for depth.

    private void DrawBackdrop(View view, int width, int height, float unitPixels)
    {
        DrawBackdropRow(view, width, height, unitPixels, 0.2f, theme.Far, 0);
        DrawBackdropRow(view, width, height, unitPixels, 0.45f, theme.Near, 1);
    }

    private void DrawBackdropRow(View view, int width, int height, float unitPixels, float depth, Rl.Color color, int row)
    {
        // Shapes are placed every few units of a row that scrolls at `depth` of the camera's speed.
        const float Spacing = 7f;
        var scroll = view.Left * depth;
        var first = (int)MathF.Floor(scroll / Spacing) - 2;
        var last = (int)MathF.Ceiling((scroll + width / unitPixels) / Spacing) + 2;
        var lift = view.Bottom * depth * unitPixels;
        for (var i = first; i <= last; i++)
        {
            var seed = Hash(i * 7 + row * 131);
            var x = (i * Spacing - scroll) * unitPixels + seed * Spacing * unitPixels * 0.5f;
            var size = (0.6f + Hash(i * 13 + row) * 0.8f) * unitPixels * (row == 0 ? 3.2f : 2.2f);
            var baseY = height * (row == 0 ? 0.78f : 0.9f) + lift;
            switch (theme.Backdrop)
            {
                case Backdrop.Hills:
                    // Round tops rising from behind the ground; only what shows is filled, as pixels cost.
                    draw.CircleSector(new Vector2(x, baseY + size * 0.3f), size, 180, 360, 24, color);
                    if (row == 0 && Hash(i * 3) > 0.4f) DrawStar(new Vector2(x + size * 0.4f, height * 0.15f + Hash(i * 5) * height * 0.3f), unitPixels * 0.06f);
                    break;
                case Backdrop.Caverns:
                    // Teeth hanging from the roof and rising from the floor.
                    var top = -lift * 0.3f;
                    ScreenTriangle(new Vector2(x - size * 0.35f, top), new Vector2(x, top + size * 1.5f), new Vector2(x + size * 0.35f, top), color);
                    ScreenTriangle(new Vector2(x + size * 0.6f - size * 0.3f, baseY + size * 0.2f), new Vector2(x + size * 0.6f + size * 0.3f, baseY + size * 0.2f), new Vector2(x + size * 0.6f, baseY - size * 0.9f), color);
                    if (row == 1 && Hash(i * 11) > 0.6f) draw.Circle(new Vector2(x + size * 0.6f, baseY - size * 0.9f), unitPixels * 0.08f, Palette.Fade(theme.GroundTop, 0.5f));
                    break;
                case Backdrop.Works:
                    var w = size * 0.9f;
                    var h = size * (1.2f + Hash(i * 17) * 1.4f);
                    draw.Rectangle(new Rl.Rectangle(x - w / 2, baseY - h, w, height), color);
                    if (Hash(i * 19 + row) > 0.5f) draw.Rectangle(new Rl.Rectangle(x + w * 0.15f, baseY - h - size * 0.8f, w * 0.18f, size * 0.8f), color);
                    if (row == 1)
                    {
                        // Lit windows, a few to a building.
                        for (var k = 0; k < 3; k++)
                        {
                            if (Hash(i * 23 + k) > 0.55f) draw.Rectangle(new Rl.Rectangle(x - w * 0.3f + k * w * 0.25f, baseY - h * 0.8f, w * 0.12f, w * 0.12f), Palette.Fade(theme.GroundTop, 0.35f));
                        }
                    }
                    break;
                case Backdrop.Clouds:
                    var y = height * (row == 0 ? 0.55f : 0.8f) + lift * 0.5f - Hash(i * 29) * height * 0.25f;
                    draw.Circle(new Vector2(x, y), size * 0.5f, color);
                    draw.Circle(new Vector2(x + size * 0.45f, y + size * 0.1f), size * 0.38f, color);
                    draw.Circle(new Vector2(x - size * 0.45f, y + size * 0.12f), size * 0.32f, color);
                    draw.Rectangle(new Rl.Rectangle(x - size * 0.75f, y + size * 0.1f, size * 1.5f, size * 0.35f), color);
                    if (row == 0 && Hash(i * 31) > 0.3f) DrawStar(new Vector2(x - size, height * 0.1f + Hash(i * 37) * height * 0.25f), unitPixels * 0.05f);
                    break;
            }
        }
    }

    private void DrawStar(Vector2 at, float radius)
    {
        var twinkle = 0.55f + 0.45f * MathF.Sin(now * 2.1f + at.X * 0.37f);
        draw.Circle(at, radius, new Rl.Color(230, 236, 255, (int)(150 * twinkle)));
    }

    /// <summary>A steady pseudo-random 0..1 for a whole number: the same backdrop every frame.</summary>
    private static float Hash(int n)
    {
        var h = (uint)n * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xffff) / 65536f;
    }

    // Tiles.

    private void DrawTiles(TileLayer layer, View view)
    {
        var cell = layer.cellSize;
        if (cell <= 0) return;
        var origin = layer.transform.position;
        // The cells under the view, one more on every side; row 0 is the top row.
        var firstColumn = Math.Max(0, (int)MathF.Floor((view.Left - origin.X) / cell) - 1);
        var lastColumn = (int)MathF.Ceiling((view.Right - origin.X) / cell) + 1;
        var lowest = (int)MathF.Floor((view.Bottom - origin.Y) / cell) - 1;
        var highest = (int)MathF.Ceiling((view.Top - origin.Y) / cell) + 1;
        var firstRow = Math.Max(0, layer.rowCount - 1 - highest);
        var lastRow = Math.Min(layer.rowCount - 1, layer.rowCount - 1 - lowest);
        for (var row = firstRow; row <= lastRow; row++)
        {
            var end = Math.Min(lastColumn, layer.rows[row].Length - 1);
            for (var column = firstColumn; column <= end; column++)
            {
                var kind = layer.KindAt(column, row);
                if (kind is null) continue;
                var corner = layer.CellCorner(column, row);
                if (kind.hazard && kind.style == "lava") DrawLava(layer, column, row, corner, cell);
                else if (kind.hazard) DrawSpikes(corner.X, corner.Y, cell, cell * 0.6f);
                else if (kind.solid) DrawSolidTile(layer, kind, column, row, corner, cell);
                else
                {
                    var (fill, _, _) = Palette.Solid(theme, kind.style);
                    draw.Rectangle(WorldRect(corner.X, corner.Y, cell, cell), fill with { A = 90 });
                }
            }
        }
    }

    /// <summary>A solid cell: its fill, an edge only where it meets open air, and a top strip (grass, moss, plate) on top.</summary>
    private void DrawSolidTile(TileLayer layer, TileKind kind, int column, int row, Vector2 corner, float cell)
    {
        var (fill, edge, top) = Palette.Solid(theme, kind.style);
        draw.Rectangle(WorldRect(corner.X, corner.Y, cell, cell), fill);
        var line = cell * 0.06f;
        var open = layer.KindAt(column, row - 1) is null;
        if (kind.grip)
        {
            if (open) draw.Rectangle(WorldRect(corner.X, corner.Y + cell * 0.8f, cell, cell * 0.2f), theme.GroundTop);
            // Ridges to hold on to, on both faces.
            for (var k = 0; k < 3; k++)
            {
                var y = corner.Y + cell * (0.2f + k * 0.3f);
                draw.Line(Point(new Vector2(corner.X + cell * 0.08f, y)), Point(new Vector2(corner.X + cell * 0.3f, y + cell * 0.12f)), line * 1.5f, edge);
                draw.Line(Point(new Vector2(corner.X + cell * 0.92f, y)), Point(new Vector2(corner.X + cell * 0.7f, y + cell * 0.12f)), line * 1.5f, edge);
            }
            return;
        }
        if (!layer.IsSolid(column - 1, row)) draw.Rectangle(WorldRect(corner.X, corner.Y, line, cell), edge);
        if (!layer.IsSolid(column + 1, row)) draw.Rectangle(WorldRect(corner.X + cell - line, corner.Y, line, cell), edge);
        if (!layer.IsSolid(column, row + 1) && row + 1 < layer.rowCount) draw.Rectangle(WorldRect(corner.X, corner.Y, cell, line), edge);
        if (kind.style != "ground")
        {
            // Blocks are laid as bricks: a seam across, and one up the middle.
            draw.Rectangle(WorldRect(corner.X, corner.Y + cell * 0.47f, cell, line * 0.8f), edge);
            draw.Rectangle(WorldRect(corner.X + cell * ((row & 1) == 0 ? 0.5f : 0.15f), corner.Y, line * 0.8f, cell * 0.47f), edge);
        }
        else if (((column * 7 + row * 3) & 7) == 0)
        {
            // A pebble here and there, so a wide stretch of ground is not flat colour.
            draw.Circle(Point(new Vector2(corner.X + cell * 0.3f, corner.Y + cell * 0.35f)), cell * 0.08f, edge);
        }
        if (!open) return;
        draw.Rectangle(WorldRect(corner.X, corner.Y + cell * 0.8f, cell, cell * 0.2f), top);
        if (kind.style == "ground" && theme.Backdrop == Backdrop.Hills)
        {
            // Tufts of grass over the edge of the strip.
            Triangle(new Vector2(corner.X + cell * 0.15f, corner.Y + cell * 0.8f), new Vector2(corner.X + cell * 0.35f, corner.Y + cell * 0.8f), new Vector2(corner.X + cell * 0.25f, corner.Y + cell * 1.02f), top);
            Triangle(new Vector2(corner.X + cell * 0.6f, corner.Y + cell * 0.8f), new Vector2(corner.X + cell * 0.8f, corner.Y + cell * 0.8f), new Vector2(corner.X + cell * 0.7f, corner.Y + cell * 1.06f), top);
        }
        else if (theme.Backdrop == Backdrop.Works)
        {
            draw.Circle(Point(new Vector2(corner.X + cell * 0.2f, corner.Y + cell * 0.9f)), cell * 0.04f, fill);
            draw.Circle(Point(new Vector2(corner.X + cell * 0.8f, corner.Y + cell * 0.9f)), cell * 0.04f, fill);
        }
    }

    /// <summary>Lava: a hot body with a bright, slowly rolling surface, which also sheds a glow into the air.</summary>
    private void DrawLava(TileLayer layer, int column, int row, Vector2 corner, float cell)
    {
        draw.Rectangle(WorldRect(corner.X, corner.Y, cell, cell), theme.Lava);
        if (layer.KindAt(column, row - 1)?.hazard == true) return;
        draw.Rectangle(WorldRect(corner.X, corner.Y + cell, cell, cell * 0.6f), Palette.Fade(theme.LavaGlow, 0.12f));
        var phase = now * 2.2f + column * 0.9f;
        var crest = cell * (0.82f + 0.08f * MathF.Sin(phase));
        draw.Rectangle(WorldRect(corner.X, corner.Y + cell * 0.7f, cell, crest - cell * 0.7f), theme.LavaGlow);
        // A bubble rises and bursts now and then.
        var bubble = (now * 0.7f + Hash(column) * 3) % 3f;
        if (bubble < 0.6f) draw.Circle(Point(new Vector2(corner.X + cell * (0.3f + 0.4f * Hash(column * 5)), corner.Y + crest + bubble * 0.2f)), cell * 0.09f * (1 - bubble), theme.LavaGlow);
    }

    // Solid boxes: moving, falling and belt platforms, and crushers.

    private void DrawSolid(Solid2D solid)
    {
        if (!solid.collidable) return;
        var c = solid.center;
        var size = solid.size;
        var obj = solid.gameObject;
        if (obj.GetComponent<FallingPlatform>() is { } falling)
        {
            DrawCrumble(c + new Vector2(falling.shakeOffset, 0), size, falling);
            return;
        }
        if (obj.GetComponent<Conveyor>() is { } belt)
        {
            DrawBelt(c, size, belt.speed);
            return;
        }
        var lift = obj.GetComponent<MovingPlatform>();
        if (lift is not null && size.Y >= 1.5f)
        {
            DrawCrusher(c, size);
            return;
        }
        if (lift is not null) DrawRail(lift, solid);
        var box = WorldRect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
        draw.Rectangle(WorldRect(c.X - size.X / 2 + 0.08f, c.Y - size.Y / 2 - 0.12f, size.X, size.Y), Palette.Shadow);
        draw.RoundedRectangle(box, 0.5f, 6, theme.Platform);
        draw.Rectangle(WorldRect(c.X - size.X / 2 + 0.1f, c.Y + size.Y / 2 - 0.14f, size.X - 0.2f, 0.1f), theme.PlatformTop);
        // Bolts at both ends, and arrows of its way while it moves: the motion reads without the colour.
        draw.Circle(Point(new Vector2(c.X - size.X / 2 + 0.25f, c.Y - 0.04f)), 0.07f, theme.PlatformTop);
        draw.Circle(Point(new Vector2(c.X + size.X / 2 - 0.25f, c.Y - 0.04f)), 0.07f, theme.PlatformTop);
        if (lift is { heading: not 0 })
        {
            var way = Vector2.Normalize(lift.travel) * lift.heading;
            var tip = c + way * 0.3f;
            var side = new Vector2(-way.Y, way.X) * 0.16f;
            Triangle(tip, c - way * 0.05f + side, c - way * 0.05f - side, theme.PlatformTop);
        }
    }

    /// <summary>A faint dotted line along a lift's way, so where it goes can be read before it goes there.</summary>
    private void DrawRail(MovingPlatform lift, Solid2D solid)
    {
        var from = lift.PositionAt(0);
        var to = lift.PositionAt(1);
        var offset = solid.offset;
        var a = new Vector2(from.X + offset.X, from.Y + offset.Y);
        var b = new Vector2(to.X + offset.X, to.Y + offset.Y);
        var length = Vector2.Distance(a, b);
        if (length < 0.5f) return;
        var dots = (int)(length / 0.5f);
        for (var i = 0; i <= dots; i++) draw.Circle(Point(Vector2.Lerp(a, b, i / (float)dots)), 0.05f, Palette.Fade(theme.PlatformTop, 0.35f));
    }

    /// <summary>Planks with a crack, shaking before they fall, fading back in when they return.</summary>
    private void DrawCrumble(Vector2 c, Vector2 size, FallingPlatform falling)
    {
        var alpha = falling.sinceBack;
        var left = c.X - size.X / 2;
        var bottom = c.Y - size.Y / 2;
        var planks = Math.Max(1, (int)MathF.Round(size.X / 0.5f));
        var plank = size.X / planks;
        var fill = falling.phase == FallingPlatform.Phase.Resting ? theme.Platform : Palette.Mix(theme.Platform, Palette.Hazard, 0.35f);
        for (var i = 0; i < planks; i++)
        {
            var drop = falling.phase == FallingPlatform.Phase.Shaking ? (i % 2) * 0.03f : 0;
            draw.Rectangle(WorldRect(left + i * plank + 0.02f, bottom - drop, plank - 0.04f, size.Y), Palette.Fade(fill, alpha));
            draw.Rectangle(WorldRect(left + i * plank + 0.02f, bottom + size.Y - 0.1f - drop, plank - 0.04f, 0.08f), Palette.Fade(theme.PlatformTop, alpha));
        }
        // The crack that says it will not hold.
        var crack = Palette.Fade(Palette.Shadow with { A = 160 }, alpha);
        draw.Line(Point(new Vector2(c.X - 0.1f, bottom + size.Y)), Point(new Vector2(c.X + 0.05f, bottom + size.Y * 0.45f)), 0.05f, crack);
        draw.Line(Point(new Vector2(c.X + 0.05f, bottom + size.Y * 0.45f)), Point(new Vector2(c.X - 0.05f, bottom)), 0.05f, crack);
    }

    /// <summary>A belt: a dark band between two rollers, chevrons running the way it carries.</summary>
    private void DrawBelt(Vector2 c, Vector2 size, float speed)
    {
        var left = c.X - size.X / 2;
        var bottom = c.Y - size.Y / 2;
        var top = bottom + size.Y;
        draw.RoundedRectangle(WorldRect(left, bottom + size.Y * 0.2f, size.X, size.Y * 0.8f), 0.6f, 8, theme.Belt);
        draw.Circle(Point(new Vector2(left + 0.4f, top - 0.4f)), 0.28f, theme.BeltMark);
        draw.Circle(Point(new Vector2(left + size.X - 0.4f, top - 0.4f)), 0.28f, theme.BeltMark);
        var dir = MathF.Sign(speed);
        if (dir == 0) return;
        const float Pitch = 1f;
        var shift = (now * speed) % Pitch;
        if (shift < 0) shift += Pitch;
        for (var x = left + 0.8f + shift; x < left + size.X - 0.8f; x += Pitch)
        {
            var tip = new Vector2(x + dir * 0.18f, top - 0.12f);
            Triangle(tip, new Vector2(x - dir * 0.12f, top - 0.02f), new Vector2(x - dir * 0.12f, top - 0.22f), theme.BeltMark);
        }
    }

    /// <summary>A crusher: a heavy block, striped, with teeth along its underside in the hazard colour.</summary>
    private void DrawCrusher(Vector2 c, Vector2 size)
    {
        var left = c.X - size.X / 2;
        var bottom = c.Y - size.Y / 2;
        // Its chain up to the ceiling.
        draw.Rectangle(WorldRect(c.X - 0.08f, bottom + size.Y, 0.16f, 20), theme.BlockEdge);
        draw.Rectangle(WorldRect(left, bottom, size.X, size.Y), theme.Block);
        draw.RectangleLines(WorldRect(left, bottom, size.X, size.Y), 0.08f, theme.BlockEdge);
        for (var i = 0; i < 3; i++) draw.Line(Point(new Vector2(left + 0.2f + i * 0.6f, bottom + size.Y - 0.2f)), Point(new Vector2(left + 0.6f + i * 0.6f, bottom + 0.35f)), 0.12f, Palette.Fade(Palette.Hazard, 0.7f));
        DrawTeeth(left, bottom, size.X, -0.35f);
    }

    // Triggers.

    private void DrawTrigger(Collider2D trigger)
    {
        var c = trigger.center;
        var size = trigger.size;
        var left = c.X - size.X / 2;
        var bottom = c.Y - size.Y / 2;
        var obj = trigger.gameObject;
        if (obj.GetComponent<MoveToNextLevel>() is not null)
        {
            DrawExit(c.X, bottom, size.Y);
            return;
        }
        if (obj.GetComponent<Spring>() is { } spring)
        {
            DrawSpring(c.X, bottom, spring);
            return;
        }
        switch (trigger.tag)
        {
            case "Hazard":
                if (obj.GetComponent<TimedSpikes>() is { } timed) DrawTeeth(left, bottom, size.X, size.Y * timed.raised);
                else DrawSpikes(left, bottom, size.X, size.Y);
                break;
            case "CP":
                DrawCheckpoint(c.X, bottom, size.Y, obj.GetComponent<CheckpointLight>());
                break;
            case "LastCheckpoint":
                DrawGoal(left, bottom, size.X, size.Y);
                break;
            default:
                draw.RectangleLines(WorldRect(left, bottom, size.X, size.Y), 0.06f, Palette.OtherTrigger);
                break;
        }
    }

    /// <summary>A row of teeth about half a unit wide each, filling the box from its bottom edge.</summary>
    private void DrawSpikes(float left, float bottom, float width, float height) => DrawTeeth(left, bottom, width, height);

    /// <summary>Teeth along a base; a negative height points them down.</summary>
    private void DrawTeeth(float left, float bottom, float width, float height)
    {
        if (MathF.Abs(height) < 0.02f) return;
        var teeth = Math.Max(1, (int)MathF.Round(width / 0.5f));
        var tooth = width / teeth;
        for (var i = 0; i < teeth; i++)
        {
            var x = left + i * tooth;
            var apex = new Vector2(x + tooth / 2, bottom + height);
            var baseLeft = new Vector2(x, bottom);
            var baseRight = new Vector2(x + tooth, bottom);
            Triangle(apex, baseLeft, baseRight, Palette.Hazard);
            draw.Line(Point(baseLeft), Point(apex), 0.05f, Palette.HazardEdge);
            draw.Line(Point(apex), Point(baseRight), 0.05f, Palette.HazardEdge);
        }
    }

    /// <summary>
    /// Sunk spikes: a grate in the floor with the teeth's outlines faintly over it, so where they will come out
    /// shows; while a warning is on, the tips blink just out of the grate.
    /// </summary>
    private void DrawTimedSpikes(TimedSpikes spikes)
    {
        var p = spikes.transform.position;
        var left = p.X - 0.5f;
        draw.Rectangle(WorldRect(left + 0.04f, p.Y, 0.92f, 0.1f), Palette.Shadow with { A = 140 });
        for (var k = 0; k < 2; k++)
        {
            var x = left + k * 0.5f;
            var apex = Point(new Vector2(x + 0.25f, p.Y + 0.45f));
            draw.Line(Point(new Vector2(x + 0.04f, p.Y + 0.05f)), apex, 0.04f, Palette.HazardWarn with { A = 70 });
            draw.Line(apex, Point(new Vector2(x + 0.46f, p.Y + 0.05f)), 0.04f, Palette.HazardWarn with { A = 70 });
        }
        if (spikes.raised > 0.02f) DrawTeeth(left, p.Y, 1, 0.5f * spikes.raised);
        else if (spikes.warning && ((int)(now * 12) & 1) == 0) DrawTeeth(left, p.Y, 1, 0.16f);
    }

    /// <summary>
    /// A post with a pennant. Untouched: the pennant hangs low, an outline on a grey post. Lit: it has run up the
    /// post and is filled, with a glow, and a ring spreads from it for a moment after the touch.
    /// </summary>
    private void DrawCheckpoint(float x, float bottom, float height, CheckpointLight? light)
    {
        var top = bottom + height;
        var lit = light?.lit == true;
        var since = light?.sinceLit ?? 0;
        draw.Rectangle(WorldRect(x - 0.3f, bottom, 0.6f, 0.12f), lit ? Palette.Post : Palette.PostDark);
        draw.Rectangle(WorldRect(x - 0.06f, bottom, 0.12f, height), lit ? Palette.Post : Palette.PostDark);
        var raise = lit ? MathF.Min(1, since / 0.25f) : 0;
        var flagTop = bottom + height * 0.55f + (top - bottom - height * 0.55f) * raise;
        var a = new Vector2(x + 0.06f, flagTop);
        var b = new Vector2(x + 0.06f, flagTop - 0.6f);
        var wave = lit ? 0.08f * MathF.Sin(now * 5) : 0;
        var tip = new Vector2(x + 0.85f, flagTop - 0.3f + wave);
        if (lit)
        {
            draw.Circle(Point(new Vector2(x + 0.35f, flagTop - 0.3f)), 0.75f, Palette.FlagGlow);
            Triangle(a, b, tip, Palette.Flag);
            if (since < 0.6f)
            {
                var r = 0.4f + since * 3.5f;
                draw.Ring(Point(new Vector2(x, bottom + height * 0.6f)), r, r + 0.08f, 0, 360, 32, Palette.Fade(Palette.Flag, 1 - since / 0.6f));
            }
        }
        else
        {
            draw.Line(Point(a), Point(b), 0.07f, Palette.Flag);
            draw.Line(Point(b), Point(tip), 0.07f, Palette.Flag);
            draw.Line(Point(tip), Point(a), 0.07f, Palette.Flag);
        }
    }

    /// <summary>The finish: two posts under a banner of black and white squares.</summary>
    private void DrawGoal(float left, float bottom, float width, float height)
    {
        var x0 = left - 0.3f;
        var x1 = left + width + 0.3f;
        draw.Rectangle(WorldRect(x0 - 0.08f, bottom, 0.16f, height), Palette.Goal);
        draw.Rectangle(WorldRect(x1 - 0.08f, bottom, 0.16f, height), Palette.Goal);
        const int Columns = 4;
        var square = (x1 - x0) / Columns;
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < Columns; col++)
            {
                var color = ((row + col) & 1) == 0 ? Palette.Goal : Palette.GoalDark;
                draw.Rectangle(WorldRect(x0 + col * square, bottom + height - (row + 1) * square, square, square), color);
            }
        }
    }

    /// <summary>
    /// The exit: an arched doorway with a bright core, a ring turning round it and a column of light rising from it
    /// high into the sky, so it can be seen from far off.
    /// </summary>
    private void DrawExit(float x, float bottom, float height)
    {
        var pulse = 0.5f + 0.5f * MathF.Sin(now * 3);
        draw.Rectangle(WorldRect(x - 0.6f, bottom, 1.2f, 40), Palette.Fade(Palette.ExitGlow, 0.6f + 0.4f * pulse));
        draw.Rectangle(WorldRect(x - 0.25f, bottom, 0.5f, 40), Palette.Fade(Palette.ExitGlow, 0.8f));
        var center = new Vector2(x, bottom + height * 0.55f);
        draw.Circle(Point(center), 1.5f + 0.15f * pulse, Palette.ExitGlow);
        var door = WorldRect(x - 0.6f, bottom, 1.2f, height * 0.9f);
        draw.RoundedRectangle(door, 1f, 12, Palette.Exit);
        draw.RoundedRectangle(WorldRect(x - 0.42f, bottom, 0.84f, height * 0.8f), 1f, 12, Palette.ExitCore);
        var spin = now * 120;
        for (var k = 0; k < 3; k++)
        {
            var start = spin + k * 120;
            draw.Ring(Point(center), 1.05f, 1.2f, start, start + 70, 12, Palette.Exit);
        }
    }

    /// <summary>A spring: a coil under a pad, squashed for a moment when it throws and stretching back.</summary>
    private void DrawSpring(float x, float bottom, Spring spring)
    {
        var since = spring.sinceLaunch;
        var stretch = since < 0.3f ? 0.35f + 0.65f * (since / 0.3f) + 0.2f * MathF.Sin(since * 40) * (1 - since / 0.3f) : 1;
        var height = 0.45f * stretch;
        for (var i = 0; i < 3; i++)
        {
            var y0 = bottom + height * i / 3;
            var y1 = bottom + height * (i + 1) / 3;
            draw.Line(Point(new Vector2(x - 0.3f, y0)), Point(new Vector2(x + 0.3f, (y0 + y1) / 2)), 0.07f, Palette.Spring);
            draw.Line(Point(new Vector2(x + 0.3f, (y0 + y1) / 2)), Point(new Vector2(x - 0.3f, y1)), 0.07f, Palette.Spring);
        }
        draw.RoundedRectangle(WorldRect(x - 0.45f, bottom + height, 0.9f, 0.16f), 0.6f, 6, Palette.SpringPad);
        // An arrow over the pad: this throws upwards.
        var bob = 0.1f * MathF.Sin(now * 4);
        Triangle(new Vector2(x, bottom + height + 0.75f + bob), new Vector2(x - 0.2f, bottom + height + 0.45f + bob), new Vector2(x + 0.2f, bottom + height + 0.45f + bob), Palette.Fade(Palette.Spring, 0.7f));
    }

    // Shapes and particles.

    private void DrawShape(Shape shape)
    {
        var c = shape.center;
        var box = WorldRect(c.X - shape.size.X / 2, c.Y - shape.size.Y / 2, shape.size.X, shape.size.Y);
        var color = Palette.From(shape.color);
        var onPlayer = shape.transform.parent?.gameObject.CompareTag(PlayerTag) == true;
        var copy = shape.gameObject.GetComponent<Afterimage>() is not null;
        if (!onPlayer && !copy)
        {
            draw.Rectangle(box, color);
            return;
        }
        draw.RoundedRectangle(box, 0.45f, 8, color);
        if (copy) return;
        // The player: an outline and eyes that look where it runs.
        UpdateFacing(shape);
        draw.RoundedRectangleLines(box, 0.45f, 8, 0.06f, Palette.PlayerEdge);
        var eyeY = c.Y + shape.size.Y * 0.22f;
        var eyeX = c.X + facing * shape.size.X * 0.16f;
        draw.Rectangle(WorldRect(eyeX - 0.13f, eyeY - 0.1f, 0.08f, 0.2f), Palette.PlayerEye);
        draw.Rectangle(WorldRect(eyeX + 0.07f, eyeY - 0.1f, 0.08f, 0.2f), Palette.PlayerEye);
    }

    private void UpdateFacing(Shape shape)
    {
        var machine = shape.transform.parent!.gameObject.GetComponent<Engine.StateMachines.StateMachine>();
        if (machine is null) return;
        foreach (var state in machine.states)
        {
            foreach (var action in state.update)
            {
                if (action is Platformer movement && MathF.Abs(movement.velocity.X) > 0.5f) facing = MathF.Sign(movement.velocity.X);
            }
        }
    }

    private void DrawParticles(Particles particles)
    {
        var color = Palette.From(particles.color);
        foreach (var speck in particles.alive)
        {
            var left = 1 - speck.progress;
            var size = particles.size * (0.3f + 0.7f * left);
            draw.Rectangle(WorldRect(speck.position.X - size / 2, speck.position.Y - size / 2, size, size), Palette.Fade(color, left));
        }
    }

    /// <summary>While the exit is out of sight, an arrow on the window's edge points the way to it.</summary>
    private void DrawExitPointer(View view, int width, int height, float unitPixels)
    {
        Vector2? exit = null;
        foreach (var component in components)
        {
            if (component is MoveToNextLevel move)
            {
                var p = move.transform.position;
                exit = new Vector2(p.X, p.Y + 1.5f);
                break;
            }
        }
        if (exit is not { } target || (target.X > view.Left && target.X < view.Right && target.Y > view.Bottom && target.Y < view.Top)) return;
        var centre = new Vector2((view.Left + view.Right) / 2, (view.Bottom + view.Top) / 2);
        var way = Vector2.Normalize(target - centre);
        // Where the line from the centre to the exit leaves the window, pulled in a little.
        var halfW = width / 2f - 40;
        var halfH = height / 2f - 40;
        var scale = MathF.Min(MathF.Abs(way.X) > 1e-4f ? halfW / MathF.Abs(way.X) : float.MaxValue, MathF.Abs(way.Y) > 1e-4f ? halfH / MathF.Abs(way.Y) : float.MaxValue);
        var screen = new Vector2(width / 2f + way.X * scale, height / 2f - way.Y * scale);
        var dir = new Vector2(way.X, -way.Y);
        var side = new Vector2(-dir.Y, dir.X);
        var bob = 4 * MathF.Sin(now * 4);
        var tip = screen + dir * (16 + bob);
        var back = screen - dir * (10 - bob);
        draw.Circle(screen, 26, Palette.Fade(Palette.Exit, 0.35f));
        ScreenTriangle(tip, back + side * 14, back - side * 14, Palette.Exit);
    }

    /// <summary>A filled triangle from window points in any order.</summary>
    private void ScreenTriangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color)
    {
        var turn = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (turn > 0) (b, c) = (c, b);
        draw.Triangle(a, b, c, color);
    }

    /// <summary>A filled triangle from world points in any order (raylib fills only counter-clockwise ones).</summary>
    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color)
    {
        var (pa, pb, pc) = (Point(a), Point(b), Point(c));
        var turn = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (turn > 0) (pb, pc) = (pc, pb);
        draw.Triangle(pa, pb, pc, color);
    }

    private static Vector2 Point(Vector2 world) => new(world.X, -world.Y);

    /// <summary>The window rectangle of a world box given by its lower-left corner.</summary>
    private static Rl.Rectangle WorldRect(float left, float bottom, float width, float height) => new(left, -(bottom + height), width, height);
}
