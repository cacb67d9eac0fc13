using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

internal enum DrawKind : byte
{
    RectangleGradientV, BeginMode2D, EndMode2D, Rectangle, RectangleLines, Line, Triangle, CircleSector, Ring, Text,
    Circle, RoundedRectangle, RoundedRectangleLines, Texture, BeginPicture, EndPicture,
}

/// <summary>
/// One drawing call as a renderer made it, with every argument, so it can be made again without the renderer: the
/// still-frame cache keeps a frame's calls to see whether the next frame is the same picture, and the frame bench
/// replays them bare.
/// </summary>
internal readonly record struct DrawCall(
    DrawKind Kind,
    Rl.Rectangle Box = default,
    Vector2 A = default,
    Vector2 B = default,
    Vector2 C = default,
    float F1 = 0,
    float F2 = 0,
    float F3 = 0,
    float F4 = 0,
    int Segments = 0,
    Rl.Color Color = default,
    Rl.Color Color2 = default,
    Rl.Camera2D Camera = default,
    Rl.Font Font = default,
    Rl.Texture2D Texture = default,
    Rl.Rectangle Source = default,
    string? Text = null)
{
    /// <summary>The call itself, straight to raylib: what a hand-written frame of the same shapes would do.</summary>
    public void Issue()
    {
        switch (Kind)
        {
            case DrawKind.RectangleGradientV: DrawRectangleGradientV((int)Box.X, (int)Box.Y, (int)Box.Width, (int)Box.Height, Color, Color2); break;
            case DrawKind.BeginMode2D: BeginMode2D(Camera); break;
            case DrawKind.EndMode2D: EndMode2D(); break;
            case DrawKind.Rectangle: DrawRectangleRec(Box, Color); break;
            case DrawKind.RectangleLines: DrawRectangleLinesEx(Box, F1, Color); break;
            case DrawKind.Line: DrawLineEx(A, B, F1, Color); break;
            case DrawKind.Triangle: DrawTriangle(A, B, C, Color); break;
            case DrawKind.CircleSector: DrawCircleSector(A, F1, F2, F3, Segments, Color); break;
            case DrawKind.Ring: DrawRing(A, F1, F2, F3, F4, Segments, Color); break;
            case DrawKind.Text: DrawTextEx(Font, Text!, A, F1, F2, Color); break;
            case DrawKind.Circle: DrawCircleV(A, F1, Color); break;
            case DrawKind.RoundedRectangle: DrawRectangleRounded(Box, F1, Segments, Color); break;
            case DrawKind.RoundedRectangleLines: DrawRectangleRoundedLinesEx(Box, F1, Segments, F2, Color); break;
            case DrawKind.Texture: DrawTexturePro(Texture, Source, Box, Vector2.Zero, 0, Color); break;
            case DrawKind.BeginPicture:
                Rl.Rlgl.PushMatrix();
                Rl.Rlgl.Translatef(Box.X, Box.Y, 0);
                break;
            case DrawKind.EndPicture: Rl.Rlgl.PopMatrix(); break;
            default: throw new InvalidOperationException($"no way to issue {Kind}");
        }
    }

    /// <summary>The call made again through <paramref name="draw"/>.</summary>
    public void IssueTo(IDraw draw)
    {
        switch (Kind)
        {
            case DrawKind.RectangleGradientV: draw.RectangleGradientV((int)Box.X, (int)Box.Y, (int)Box.Width, (int)Box.Height, Color, Color2); break;
            case DrawKind.BeginMode2D: draw.BeginMode2D(Camera); break;
            case DrawKind.EndMode2D: draw.EndMode2D(); break;
            case DrawKind.Rectangle: draw.Rectangle(Box, Color); break;
            case DrawKind.RectangleLines: draw.RectangleLines(Box, F1, Color); break;
            case DrawKind.Line: draw.Line(A, B, F1, Color); break;
            case DrawKind.Triangle: draw.Triangle(A, B, C, Color); break;
            case DrawKind.CircleSector: draw.CircleSector(A, F1, F2, F3, Segments, Color); break;
            case DrawKind.Ring: draw.Ring(A, F1, F2, F3, F4, Segments, Color); break;
            case DrawKind.Text: draw.Text(Font, Text!, A, F1, F2, Color); break;
            case DrawKind.Circle: draw.Circle(A, F1, Color); break;
            case DrawKind.RoundedRectangle: draw.RoundedRectangle(Box, F1, Segments, Color); break;
            case DrawKind.RoundedRectangleLines: draw.RoundedRectangleLines(Box, F1, Segments, F2, Color); break;
            case DrawKind.Texture: draw.Texture(Texture, Source, Box, Color); break;
            case DrawKind.BeginPicture: draw.BeginPicture(new Vector2(Box.X, Box.Y)); break;
            case DrawKind.EndPicture: draw.EndPicture(); break;
            default: throw new InvalidOperationException($"no way to issue {Kind}");
        }
    }

    /// <summary>
    /// Whether two calls paint the same pixels. Compared field by field, textures and fonts by what they are on the
    /// card (a font's glyph table, a texture's name), so the comparison boxes nothing.
    /// </summary>
    public static bool Same(in DrawCall a, in DrawCall b) =>
        a.Kind == b.Kind && Same(a.Box, b.Box) && a.A.Equals(b.A) && a.B.Equals(b.B) && a.C.Equals(b.C)
        && a.F1.Equals(b.F1) && a.F2.Equals(b.F2) && a.F3.Equals(b.F3) && a.F4.Equals(b.F4) && a.Segments == b.Segments
        && Same(a.Color, b.Color) && Same(a.Color2, b.Color2)
        && a.Camera.Offset.Equals(b.Camera.Offset) && a.Camera.Target.Equals(b.Camera.Target) && a.Camera.Rotation.Equals(b.Camera.Rotation) && a.Camera.Zoom.Equals(b.Camera.Zoom)
        && a.Font.Texture.Id == b.Font.Texture.Id && a.Font.BaseSize == b.Font.BaseSize && a.Font.GlyphCount == b.Font.GlyphCount
        && a.Texture.Id == b.Texture.Id && Same(a.Source, b.Source) && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    private static bool Same(Rl.Rectangle a, Rl.Rectangle b) => a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Width.Equals(b.Width) && a.Height.Equals(b.Height);

    private static bool Same(Rl.Color a, Rl.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>A shape in one opaque colour: what it paints hides what was under it, edge to edge (raylib smooths no edges).</summary>
    public bool Solid => Kind is not (DrawKind.Text or DrawKind.Texture or DrawKind.BeginMode2D or DrawKind.EndMode2D or DrawKind.BeginPicture or DrawKind.EndPicture)
        && Color.A == 255 && (Kind != DrawKind.RectangleGradientV || Color2.A == 255);

    /// <summary>Whether this call paints the whole window over, with nothing of what was under it showing through.</summary>
    public bool Covers(int width, int height) =>
        Kind is DrawKind.RectangleGradientV or DrawKind.Rectangle && Color.A == 255 && (Kind == DrawKind.Rectangle || Color2.A == 255)
        && Box.X <= 0 && Box.Y <= 0 && Box.X + Box.Width >= width && Box.Y + Box.Height >= height;

    /// <summary>Whether the call only moves what follows it (a camera, a picture's corner) and paints nothing itself.</summary>
    public bool Places => Kind is DrawKind.BeginMode2D or DrawKind.EndMode2D or DrawKind.BeginPicture or DrawKind.EndPicture;

    /// <summary>The window box the call can paint, through <paramref name="camera"/> when it is drawn in the world.</summary>
    public Rl.Rectangle Bounds(Rl.Camera2D? camera)
    {
        var box = Kind switch
        {
            DrawKind.Triangle => Span(A, B, C),
            DrawKind.Line => Grow(Span(A, B, B), F1 / 2),
            DrawKind.Circle or DrawKind.CircleSector => Around(A, F1),
            DrawKind.Ring => Around(A, F2),
            // A text's glyphs, at most its size wide each.
            DrawKind.Text => new Rl.Rectangle(A.X, A.Y, (Text?.Length ?? 0) * F1, F1),
            DrawKind.RectangleLines or DrawKind.RoundedRectangleLines => Grow(Positive(Box), Kind == DrawKind.RectangleLines ? 0 : F2),
            _ => Positive(Box),
        };
        if (camera is not { } c) return box;
        var corner = (new Vector2(box.X, box.Y) - c.Target) * c.Zoom + c.Offset;
        return new Rl.Rectangle(corner.X, corner.Y, box.Width * c.Zoom, box.Height * c.Zoom);
    }

    private static Rl.Rectangle Positive(Rl.Rectangle r) => new(MathF.Min(r.X, r.X + r.Width), MathF.Min(r.Y, r.Y + r.Height), MathF.Abs(r.Width), MathF.Abs(r.Height));

    private static Rl.Rectangle Span(Vector2 a, Vector2 b, Vector2 c)
    {
        var low = Vector2.Min(a, Vector2.Min(b, c));
        var high = Vector2.Max(a, Vector2.Max(b, c));
        return new Rl.Rectangle(low.X, low.Y, high.X - low.X, high.Y - low.Y);
    }

    private static Rl.Rectangle Around(Vector2 centre, float radius) => new(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius);

    private static Rl.Rectangle Grow(Rl.Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
