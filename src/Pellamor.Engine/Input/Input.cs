using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// The virtual actions as the current logic step sees them. Sampled once at the start of every step from
/// <see cref="Source"/> (the devices through <see cref="Provider"/>, or a replay), so every component in a step reads
/// the same frame; the on-screen controls feed the provider just before. Presses are also kept for a short buffer that game code may consume, for jump buffering.
/// </summary>
public sealed class Input
{
    private readonly GameTime time;
    private readonly long[] lastPressFrame;
    private readonly long[] pressFrameBefore;

    internal Input(GameTime time, Screen screen, Bindings bindings)
    {
        this.time = time;
        Actions = bindings.Actions;
        Provider = new InputProvider(bindings);
        OnScreen = new OnScreenControls(screen, Actions);
        Source = Provider;
        lastPressFrame = new long[Actions.Buttons.Count];
        pressFrameBefore = new long[Actions.Buttons.Count];
        Array.Fill(lastPressFrame, long.MinValue);
    }

    /// <summary>The buttons and axes the game declared in its bindings, which every name here must be.</summary>
    public InputActions Actions { get; }

    /// <summary>Where the host pushes device state and on-screen controls press actions.</summary>
    public InputProvider Provider { get; }

    /// <summary>The joystick, touchpad and buttons drawn on the canvas, and the pointers the host pushes to them.</summary>
    public OnScreenControls OnScreen { get; }

    /// <summary>What the steps read: the provider unless a replay has been put in its place.</summary>
    public IInputSource Source { get; set; }

    /// <summary>The frame the current step's game code sees: <see cref="Raw"/>, or nothing once the user interface claimed it.</summary>
    public InputFrame Current { get; private set; }

    /// <summary>The frame as sampled, for the user interface, which reads it before the game does.</summary>
    public InputFrame Raw { get; private set; }

    /// <summary>Whether a menu took this step's input.</summary>
    public bool claimed { get; private set; }

    /// <summary>Told of every sampled frame, in step order: how a recording is made.</summary>
    public event Action<InputFrame>? Sampled;

    internal void Sample()
    {
        OnScreen.Feed(Provider);
        Current = Raw = Source.Next();
        claimed = false;
        // Only this step's presses: a claim puts back no others, so no other button's entry is read.
        for (var pressed = Current.Pressed; pressed != 0; pressed &= pressed - 1)
        {
            var i = BitOperations.TrailingZeroCount(pressed);
            if (i >= lastPressFrame.Length) break;
            pressFrameBefore[i] = lastPressFrame[i];
            lastPressFrame[i] = time.frameCount;
        }
        Sampled?.Invoke(Current);
    }

    /// <summary>
    /// A menu over the game used this step's input: for the rest of the step nothing is held or pressed, and no press
    /// of this step stays in the buffer, so the Submit that pressed "Resume" is no jump once play goes on.
    /// </summary>
    public void Claim()
    {
        if (claimed) return;
        claimed = true;
        for (var i = 0; i < lastPressFrame.Length; i++)
        {
            if (Raw.WasPressed(i)) lastPressFrame[i] = pressFrameBefore[i];
        }
        Current = InputFrame.Empty;
    }

    /// <summary>Held during this step.</summary>
    public bool GetButton(string name) => Current.IsDown(Button(name));

    /// <summary>Went down since the step before.</summary>
    public bool GetButtonDown(string name) => Current.WasPressed(Button(name));

    /// <summary>Went up since the step before.</summary>
    public bool GetButtonUp(string name) => Current.WasReleased(Button(name));

    /// <summary>-1 to 1, in hundredths.</summary>
    public float GetAxis(string name)
    {
        var index = Actions.AxisIndex(name);
        return index >= 0 ? Current.Axis(index) : throw new ArgumentException($"no axis \"{name}\" (known: {Actions.AxisList})", nameof(name));
    }

    /// <summary>
    /// Pressed within the last <paramref name="seconds"/> of game time, this step included, and not consumed since:
    /// a press a little too early still counts once it can be used.
    /// </summary>
    public bool Buffered(string name, float seconds)
    {
        var last = lastPressFrame[Button(name)];
        if (last == long.MinValue) return false;
        var window = (long)MathF.Round(seconds * GameTime.StepsPerSecond);
        return time.frameCount - last < Math.Max(1, window);
    }

    /// <summary>Uses up the buffered press, so one press does one thing.</summary>
    public void ConsumeBuffer(string name) => lastPressFrame[Button(name)] = long.MinValue;

    private int Button(string name)
    {
        var index = Actions.ButtonIndex(name);
        return index >= 0 ? index : throw new ArgumentException($"no button \"{name}\" (known: {Actions.ButtonList})", nameof(name));
    }
}
