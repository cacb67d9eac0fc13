namespace Pellamor.Engine;

/// <summary>A rectangle in window pixels: (x, y) is its top-left corner and y grows downwards, as a window draws.</summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public float centerX => x + width / 2;
    public float centerY => y + height / 2;
}
