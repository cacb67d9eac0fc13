using System.Numerics;
using Pellamor.Engine;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// Draws the world part of a frame: sky, tile layers, trigger placeholders and shapes, through a camera that
/// shows <see cref="UnitsTall"/> world units of height whatever the window's size. The world is y up and the
/// window y down, so every world point goes in as (x, -y).
/// </summary>
internal sealed class WorldRenderer(IDraw draw)
{
    public const float UnitsTall = 15f;
    public const string PlayerTag = "Player";

    private readonly List<Component> components = new();

    public void Draw(World world, int width, int height)
    {
        draw.RectangleGradientV(0, 0, width, height, Palette.SkyTop, Palette.SkyBottom);
        world.CollectActive(components);
        var unitPixels = height / UnitsTall;
        var unitsWide = width / unitPixels;
        var focus = Focus(unitsWide);
        var camera = new Rl.Camera2D(new Vector2(width / 2f, height / 2f), new Vector2(focus.X, -focus.Y), 0f, unitPixels);
        // Only what the window shows is drawn: a level is many screens long.
        var view = new View(focus.X - unitsWide / 2, focus.Y - UnitsTall / 2, focus.X + unitsWide / 2, focus.Y + UnitsTall / 2);

        draw.BeginMode2D(camera);
        foreach (var component in components)
        {
            if (component is TileLayer layer) DrawTiles(layer, view);
        }
        foreach (var component in components)
        {
            if (component is Collider2D { isTrigger: true } trigger && view.Shows(trigger.center, trigger.size)) DrawTrigger(trigger);
        }
        foreach (var component in components)
        {
            // A shape on a canvas rectangle belongs to the user interface, drawn over the world.
            if (component is Shape shape && view.Shows(shape.center, shape.size) && shape.gameObject.GetComponent<RectTransform>() is null) DrawShape(shape);
        }
        draw.EndMode2D();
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

    /// <summary>The world point at the centre of the window: the player, else the left end of the first tile layer.</summary>
    private Vector2 Focus(float unitsWide)
    {
        foreach (var component in components)
        {
            if (component.gameObject.CompareTag(PlayerTag))
            {
                var p = component.transform.position;
                return new Vector2(p.X, p.Y);
            }
        }
        foreach (var component in components)
        {
            if (component is TileLayer layer)
            {
                var origin = layer.transform.position;
                // The layer's lower-left corner at the window's.
                return new Vector2(origin.X + unitsWide / 2, origin.Y + UnitsTall / 2);
            }
        }
        return Vector2.Zero;
    }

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
                if (kind.hazard)
                {
                    DrawSpikes(corner.X, corner.Y, cell, cell * 0.6f);
                }
                else if (kind.solid)
                {
                    var (fill, edge, top) = Palette.Solid(kind.style);
                    var box = WorldRect(corner.X, corner.Y, cell, cell);
                    draw.Rectangle(box, fill);
                    draw.RectangleLines(box, cell * 0.05f, edge);
                    if (!layer.IsSolid(column, row - 1)) draw.Rectangle(WorldRect(corner.X, corner.Y + cell * 0.82f, cell, cell * 0.18f), top);
                }
                else
                {
                    var (fill, _, _) = Palette.Solid(kind.style);
                    draw.Rectangle(WorldRect(corner.X, corner.Y, cell, cell), fill with { A = 90 });
                }
            }
        }
    }

    /// <summary>Triggers stand in for the objects the level will have, told apart by outline as well as colour.</summary>
    private void DrawTrigger(Collider2D trigger)
    {
        var c = trigger.center;
        var size = trigger.size;
        var left = c.X - size.X / 2;
        var bottom = c.Y - size.Y / 2;
        switch (trigger.tag)
        {
            case "Hazard":
                DrawSpikes(left, bottom, size.X, size.Y);
                break;
            case "CP":
                DrawCheckpoint(c.X, bottom, size.Y);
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
    private void DrawSpikes(float left, float bottom, float width, float height)
    {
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

    /// <summary>A post on a foot, with a pennant at the top pointing right.</summary>
    private void DrawCheckpoint(float x, float bottom, float height)
    {
        var top = bottom + height;
        draw.Rectangle(WorldRect(x - 0.3f, bottom, 0.6f, 0.12f), Palette.Post);
        draw.Rectangle(WorldRect(x - 0.06f, bottom, 0.12f, height), Palette.Post);
        Triangle(new Vector2(x + 0.06f, top), new Vector2(x + 0.06f, top - 0.6f), new Vector2(x + 0.85f, top - 0.3f), Palette.Flag);
    }

    /// <summary>A gate: two pillars under a half ring, its doorway faintly filled.</summary>
    private void DrawGoal(float left, float bottom, float width, float height)
    {
        var radius = width / 2;
        var pillar = width * 0.22f;
        var pillarHeight = height - radius;
        draw.Rectangle(WorldRect(left + pillar, bottom, width - 2 * pillar, pillarHeight), Palette.GoalDoor);
        draw.CircleSector(Point(new Vector2(left + radius, bottom + pillarHeight)), radius - pillar, 180, 360, 24, Palette.GoalDoor);
        draw.Rectangle(WorldRect(left, bottom, pillar, pillarHeight), Palette.Goal);
        draw.Rectangle(WorldRect(left + width - pillar, bottom, pillar, pillarHeight), Palette.Goal);
        // Angles turn towards +y of the window, which is down: 180 to 360 is the upper half.
        draw.Ring(Point(new Vector2(left + radius, bottom + pillarHeight)), radius - pillar, radius, 180, 360, 24, Palette.Goal);
    }

    private void DrawShape(Shape shape)
    {
        var c = shape.center;
        draw.Rectangle(WorldRect(c.X - shape.size.X / 2, c.Y - shape.size.Y / 2, shape.size.X, shape.size.Y), Palette.From(shape.color));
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
