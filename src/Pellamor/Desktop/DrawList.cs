/*
 * Flattens IDraw calls into one ordered sequence of DrawCall values that can be read after the
 * drawing code has run. Each shape method packs its arguments into the shared fields of a DrawCall
 * and passes it to Add, which stamps it with the drift flag in force at that moment. A frame
 * therefore runs as Clear, then the drawing methods in paint order, then reading Calls and Drifts
 * together by index before the next Clear.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// Keeps a frame's drawing calls in place of making them, each marked whether it drifts (moves by itself every
/// frame), for <see cref="StillFrames"/> to decide how the frame is best painted. Cleared by the owner each frame;
/// the lists keep their room, so a frame allocates nothing.
/// </summary>
internal sealed class DrawList : IDraw
{
    /// <summary>
    /// Index i here and in drifts describe the same call, so both lists may only grow through Add
    /// and shrink through Clear.
    /// </summary>
    private readonly List<DrawCall> calls = new(512);
    private readonly List<bool> drifts = new(512);
    private bool drifting;

    /// <summary>
    /// This is a live view and not a snapshot: the next Clear empties it under whoever still holds
    /// it.
    /// </summary>
    public IReadOnlyList<DrawCall> Calls => calls;
    public IReadOnlyList<bool> Drifts => drifts;

    public void Clear()
    {
        calls.Clear();
        drifts.Clear();
        // Reset as well, so a Drifting(true) left open in one frame cannot mark the next frame's
        // calls.
        drifting = false;
    }

    private void Add(in DrawCall call)
    {
        calls.Add(call);
        drifts.Add(drifting);
    }

    /// <summary>
    /// Adds no entry; it only changes the mark that later Add calls store. IDraw's default body
    /// does nothing, so without this method no call would be marked.
    /// </summary>
    public void Drifting(bool on) => drifting = on;

    public void RectangleGradientV(int x, int y, int width, int height, Rl.Color top, Rl.Color bottom) =>
        Add(new(DrawKind.RectangleGradientV, Box: new Rl.Rectangle(x, y, width, height), Color: top, Color2: bottom));

    public void BeginMode2D(Rl.Camera2D camera) => Add(new(DrawKind.BeginMode2D, Camera: camera));
    public void EndMode2D() => Add(new(DrawKind.EndMode2D));
    public void Rectangle(Rl.Rectangle box, Rl.Color color) => Add(new(DrawKind.Rectangle, Box: box, Color: color));
    public void RectangleLines(Rl.Rectangle box, float thickness, Rl.Color color) => Add(new(DrawKind.RectangleLines, Box: box, F1: thickness, Color: color));
    public void Line(Vector2 from, Vector2 to, float thickness, Rl.Color color) => Add(new(DrawKind.Line, A: from, B: to, F1: thickness, Color: color));
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color) => Add(new(DrawKind.Triangle, A: a, B: b, C: c, Color: color));

    public void CircleSector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Rl.Color color) =>
        Add(new(DrawKind.CircleSector, A: center, F1: radius, F2: startAngle, F3: endAngle, Segments: segments, Color: color));

    /// <summary>
    /// F1 to F4 mean something different for each kind: here F1 and F2 are the radii and the angles
    /// start at F3, while CircleSector starts its angles at F2. A reader must unpack them by kind.
    /// </summary>
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, int segments, Rl.Color color) =>
        Add(new(DrawKind.Ring, A: center, F1: innerRadius, F2: outerRadius, F3: startAngle, F4: endAngle, Segments: segments, Color: color));

    public void Text(Rl.Font font, string text, Vector2 position, float size, float spacing, Rl.Color color) =>
        Add(new(DrawKind.Text, A: position, F1: size, F2: spacing, Color: color, Font: font, Text: text));

    public void Circle(Vector2 center, float radius, Rl.Color color) => Add(new(DrawKind.Circle, A: center, F1: radius, Color: color));

    public void RoundedRectangle(Rl.Rectangle box, float roundness, int segments, Rl.Color color) =>
        Add(new(DrawKind.RoundedRectangle, Box: box, F1: roundness, Segments: segments, Color: color));

    public void RoundedRectangleLines(Rl.Rectangle box, float roundness, int segments, float thickness, Rl.Color color) =>
        Add(new(DrawKind.RoundedRectangleLines, Box: box, F1: roundness, F2: thickness, Segments: segments, Color: color));

    public void Texture(Rl.Texture2D texture, Rl.Rectangle source, Rl.Rectangle box, Rl.Color tint) =>
        Add(new(DrawKind.Texture, Box: box, Texture: texture, Source: source, Color: tint));

    /// <summary>
    /// The corner travels in Box with zero size, not in A as other positions do.
    /// </summary>
    public void BeginPicture(Vector2 corner) => Add(new(DrawKind.BeginPicture, Box: new Rl.Rectangle(corner.X, corner.Y, 0, 0)));
    public void EndPicture() => Add(new(DrawKind.EndPicture));
}
