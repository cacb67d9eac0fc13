using System.Numerics;
using Pellamor.Desktop.Looks;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Scenery;

/// <summary>
/// What a row's shape is drawn with: window pixels, y down, sized in world units (<see cref="Unit"/> pixels each)
/// so the scenery keeps its size against the level at any window size; the row's colour and its lighter rim.
/// </summary>
internal readonly struct ScenePen(WorldPen pen, float unit, Rl.Color color, Rl.Color rim)
{
    public WorldPen World => pen;
    public IDraw Draw => pen.Draw;
    public float Unit => unit;
    public Rl.Color Color => color;
    public Rl.Color Rim => rim;

    /// <summary>A box by its foot's middle, in units.</summary>
    public void Block(Vector2 foot, float width, float height, Rl.Color fill)
    {
        pen.Draw.Rectangle(new Rl.Rectangle(foot.X - width * unit / 2, foot.Y - height * unit, width * unit, height * unit), fill);
    }

    /// <summary>A point above and beside a foot, in units.</summary>
    public Vector2 At(Vector2 foot, float right, float up) => new(foot.X + right * unit, foot.Y - up * unit);

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color fill) => pen.ScreenTriangle(a, b, c, fill);

    public void Circle(Vector2 center, float radius, Rl.Color fill) => pen.Draw.Circle(center, radius * unit, fill);

    /// <summary>The top half of a disc standing on a line, in units; only what shows is filled, as pixels cost.</summary>
    public void Dome(Vector2 foot, float radius, Rl.Color fill) => pen.Draw.CircleSector(foot, radius * unit, 180, 360, 20, fill);
}
