using System.Numerics;
using Rl = Raylib_cs;

namespace Pellamor.Desktop.Looks;

/// <summary>
/// What every drawer draws with in one frame: the drawing calls, the level's theme, the game time that moves
/// whatever only shimmers (so a replay draws the same frames), the view, and the window's size. The world is y up
/// and the window y down, so every world point goes in as (x, -y). Words are drawn with <see cref="Fonts"/> where
/// the window has them (none in a test of the shapes alone).
/// </summary>
internal sealed class WorldPen(IDraw draw, Art art, Fonts? fonts = null)
{
    public const string SpikeTooth = "hazards/spike";

    public IDraw Draw { get; } = draw;
    public Art Art { get; } = art;
    public Fonts? Fonts { get; } = fonts;
    public Theme Theme { get; set; } = Palette.Meadow;
    public float Now { get; set; }
    public WorldView View { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }

    public static Vector2 Point(Vector2 world) => new(world.X, -world.Y);

    /// <summary>The window rectangle of a world box given by its lower-left corner.</summary>
    public static Rl.Rectangle WorldRect(float left, float bottom, float width, float height) => new(left, -(bottom + height), width, height);

    /// <summary>
    /// A sprite standing on a world point (the middle of its box's bottom edge), its size times
    /// <paramref name="scale"/>; a negative x mirrors it.
    /// </summary>
    public void Sprite(in Sprite sprite, Vector2 foot, Vector2 scale, Rl.Color tint)
    {
        if (sprite.IsEmpty) return;
        var width = sprite.Size.X * MathF.Abs(scale.X);
        var height = sprite.Size.Y * scale.Y;
        var source = scale.X < 0 ? sprite.Source with { Width = -sprite.Source.Width } : sprite.Source;
        Draw.Texture(sprite.Texture, source, WorldRect(foot.X - width / 2, foot.Y, width, height), tint);
    }

    /// <summary>A sprite stretched over a world box given by its lower-left corner.</summary>
    public void Sprite(in Sprite sprite, float left, float bottom, float width, float height, Rl.Color tint)
    {
        if (sprite.IsEmpty) return;
        Draw.Texture(sprite.Texture, sprite.Source, WorldRect(left, bottom, width, height), tint);
    }

    /// <summary>A filled triangle from world points in any order (raylib fills only counter-clockwise ones).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color) => ScreenTriangle(Point(a), Point(b), Point(c), color);

    /// <summary>A filled triangle from window points in any order.</summary>
    public void ScreenTriangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color)
    {
        var turn = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (turn > 0) (b, c) = (c, b);
        Draw.Triangle(a, b, c, color);
    }

    /// <summary>Teeth about half a unit wide each along a base, drawn from the art's tooth; a negative height points them down.</summary>
    public void Teeth(float left, float bottom, float width, float height, Rl.Color? tint = null)
    {
        if (MathF.Abs(height) < 0.02f) return;
        var tooth = Art.Sprite(SpikeTooth);
        if (tooth.IsEmpty) return;
        var teeth = Math.Max(1, (int)MathF.Round(width / 0.5f));
        var each = width / teeth;
        var source = height < 0 ? tooth.Source with { Height = -tooth.Source.Height } : tooth.Source;
        var low = MathF.Min(bottom, bottom + height);
        for (var i = 0; i < teeth; i++) Draw.Texture(tooth.Texture, source, WorldRect(left + i * each, low, each, MathF.Abs(height)), tint ?? Rl.Color.White);
    }

    /// <summary>A steady pseudo-random 0..1 for a whole number: the same scenery every frame.</summary>
    public static float Hash(int n)
    {
        var h = (uint)n * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xffff) / 65536f;
    }
}
