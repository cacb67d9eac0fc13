using System.Numerics;
using Pellamor.Engine;
using static Pellamor.Desktop.Looks.WorldPen;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// A tile layer, cell by cell, only the cells in view. A solid cell's sprite is chosen by which of its four
/// neighbours are solid (16 cases: edges and corners, the top surface where air is above), from its style and the
/// level's theme; an open corner between two solid neighbours gets the outline's inner turn drawn over it. Lava
/// rolls at its surface and glows above it; other hazard cells are teeth; cells that are neither are faint.
/// Past the layer's sides and bottom the ground goes on, so the level's frame shows no edge.
/// </summary>
internal sealed class TilesDrawer : LookDrawer
{
    private const int North = 1, East = 2, South = 4, West = 8;
    private const int LavaFrames = 8;
    private const float LavaFramesASecond = 9;

    private static readonly string[] Styles = ["ground", "platform", "grip"];
    private static readonly string[] Corners = ["ne", "nw", "se", "sw"];

    // The sprites of the theme drawn last, asked for again when the theme or the atlas changes.
    private readonly Sprite[][] solid = new Sprite[Styles.Length][];
    private readonly Sprite[][] inner = new Sprite[Styles.Length][];
    // The ground's inside and top cells in three versions, picked by place.
    private readonly Sprite[][] varied = new Sprite[16][];
    private readonly Sprite[] lavaTop = new Sprite[LavaFrames];
    private Sprite lavaBody, lavaGlow, lavaBubble;
    private string? theme;
    private int generation = -1;

    public override string Look => TileLayer.LookName;
    public override WorldLayer Layer => WorldLayer.Ground;
    public override Vector2 Reach => Everywhere;

    public override void Draw(in Look look, Component source, WorldPen pen)
    {
        var layer = (TileLayer)source;
        var cell = layer.cellSize;
        if (cell <= 0) return;
        Prepare(pen);
        var view = pen.View;
        var origin = look.center;
        // The cells under the view, one more on every side; row 0 is the top row.
        var firstColumn = Math.Max(0, (int)MathF.Floor((view.Left - origin.X) / cell) - 1);
        var lastColumn = (int)MathF.Ceiling((view.Right - origin.X) / cell) + 1;
        var lowest = (int)MathF.Floor((view.Bottom - origin.Y) / cell) - 1;
        var highest = (int)MathF.Ceiling((view.Top - origin.Y) / cell) + 1;
        var firstRow = Math.Max(0, layer.rowCount - 1 - highest);
        var lastRow = Math.Min(layer.rowCount - 1, layer.rowCount - 1 - lowest);
        var lavaFrame = (int)(pen.Now * LavaFramesASecond) % LavaFrames;
        for (var row = firstRow; row <= lastRow; row++)
        {
            var end = Math.Min(lastColumn, layer.rows[row].Length - 1);
            for (var column = firstColumn; column <= end; column++)
            {
                var kind = layer.KindAt(column, row);
                if (kind is null) continue;
                var corner = layer.CellCorner(column, row);
                if (kind.hazard && kind.style == "lava") DrawLava(pen, layer, column, row, corner, cell, lavaFrame);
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

    private void Prepare(WorldPen pen)
    {
        if (theme == pen.Theme.Name && generation == pen.Art.Generation) return;
        theme = pen.Theme.Name;
        generation = pen.Art.Generation;
        var art = pen.Art;
        for (var s = 0; s < Styles.Length; s++)
        {
            solid[s] = new Sprite[16];
            for (var mask = 0; mask < 16; mask++) solid[s][mask] = art.Sprite($"terrain-{theme}/{Styles[s]}-{mask}");
            inner[s] = new Sprite[Corners.Length];
            for (var c = 0; c < Corners.Length; c++) inner[s][c] = art.Sprite($"terrain-{theme}/{Styles[s]}-inner-{Corners[c]}");
        }
        for (var mask = 0; mask < 16; mask++) varied[mask] = [];
        foreach (var mask in new[] { 14, 15 })
        {
            varied[mask] = [solid[0][mask], art.Sprite($"terrain-{theme}/ground-{mask}-v1"), art.Sprite($"terrain-{theme}/ground-{mask}-v2")];
        }
        for (var f = 0; f < LavaFrames; f++) lavaTop[f] = art.Sprite($"hazards/lava-top-{f}");
        lavaBody = art.Sprite("hazards/lava-body");
        lavaGlow = art.Sprite("hazards/lava-glow");
        lavaBubble = art.Sprite("hazards/lava-bubble");
    }

    /// <summary>Solid for the art: a solid cell, or beyond the layer's sides and bottom.</summary>
    private static bool Solid(TileLayer layer, int column, int row)
    {
        if (row < 0) return false;
        if (row >= layer.rowCount || column < 0 || column >= layer.rows[row].Length) return true;
        return layer.IsSolid(column, row);
    }

    private void DrawSolid(WorldPen pen, TileLayer layer, TileKind kind, int column, int row, Vector2 corner, float cell)
    {
        var style = kind.grip ? 2 : kind.style == "ground" ? 0 : 1;
        var n = Solid(layer, column, row - 1);
        var e = Solid(layer, column + 1, row);
        var s = Solid(layer, column, row + 1);
        var w = Solid(layer, column - 1, row);
        var mask = (n ? North : 0) | (e ? East : 0) | (s ? South : 0) | (w ? West : 0);
        var versions = style == 0 ? varied[mask] : [];
        var sprite = versions.Length > 0 ? versions[(int)(Hash(column * 31 + row * 17) * versions.Length)] : solid[style][mask];
        pen.Sprite(sprite, corner.X, corner.Y, cell, cell, Rl.Color.White);
        if (n && e && !Solid(layer, column + 1, row - 1)) pen.Sprite(inner[style][0], corner.X, corner.Y, cell, cell, Rl.Color.White);
        if (n && w && !Solid(layer, column - 1, row - 1)) pen.Sprite(inner[style][1], corner.X, corner.Y, cell, cell, Rl.Color.White);
        if (s && e && !Solid(layer, column + 1, row + 1)) pen.Sprite(inner[style][2], corner.X, corner.Y, cell, cell, Rl.Color.White);
        if (s && w && !Solid(layer, column - 1, row + 1)) pen.Sprite(inner[style][3], corner.X, corner.Y, cell, cell, Rl.Color.White);
    }

    /// <summary>Lava: its body, a rolling surface where air is above, a glow over that which breathes, and now and then a bubble.</summary>
    private void DrawLava(WorldPen pen, TileLayer layer, int column, int row, Vector2 corner, float cell, int frame)
    {
        if (layer.KindAt(column, row - 1)?.hazard == true)
        {
            pen.Sprite(lavaBody, corner.X, corner.Y, cell, cell, Rl.Color.White);
            return;
        }
        pen.Sprite(lavaTop[frame], corner.X, corner.Y, cell, cell, Rl.Color.White);
        var breath = 0.75f + 0.25f * MathF.Sin(pen.Now * 2.4f + column * 0.7f);
        pen.Sprite(lavaGlow, corner.X, corner.Y + cell * 0.8f, cell, cell, Palette.Fade(Rl.Color.White, breath));
        var bubble = (pen.Now * 0.7f + Hash(column) * 3) % 3f;
        if (bubble < 0.6f)
        {
            var size = cell * 0.28f * (1 - bubble * 0.8f);
            var x = corner.X + cell * (0.25f + 0.5f * Hash(column * 5));
            pen.Sprite(lavaBubble, x - size / 2, corner.Y + cell * (0.72f + bubble * 0.25f), size, size, Rl.Color.White);
        }
    }
}
