using System.Numerics;
using Pellamor.Engine.SceneData;

namespace Pellamor.Engine;

/// <summary>
/// A control drawn on the canvas and worked by a finger or the mouse: its object's <see cref="RectTransform"/> is
/// where a contact may begin on it. While enabled it is one of <see cref="Input.OnScreen"/>'s controls, which route
/// the contacts to it and collect what it feeds; the host draws it only while the controls are visible.
/// </summary>
public abstract class OnScreenControl : Component, ISceneDataCheck
{
    /// <summary>A contact is on the control now.</summary>
    public bool held { get; internal set; }

    /// <summary>This control's rectangle on the window as it is now, in window pixels.</summary>
    public ScreenRect screenRect => Input.OnScreen.RectOf(this);

    public sealed override void OnEnable() => Input.OnScreen.Add(this);

    public sealed override void OnDisable() => Input.OnScreen.Remove(this);

    /// <summary>Whether a contact beginning at this point (window pixels) lands on the control.</summary>
    internal virtual bool Hits(Vector2 point, ScreenRect rect) =>
        point.X >= rect.x && point.X < rect.x + rect.width && point.Y >= rect.y && point.Y < rect.y + rect.height;

    internal abstract void Press(Vector2 point);
    internal abstract void Move(Vector2 point);
    internal abstract void Release();

    /// <summary>What this control asks of a virtual axis (by index) for the step about to run; 0 for none.</summary>
    internal virtual float AxisValue(int axis) => 0;

    /// <summary>The step has taken what the control fed.</summary>
    internal virtual void Fed() { }

    public abstract void CheckData(DataCheck check);

    /// <summary>The index of a named axis; an empty name feeds no axis.</summary>
    protected int AxisOf(string name) => string.IsNullOrEmpty(name) ? -1 : Input.Actions.AxisIndex(name);
}
