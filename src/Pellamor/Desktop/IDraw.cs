using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Pellamor.Desktop;

/// <summary>
/// Every raylib call the renderers draw with. The window uses <see cref="RaylibDraw"/>; the frame benchmark puts
/// a recorder in its place, to replay exactly the same calls with nothing of ours around them.
/// </summary>
internal interface IDraw
{
    void RectangleGradientV(int x, int y, int width, int height, Rl.Color top, Rl.Color bottom);
    /// <summary>
    /// Camera coordinates apply to the calls made from here until EndMode2D, so the two must be
    /// paired around them.
    /// </summary>
    void BeginMode2D(Rl.Camera2D camera);
    void EndMode2D();
    void Rectangle(Rl.Rectangle box, Rl.Color color);
    /// <summary>
    /// The border grows inwards from the edge of the box, so the outer size stays that of the box.
    /// </summary>
    void RectangleLines(Rl.Rectangle box, float thickness, Rl.Color color);
    void Line(Vector2 from, Vector2 to, float thickness, Rl.Color color);

    /// <summary>Raylib fills only counter-clockwise triangles (as the window sees them).</summary>
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color);

    /// <summary>
    /// Angles here and in Ring are in degrees from the right-hand side, turning clockwise on screen
    /// because y grows downwards: 90 is straight down and 270 straight up.
    /// </summary>
    void CircleSector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Rl.Color color);
    void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, int segments, Rl.Color color);
    void Text(Rl.Font font, string text, Vector2 position, float size, float spacing, Rl.Color color);
    void Circle(Vector2 center, float radius, Rl.Color color);

    /// <summary><paramref name="roundness"/> is the share of the shorter side that the corners take, 0 to 1.</summary>
    void RoundedRectangle(Rl.Rectangle box, float roundness, int segments, Rl.Color color);

    void RoundedRectangleLines(Rl.Rectangle box, float roundness, int segments, float thickness, Rl.Color color);

    /// <summary>Part of a texture into a box; a negative source width mirrors it.</summary>
    void Texture(Rl.Texture2D texture, Rl.Rectangle source, Rl.Rectangle box, Rl.Color tint);

    /// <summary>
    /// What is drawn from <c>Drifting(true)</c> to <c>Drifting(false)</c> moves by itself every frame (the ambient
    /// specks), so a cache of still frames draws it over its picture rather than taking the picture for changed.
    /// </summary>
    void Drifting(bool on)
    {
    }

    /// <summary>
    /// What is drawn from here to <see cref="EndPicture"/> is one still picture (<see cref="Pellamor.Engine.StillPicture"/>),
    /// drawn relative to <paramref name="corner"/>, its window corner in whole pixels: moved, it is the same calls.
    /// </summary>
    void BeginPicture(Vector2 corner)
    {
    }

    void EndPicture()
    {
    }
}

internal sealed class RaylibDraw : IDraw
{
    /// <summary>
    /// The class has no instance state, so one object can serve every renderer.
    /// </summary>
    public static readonly RaylibDraw Instance = new();

    public void RectangleGradientV(int x, int y, int width, int height, Rl.Color top, Rl.Color bottom) => DrawRectangleGradientV(x, y, width, height, top, bottom);
    public void BeginMode2D(Rl.Camera2D camera) => Rl.Raylib.BeginMode2D(camera);
    public void EndMode2D() => Rl.Raylib.EndMode2D();
    public void Rectangle(Rl.Rectangle box, Rl.Color color) => DrawRectangleRec(box, color);
    public void RectangleLines(Rl.Rectangle box, float thickness, Rl.Color color) => DrawRectangleLinesEx(box, thickness, color);
    public void Line(Vector2 from, Vector2 to, float thickness, Rl.Color color) => DrawLineEx(from, to, thickness, color);
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Rl.Color color) => DrawTriangle(a, b, c, color);
    public void CircleSector(Vector2 center, float radius, float startAngle, float endAngle, int segments, Rl.Color color) =>
        DrawCircleSector(center, radius, startAngle, endAngle, segments, color);
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startAngle, float endAngle, int segments, Rl.Color color) =>
        DrawRing(center, innerRadius, outerRadius, startAngle, endAngle, segments, color);
    public void Text(Rl.Font font, string text, Vector2 position, float size, float spacing, Rl.Color color) =>
        DrawTextEx(font, text, position, size, spacing, color);
    public void Circle(Vector2 center, float radius, Rl.Color color) => DrawCircleV(center, radius, color);
    public void RoundedRectangle(Rl.Rectangle box, float roundness, int segments, Rl.Color color) => DrawRectangleRounded(box, roundness, segments, color);
    public void RoundedRectangleLines(Rl.Rectangle box, float roundness, int segments, float thickness, Rl.Color color) =>
        DrawRectangleRoundedLinesEx(box, roundness, segments, thickness, color);
    public void Texture(Rl.Texture2D texture, Rl.Rectangle source, Rl.Rectangle box, Rl.Color tint) =>
        DrawTexturePro(texture, source, box, Vector2.Zero, 0, tint);

    public void BeginPicture(Vector2 corner)
    {
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.Translatef(corner.X, corner.Y, 0);
    }

    public void EndPicture() => Rl.Rlgl.PopMatrix();
}
