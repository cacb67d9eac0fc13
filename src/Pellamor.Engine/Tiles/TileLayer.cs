using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// Level geometry as a grid of characters: row 0 is the top row, and cell (column, row) covers the square whose
/// lower-left corner is the layer's position plus (column, rows - 1 - row) cells. Characters not in the legend
/// are empty. Its look, <see cref="LookName"/>, draws the cells in view from the layer itself.
/// </summary>
public sealed class TileLayer : Component, IDrawable
{
    public const string LookName = "tiles";

    public float cellSize = 1f;
    public string[] rows = [];
    public TileKind[] legend = [];
    /// <summary>The look the host gives the layer and the level around it, by name; empty for its plain look.</summary>
    public string theme = "";

    private TileKind?[] kindBySymbol = [];

    public override void Awake()
    {
        kindBySymbol = new TileKind?[128];
        foreach (var kind in legend)
        {
            if (kind.symbol < 128) kindBySymbol[kind.symbol] = kind;
        }
    }

    public bool Describe(ref Look look)
    {
        look.name = LookName;
        var origin = transform.position;
        look.center = new Vector2(origin.X, origin.Y);
        return true;
    }

    public int rowCount => rows.Length;
    /// <summary>The longest row's length; a loop, as the host asks for it every frame and a query's enumerator would be garbage.</summary>
    public int columnCount
    {
        get
        {
            var widest = 0;
            foreach (var row in rows) widest = Math.Max(widest, row.Length);
            return widest;
        }
    }

    /// <summary>The kind at a cell, or null for empty cells and cells outside the grid.</summary>
    public TileKind? KindAt(int column, int row)
    {
        if (row < 0 || row >= rows.Length || column < 0 || column >= rows[row].Length) return null;
        var symbol = rows[row][column];
        return symbol < kindBySymbol.Length ? kindBySymbol[symbol] : null;
    }

    public bool IsSolid(int column, int row) => KindAt(column, row)?.solid == true;

    /// <summary>World position of a cell's lower-left corner.</summary>
    public Vector2 CellCorner(int column, int row)
    {
        var origin = transform.position;
        return new Vector2(origin.X + column * cellSize, origin.Y + (rows.Length - 1 - row) * cellSize);
    }

    /// <summary>
    /// Whether any cell sharing area with the box from <paramref name="min"/> to <paramref name="max"/> is of a kind
    /// that matches; cells that only touch the box's edges do not count.
    /// </summary>
    public bool Any(Vector2 min, Vector2 max, Func<TileKind, bool> match)
    {
        var origin = transform.position;
        var firstColumn = (int)MathF.Floor((min.X - origin.X) / cellSize);
        var lastColumn = (int)MathF.Ceiling((max.X - origin.X) / cellSize) - 1;
        var lowest = (int)MathF.Floor((min.Y - origin.Y) / cellSize);
        var highest = (int)MathF.Ceiling((max.Y - origin.Y) / cellSize) - 1;
        for (var fromBottom = lowest; fromBottom <= highest; fromBottom++)
        {
            var row = rows.Length - 1 - fromBottom;
            for (var column = firstColumn; column <= lastColumn; column++)
            {
                if (KindAt(column, row) is { } kind && match(kind)) return true;
            }
        }
        return false;
    }

    /// <summary>The cell that holds a world point.</summary>
    public (int Column, int Row) CellAt(Vector2 point)
    {
        var origin = transform.position;
        var column = (int)MathF.Floor((point.X - origin.X) / cellSize);
        var fromBottom = (int)MathF.Floor((point.Y - origin.Y) / cellSize);
        return (column, rows.Length - 1 - fromBottom);
    }
}
