using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// A tile layer, cell by cell, only the cells in view: solid ground and blocks with edges where they meet the air
/// and a top strip (grass, moss, plate), grip walls with ridges, lava, spiked cells, and faint cells that are neither.
/// </summary>
internal sealed class TilesDrawer : LookDrawer
{
    public override string Look => TileLayer.LookName;
    public override WorldLayer Layer => WorldLayer.Ground;
    public override Vector2 Reach => Everywhere;

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var layer = (TileLayer)source;
        var cell = layer.cellSize;
        if (cell <= 0) return;
        var view = pen.View;
        var origin = look.center;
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
                if (kind.hazard && kind.style == "lava") DrawLava(pen, layer, column, row, corner, cell);
                else if (kind.hazard) pen.Teeth(corner.X, corner.Y, cell, cell * 0.6f);
                else if (kind.solid) DrawSolid(pen, layer, kind, column, row, corner, cell);
                else
                {
                    var (fill, _, _) = Palette.Solid(pen.Theme, kind.style);
                    pen.Draw.Rectangle(WorldRect(corner.X, corner.Y, cell, cell), fill with { A = 90 });
                }
            }
        }
    }

    /// <summary>A solid cell: its fill, an edge only where it meets open air, and a top strip (grass, moss, plate) on top.</summary>
    private static void DrawSolid(WorldPen pen, TileLayer layer, TileKind kind, int column, int row, Vector2 corner, float cell)
    {
        var draw = pen.Draw;
        var theme = pen.Theme;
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
            pen.Triangle(new Vector2(corner.X + cell * 0.15f, corner.Y + cell * 0.8f), new Vector2(corner.X + cell * 0.35f, corner.Y + cell * 0.8f), new Vector2(corner.X + cell * 0.25f, corner.Y + cell * 1.02f), top);
            pen.Triangle(new Vector2(corner.X + cell * 0.6f, corner.Y + cell * 0.8f), new Vector2(corner.X + cell * 0.8f, corner.Y + cell * 0.8f), new Vector2(corner.X + cell * 0.7f, corner.Y + cell * 1.06f), top);
        }
        else if (theme.Backdrop == Backdrop.Works)
        {
            draw.Circle(Point(new Vector2(corner.X + cell * 0.2f, corner.Y + cell * 0.9f)), cell * 0.04f, fill);
            draw.Circle(Point(new Vector2(corner.X + cell * 0.8f, corner.Y + cell * 0.9f)), cell * 0.04f, fill);
        }
    }

    /// <summary>Lava: a hot body with a bright, slowly rolling surface, which also sheds a glow into the air.</summary>
    private static void DrawLava(WorldPen pen, TileLayer layer, int column, int row, Vector2 corner, float cell)
    {
        var draw = pen.Draw;
        var theme = pen.Theme;
        draw.Rectangle(WorldRect(corner.X, corner.Y, cell, cell), theme.Lava);
        if (layer.KindAt(column, row - 1)?.hazard == true) return;
        draw.Rectangle(WorldRect(corner.X, corner.Y + cell, cell, cell * 0.6f), Palette.Fade(theme.LavaGlow, 0.12f));
        var phase = pen.Now * 2.2f + column * 0.9f;
        var crest = cell * (0.82f + 0.08f * MathF.Sin(phase));
        draw.Rectangle(WorldRect(corner.X, corner.Y + cell * 0.7f, cell, crest - cell * 0.7f), theme.LavaGlow);
        // A bubble rises and bursts now and then.
        var bubble = (pen.Now * 0.7f + Hash(column) * 3) % 3f;
        if (bubble < 0.6f) draw.Circle(Point(new Vector2(corner.X + cell * (0.3f + 0.4f * Hash(column * 5)), corner.Y + crest + bubble * 0.2f)), cell * 0.09f * (1 - bubble), theme.LavaGlow);
    }
}
