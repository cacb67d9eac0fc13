using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// Where a user-interface object sits: anchors are fractions (0 to 1) of the parent's rectangle, or of the screen
/// when the parent has none, with (0, 0) the lower-left corner and y up. The anchors give a reference rectangle;
/// <see cref="sizeDelta"/> is what the object is larger than it, and <see cref="anchoredPosition"/> moves its
/// <see cref="pivot"/> away from the matching point of it. Sizes and positions are pixels. The object's transform
/// position is one more offset of the pivot, so moving a container on the canvas moves everything inside it.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>This object's rectangle in window pixels (top-left origin, y down) for a screen of this size.</summary>
    public ScreenRect GetScreenRect(float screenWidth, float screenHeight)
    {
        var (min, size) = RectUp(screenWidth, screenHeight);
        return new ScreenRect(min.X, screenHeight - (min.Y + size.Y), size.X, size.Y);
    }

    /// <summary>Lower-left corner and size with y up: the parent's rectangle is worked out in the same frame.</summary>
    private (Vector2 Min, Vector2 Size) RectUp(float screenWidth, float screenHeight)
    {
        var parentRect = transform.parent?.gameObject.GetComponent<RectTransform>();
        var (parentMin, parentSize) = parentRect is null
            ? (Vector2.Zero, new Vector2(screenWidth, screenHeight))
            : parentRect.RectUp(screenWidth, screenHeight);
        var lowAnchor = parentMin + anchorMin * parentSize;
        var highAnchor = parentMin + anchorMax * parentSize;
        var size = highAnchor - lowAnchor + sizeDelta;
        var offset = transform.localPosition;
        var pivotAt = Vector2.Lerp(lowAnchor, highAnchor, pivot) + anchoredPosition + new Vector2(offset.X, offset.Y);
        return (pivotAt - pivot * size, size);
    }
}
