using System.Numerics;
using Pellamor.Engine.SceneData;

namespace Pellamor.Engine;

/// <summary>
/// A stick on the canvas: its base sits at the centre of its rectangle, and a contact that begins in the rectangle
/// drags the handle. The handle's offset over <see cref="radius"/> is the tilt, clamped at the rim; a tilt inside
/// <see cref="deadZone"/> reads as rest, and past it the rest of the way is rescaled to 0..1, so a small push still
/// asks for a slow walk. Up on the window is up on the vertical axis.
/// </summary>
public sealed class OnScreenJoystick : OnScreenControl
{
    public string horizontalAxis = "";
    public string verticalAxis = "";

    /// <summary>Pixels from the centre to the rim: how far the handle travels.</summary>
    public float radius = 80;

    /// <summary>Share of the radius, around the centre, that reads as rest.</summary>
    public float deadZone = 0.2f;

    /// <summary>What the stick asks for now: x right and y up, each -1 to 1, never longer than 1.</summary>
    public Vector2 value { get; private set; }

    /// <summary>Where the handle is drawn, from the centre of the rectangle in window pixels (y down); within the radius.</summary>
    public Vector2 handleOffset { get; private set; }

    internal override void Press(Vector2 point) => Drag(point);

    internal override void Move(Vector2 point) => Drag(point);

    internal override void Release()
    {
        value = Vector2.Zero;
        handleOffset = Vector2.Zero;
    }

    internal override float AxisValue(int axis) =>
        axis == AxisOf(horizontalAxis) ? value.X : axis == AxisOf(verticalAxis) ? value.Y : 0;

    /// <summary>The stick's reading for a handle this far from the centre, in window pixels (y down).</summary>
    public static Vector2 Tilt(Vector2 offset, float radius, float deadZone)
    {
        if (radius <= 0) return Vector2.Zero;
        var tilt = offset / radius;
        var length = tilt.Length();
        if (!float.IsFinite(length) || length <= deadZone) return Vector2.Zero;
        var direction = tilt / length;
        var strength = (MathF.Min(length, 1) - deadZone) / (1 - deadZone);
        return new Vector2(direction.X, -direction.Y) * strength;
    }

    private void Drag(Vector2 point)
    {
        var rect = screenRect;
        var offset = point - new Vector2(rect.centerX, rect.centerY);
        var length = offset.Length();
        handleOffset = length > radius && length > 0 ? offset * (radius / length) : offset;
        value = Tilt(offset, radius, deadZone);
    }

    public override void CheckData(DataCheck check)
    {
        check.Axis(this, "horizontalAxis", horizontalAxis, optional: true);
        check.Axis(this, "verticalAxis", verticalAxis, optional: true);
        if (!(radius > 0)) throw check.Fail(this, "radius", $"expected a number of pixels above 0, found {radius}");
        if (!(deadZone >= 0 && deadZone < 1)) throw check.Fail(this, "deadZone", $"expected a number from 0 to less than 1, found {deadZone}");
    }
}
