using System.Numerics;

namespace Pellamor.Engine;

/// <summary>A finger, or the mouse with its button held, on the window: in window pixels, top-left origin, y down.</summary>
public readonly record struct PointerContact(int id, Vector2 position);

/// <summary>
/// The on-screen controls of the loaded scenes and the pointers that work them. The host pushes every contact
/// once per rendered frame through <see cref="SetPointers"/>; a contact that begins on a control belongs to it
/// until it lifts, wherever it moves, and each control takes one contact at a time. Right before a logic step
/// samples its input, the controls feed the provider what they hold, through the same virtual buttons and axes
/// as the keyboard and pads: a press is latched until that step, so a tap between two steps is seen once.
/// <para>Hidden (the default on the desktop), the controls take no contact and feed nothing; hiding them lets go
/// of whatever they held.</para>
/// </summary>
public sealed class OnScreenControls
{
    private readonly Screen screen;
    private readonly List<OnScreenControl> controls = new();
    private readonly List<Contact> contacts = new();
    private readonly int[] holders;
    private readonly bool[] pressedSinceFeed;
    private readonly bool[] fedDown;
    private readonly float[] fedAxes;
    private bool shown;
    // Hidden, and everything fed let go and every control told since: until that changes, a feed hands on nothing.
    private bool settled;

    internal OnScreenControls(Screen screen, InputActions actions)
    {
        this.screen = screen;
        holders = new int[actions.Buttons.Count];
        pressedSinceFeed = new bool[actions.Buttons.Count];
        fedDown = new bool[actions.Buttons.Count];
        fedAxes = new float[actions.Axes.Count];
    }

    /// <summary>Whether the controls are drawn and work; the player's settings decide.</summary>
    public bool visible
    {
        get => shown;
        set
        {
            if (shown == value) return;
            shown = value;
            settled = false;
            if (!value) LetGoOfEverything();
        }
    }

    /// <summary>The enabled controls, in the order they were enabled.</summary>
    public IReadOnlyList<OnScreenControl> Controls => controls;

    /// <summary>
    /// Every contact on the window now. A contact not seen before begins (on the topmost control under it, if
    /// any); one seen before moves its control; one missing has lifted.
    /// </summary>
    public void SetPointers(ReadOnlySpan<PointerContact> now)
    {
        for (var i = contacts.Count - 1; i >= 0; i--)
        {
            if (IndexOf(now, contacts[i].Id) >= 0) continue;
            if (contacts[i].Owner is { } owner) Release(owner);
            contacts.RemoveAt(i);
        }
        foreach (var pointer in now)
        {
            var known = IndexOfContact(pointer.id);
            if (known >= 0)
            {
                contacts[known].Owner?.Move(pointer.position);
                continue;
            }
            var owner = shown ? ControlAt(pointer.position) : null;
            if (owner is not null)
            {
                owner.held = true;
                owner.Press(pointer.position);
            }
            contacts.Add(new Contact(pointer.id, owner));
        }
    }

    /// <summary>Hands what the controls hold to the provider; the step about to run samples it next.</summary>
    internal void Feed(InputProvider provider)
    {
        if (settled) return;
        for (var b = 0; b < holders.Length; b++)
        {
            var down = holders[b] > 0;
            if (pressedSinceFeed[b])
            {
                // Let go first if it was held since the last step, so the new press is a press.
                if (fedDown[b]) provider.SetButton(b, false);
                provider.SetButton(b, true);
                if (!down) provider.SetButton(b, false);
            }
            else if (down != fedDown[b])
            {
                provider.SetButton(b, down);
            }
            fedDown[b] = down;
            pressedSinceFeed[b] = false;
        }
        for (var a = 0; a < fedAxes.Length; a++)
        {
            var value = 0f;
            for (var i = 0; shown && i < controls.Count; i++)
            {
                var candidate = controls[i].AxisValue(a);
                if (MathF.Abs(candidate) > MathF.Abs(value)) value = candidate;
            }
            // Only changes are handed on, so the controls never hold an axis they are not moving.
            if (value != fedAxes[a]) provider.SetAxis(a, value);
            fedAxes[a] = value;
        }
        for (var i = 0; i < controls.Count; i++) controls[i].Fed();
        settled = !shown;
    }

    internal void Add(OnScreenControl control)
    {
        if (!controls.Contains(control)) controls.Add(control);
        settled = false;
    }

    internal void Remove(OnScreenControl control)
    {
        if (!controls.Remove(control)) return;
        settled = false;
        for (var i = 0; i < contacts.Count; i++)
        {
            if (contacts[i].Owner == control) contacts[i] = contacts[i] with { Owner = null };
        }
        if (control.held) Release(control);
    }

    internal void ButtonDown(int button)
    {
        if (button < 0) return;
        settled = false;
        holders[button]++;
        pressedSinceFeed[button] = true;
    }

    internal void ButtonUp(int button)
    {
        settled = false;
        if (button >= 0 && holders[button] > 0) holders[button]--;
    }

    internal ScreenRect RectOf(OnScreenControl control) =>
        control.gameObject.GetComponent<RectTransform>()?.GetScreenRect(screen.width, screen.height) ?? default;

    private void Release(OnScreenControl control)
    {
        control.held = false;
        control.Release();
    }

    private void LetGoOfEverything()
    {
        for (var i = 0; i < contacts.Count; i++)
        {
            if (contacts[i].Owner is { } owner) Release(owner);
            contacts[i] = contacts[i] with { Owner = null };
        }
        // A tap waiting for its step is dropped too: hidden controls feed nothing.
        Array.Clear(pressedSinceFeed);
        Array.Clear(holders);
    }

    /// <summary>The topmost free control under a point: the last enabled, as the canvas draws later ones over earlier ones.</summary>
    private OnScreenControl? ControlAt(Vector2 point)
    {
        for (var i = controls.Count - 1; i >= 0; i--)
        {
            var control = controls[i];
            if (!control.held && control.Hits(point, RectOf(control))) return control;
        }
        return null;
    }

    private static int IndexOf(ReadOnlySpan<PointerContact> pointers, int id)
    {
        for (var i = 0; i < pointers.Length; i++)
        {
            if (pointers[i].id == id) return i;
        }
        return -1;
    }

    private int IndexOfContact(int id)
    {
        for (var i = 0; i < contacts.Count; i++)
        {
            if (contacts[i].Id == id) return i;
        }
        return -1;
    }

    /// <summary>A live contact, and the control it began on (null: it began on none, or the controls were hidden).</summary>
    private readonly record struct Contact(int Id, OnScreenControl? Owner);
}
