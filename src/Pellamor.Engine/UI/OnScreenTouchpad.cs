using System.Numerics;
using Pellamor.Engine.SceneData;

namespace Pellamor.Engine;

/// <summary>
/// A pad on the canvas that reads relative drags: how far the contact moved since the last logic step, over
/// <see cref="fullTiltPixels"/>, clamped to -1..1. A finger that rests reads as rest, wherever it rests. Up on the
/// window is up on the vertical axis; an empty axis name feeds no axis.
/// </summary>
public sealed class OnScreenTouchpad : OnScreenControl
{
    public string horizontalAxis = "";
    public string verticalAxis = "";

    /// <summary>Pixels moved within one step that read as a full push.</summary>
    public float fullTiltPixels = 16;

    private Vector2 last;
    private Vector2 moved;

    /// <summary>The drag since the last step, in window pixels (y down).</summary>
    public Vector2 drag => moved;

    internal override void Press(Vector2 point)
    {
        last = point;
        moved = Vector2.Zero;
    }

    internal override void Move(Vector2 point)
    {
        moved += point - last;
        last = point;
    }

    // A last flick before the finger lifts still counts for the coming step.
    internal override void Release() { }

    internal override float AxisValue(int axis)
    {
        if (fullTiltPixels <= 0) return 0;
        if (axis == AxisOf(horizontalAxis)) return Math.Clamp(moved.X / fullTiltPixels, -1, 1);
        if (axis == AxisOf(verticalAxis)) return Math.Clamp(-moved.Y / fullTiltPixels, -1, 1);
        return 0;
    }

    internal override void Fed() => moved = Vector2.Zero;

    public override void CheckData(DataCheck check)
    {
        check.Axis(this, "horizontalAxis", horizontalAxis, optional: true);
        check.Axis(this, "verticalAxis", verticalAxis, optional: true);
        if (!(fullTiltPixels > 0)) throw check.Fail(this, "fullTiltPixels", $"expected a number of pixels above 0, found {fullTiltPixels}");
    }
}
