/*
 * Records drawing calls as data instead of painting them, so tests can inspect a frame without a
 * window. Each draw method turns its arguments into a Call and appends it to one shared list, in
 * drawing order. Tests hand the log to the painting code, then read the list or compare two lists
 * with Same. The list only grows here, so a test that reuses a log clears it between frames.
 */
using System.Globalization;
using System.Numerics;
using Pellamor.Desktop;
using Rl = Raylib_cs;

namespace Pellamor.Tests.Program;

/// <summary>Every drawing call: its kind and colour, and its numbers, so two frames compare call by call.</summary>
internal sealed class DrawLog : IDraw
{
    /// <summary>
    /// Record equality would compare the Numbers array by reference, so Same goes through the
    /// numbers one by one.
    /// </summary>
    public sealed record Call(string Kind, float[] Numbers)
    {
        /// <summary>
        /// Rounds to two decimals for messages: 1.001 and 1.004 both print as 1, though Same can
        /// tell them apart at a tolerance of 0.
        /// </summary>
        public override string ToString() => Kind + " " + string.Join(" ", Numbers.Select(n => n.ToString("0.##", CultureInfo.InvariantCulture)));
    }

    public List<Call> Calls { get; } = new();

    /// <summary>Whether two frames made the same calls, their numbers within <paramref name="pixels"/>.</summary>
    public static bool Same(IReadOnlyList<Call> a, IReadOnlyList<Call> b, float pixels = 0.05f) =>
        a.Count == b.Count && a.Zip(b).All(p => p.First.Kind == p.Second.Kind && p.First.Numbers.Length == p.Second.Numbers.Length
            && p.First.Numbers.Zip(p.Second.Numbers).All(n => MathF.Abs(n.First - n.Second) <= pixels));

    /// <summary>
    /// The colour becomes part of the kind, as in "rect 255,0,0,255", so Same needs it to match
    /// exactly whatever the pixel tolerance.
    /// </summary>
    private void Add(string kind, Rl.Color color, params float[] numbers) => Calls.Add(new Call($"{kind} {color.R},{color.G},{color.B},{color.A}", numbers));

    /// <summary>
    /// Left, top, width and height come in the same order as for a rectangle, so tests can read
    /// both kinds by the same indexes.
    /// </summary>
    public void RectangleGradientV(int x, int y, int width, int height, Rl.Color top, Rl.Color bottom) => Add("gradient", top, x, y, width, height);
    /// <summary>
    /// Keeps the call's place in the order; the camera's values are not recorded.
    /// </summary>
    public void BeginMode2D(Rl.Camera2D camera) => Calls.Add(new Call("camera", []));
    public void EndMode2D() => Calls.Add(new Call("end camera", []));
    public void Rectangle(Rl.Rectangle box, Rl.Color color) => Add("rect", color, box.X, box.Y, box.Width, box.Height);
    public void RectangleLines(Rl.Rectangle box, float thickness, Rl.Color color) => Add("rect lines", color, box.X, box.Y, box.Width, box.Height, thickness);
    public void Line(Vector2 from, Vector2 to, float thickness, Rl.Color color) => Add("line", color, from.X, from.Y, to.X, to.Y, thickness);
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color) => Add("triangle", color, a.X, a.Y, b.X, b.Y, c.X, c.Y);
    public void CircleSector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Rl.Color color) => Add("sector", color, center.X, center.Y, radius, startAngle, endAngle);
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, int segments, Rl.Color color) => Add("ring", color, center.X, center.Y, innerRadius, outerRadius, startAngle, endAngle);
    public void Text(Rl.Font font, string text, Vector2 position, float size, float spacing, Rl.Color color) => Add("text " + text, color, position.X, position.Y, size);
    public void Circle(Vector2 center, float radius, Rl.Color color) => Add("circle", color, center.X, center.Y, radius);
    public void RoundedRectangle(Rl.Rectangle box, float roundness, int segments, Rl.Color color) => Add("rounded", color, box.X, box.Y, box.Width, box.Height);
    public void RoundedRectangleLines(Rl.Rectangle box, float roundness, int segments, float thickness, Rl.Color color) => Add("rounded lines", color, box.X, box.Y, box.Width, box.Height);
    public void Texture(Rl.Texture2D texture, Rl.Rectangle source, Rl.Rectangle box, Rl.Color tint) => Add("texture", tint, source.X, source.Y, source.Width, source.Height, box.X, box.Y, box.Width, box.Height);
}
