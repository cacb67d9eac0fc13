namespace Pellamor.Desktop;

/// <summary>The world box the window shows, y up.</summary>
internal readonly record struct WorldView(float Left, float Bottom, float Right, float Top)
{
    // Drawings reach a little past their boxes (a checkpoint's pennant, outlines).
    private const float Margin = 1f;

    public System.Numerics.Vector2 Centre => new((Left + Right) / 2, (Bottom + Top) / 2);

    public bool Shows(System.Numerics.Vector2 center, System.Numerics.Vector2 size) =>
        center.X - size.X / 2 < Right + Margin && center.X + size.X / 2 > Left - Margin
        && center.Y - size.Y / 2 < Top + Margin && center.Y + size.Y / 2 > Bottom - Margin;

    public bool Contains(System.Numerics.Vector2 point) => point.X > Left && point.X < Right && point.Y > Bottom && point.Y < Top;
}
