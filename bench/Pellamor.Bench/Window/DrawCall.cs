/*
 * Captures the raylib calls a renderer makes through IDraw, so that the same frame can be drawn
 * again later from a plain list. RecordingDraw takes the renderer's calls: each method packs its
 * arguments into a DrawCall, appends it to Calls, then hands the same arguments to
 * RaylibDraw.Instance, so the frame still appears while it is recorded. Walking Calls in order and
 * calling Issue on each entry repeats the sequence. The packing in RecordingDraw and the unpacking
 * in Issue must agree on which field holds which argument, so a change to one needs the matching
 * change in the other.
 */
using System.Numerics;
using Pellamor.Desktop;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Bench.Window;

/// <summary>
/// A new kind needs a member here, a case in DrawCall.Issue and a RecordingDraw method that fills
/// the fields the case reads. Without the case, recording still works and the exception comes only
/// when the call is issued.
/// </summary>
internal enum DrawKind : byte
{
    RectangleGradientV, BeginMode2D, EndMode2D, Rectangle, RectangleLines, Line, Triangle, CircleSector, Ring, Text,
    Circle, RoundedRectangle, RoundedRectangleLines, Texture,
}

/// <summary>One raylib call as a renderer made it, with every argument, so it can be made again without the renderer.</summary>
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
        // F1 to F4 change meaning with the kind. A ring with radii 10 and 20 from 0 to 90 degrees
        // has F1 = 10, F2 = 20, F3 = 0 and F4 = 90, while a circle sector has one radius, so its
        // angles sit in F2 and F3.
        switch (Kind)
        {
            // The recorder put whole numbers into Box's floats, and the casts give the same
            // integers back, exactly for values up to 16,777,216.
            case DrawKind.RectangleGradientV: DrawRectangleGradientV((int)Box.X, (int)Box.Y, (int)Box.Width, (int)Box.Height, Color, Color2); break;
            // The camera applies to the calls that follow until EndMode2D, so a recording has to
            // be issued in order and with both halves of the pair.
            case DrawKind.BeginMode2D: BeginMode2D(Camera); break;
            case DrawKind.EndMode2D: EndMode2D(); break;
            case DrawKind.Rectangle: DrawRectangleRec(Box, Color); break;
            case DrawKind.RectangleLines: DrawRectangleLinesEx(Box, F1, Color); break;
            case DrawKind.Line: DrawLineEx(A, B, F1, Color); break;
            case DrawKind.Triangle: DrawTriangle(A, B, C, Color); break;
            case DrawKind.CircleSector: DrawCircleSector(A, F1, F2, F3, Segments, Color); break;
            case DrawKind.Ring: DrawRing(A, F1, F2, F3, F4, Segments, Color); break;
            // Only a Text call carries a string, which is what the null-forgiving mark relies on.
            // The font struct refers to glyph data and a texture held elsewhere, so the font must
            // still be loaded when the call is issued.
            case DrawKind.Text: DrawTextEx(Font, Text!, A, F1, F2, Color); break;
            case DrawKind.Circle: DrawCircleV(A, F1, Color); break;
            case DrawKind.RoundedRectangle: DrawRectangleRounded(Box, F1, Segments, Color); break;
            case DrawKind.RoundedRectangleLines: DrawRectangleRoundedLinesEx(Box, F1, Segments, F2, Color); break;
            // A DrawCall has no field for an origin or a rotation, so the quad is placed by Box's
            // top-left corner and never turned.
            case DrawKind.Texture: DrawTexturePro(Texture, Source, Box, Vector2.Zero, 0, Color); break;
            default: throw new InvalidOperationException($"no way to issue {Kind}");
        }
    }
}

/// <summary>Draws through raylib like the window does, and keeps every call of the frame in <see cref="Calls"/>.</summary>
internal sealed class RecordingDraw : IDraw
{
    private readonly IDraw real = RaylibDraw.Instance;

    /// <summary>
    /// Calls are appended and never cleared here, so the holder empties the list or sets a new one
    /// between frames; otherwise the second frame's calls follow the first's. Setting a new list
    /// leaves the earlier recording intact for whoever kept it.
    /// </summary>
    public List<DrawCall> Calls { get; set; } = new();

    private void Add(DrawCall call) => Calls.Add(call);

    public void RectangleGradientV(int x, int y, int width, int height, Rl.Color top, Rl.Color bottom)
    {
        Add(new(DrawKind.RectangleGradientV, Box: new Rl.Rectangle(x, y, width, height), Color: top, Color2: bottom));
        real.RectangleGradientV(x, y, width, height, top, bottom);
    }

    public void BeginMode2D(Rl.Camera2D camera)
    {
        Add(new(DrawKind.BeginMode2D, Camera: camera));
        real.BeginMode2D(camera);
    }

    public void EndMode2D()
    {
        // There is no argument to keep, but without this entry a replay would leave the camera on
        // for the calls after it.
        Add(new(DrawKind.EndMode2D));
        real.EndMode2D();
    }

    public void Rectangle(Rl.Rectangle box, Rl.Color color)
    {
        Add(new(DrawKind.Rectangle, Box: box, Color: color));
        real.Rectangle(box, color);
    }

    public void RectangleLines(Rl.Rectangle box, float thickness, Rl.Color color)
    {
        Add(new(DrawKind.RectangleLines, Box: box, F1: thickness, Color: color));
        real.RectangleLines(box, thickness, color);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Rl.Color color)
    {
        Add(new(DrawKind.Line, A: from, B: to, F1: thickness, Color: color));
        real.Line(from, to, thickness, color);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color)
    {
        Add(new(DrawKind.Triangle, A: a, B: b, C: c, Color: color));
        real.Triangle(a, b, c, color);
    }

    public void CircleSector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Rl.Color color)
    {
        Add(new(DrawKind.CircleSector, A: center, F1: radius, F2: startAngle, F3: endAngle, Segments: segments, Color: color));
        real.CircleSector(center, radius, startAngle, endAngle, segments, color);
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, int segments, Rl.Color color)
    {
        Add(new(DrawKind.Ring, A: center, F1: innerRadius, F2: outerRadius, F3: startAngle, F4: endAngle, Segments: segments, Color: color));
        real.Ring(center, innerRadius, outerRadius, startAngle, endAngle, segments, color);
    }

    public void Text(Rl.Font font, string text, Vector2 position, float size, float spacing, Rl.Color color)
    {
        Add(new(DrawKind.Text, A: position, F1: size, F2: spacing, Color: color, Font: font, Text: text));
        real.Text(font, text, position, size, spacing, color);
    }

    public void Circle(Vector2 center, float radius, Rl.Color color)
    {
        Add(new(DrawKind.Circle, A: center, F1: radius, Color: color));
        real.Circle(center, radius, color);
    }

    public void RoundedRectangle(Rl.Rectangle box, float roundness, int segments, Rl.Color color)
    {
        Add(new(DrawKind.RoundedRectangle, Box: box, F1: roundness, Segments: segments, Color: color));
        real.RoundedRectangle(box, roundness, segments, color);
    }

    public void RoundedRectangleLines(Rl.Rectangle box, float roundness, int segments, float thickness, Rl.Color color)
    {
        // The thickness goes into F2 because the segments, which come before it in the argument
        // list, have an integer field of their own.
        Add(new(DrawKind.RoundedRectangleLines, Box: box, F1: roundness, F2: thickness, Segments: segments, Color: color));
        real.RoundedRectangleLines(box, roundness, segments, thickness, color);
    }

    public void Texture(Rl.Texture2D texture, Rl.Rectangle source, Rl.Rectangle box, Rl.Color tint)
    {
        Add(new(DrawKind.Texture, Box: box, Texture: texture, Source: source, Color: tint));
        real.Texture(texture, source, box, tint);
    }
}
