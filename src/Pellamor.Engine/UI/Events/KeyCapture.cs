namespace Pellamor.Engine;

/// <summary>
/// Waiting for the next key press to hand it over instead of acting on it: how a key is rebound. A gamepad button
/// hands over null, for "no change".
/// </summary>
internal sealed class KeyCapture(World world, List<Action> actions)
{
    private Action<Key?>? capture;

    public bool active => capture is not null;

    public void Start(Action<Key?> onKey)
    {
        capture = onKey;
        world.Input.Provider.ClearPresses();
    }

    public void Cancel() => capture = null;

    /// <summary>One step: the first key or pad button pressed since the start ends the wait.</summary>
    public void Step()
    {
        var provider = world.Input.Provider;
        Key? taken = provider.TryTakeKeyPress(out var key) ? key : null;
        if (taken is null && !provider.TakeGamepadPress()) return;
        var answer = capture!;
        capture = null;
        actions.Add(() => answer(taken));
    }
}
