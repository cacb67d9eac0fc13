using System.Globalization;
using Pellamor.Engine;

namespace Pellamor.Game.Menus;

/// <summary>
/// The settings panel: volumes, full screen, the on-screen controls (for a touch screen), the text size, whether the
/// analytics file is written, whether the levels' hint signs show, and the keys of each action, rebound by pressing the new key. Every change takes effect at once and is saved in the data folder. A key another action
/// of the same context already has is refused, with a message that says which.
/// </summary>
public sealed class SettingsMenu : Component
{
    private const float VolumeStep = 0.1f;

    public Text? masterText;
    public Text? effectsText;
    public Text? musicText;
    public Text? textSizeText;
    public Text? analyticsText;
    public Text? hintsText;
    public Text? fullScreenText;
    public Text? controlsText;
    public Text? messageText;
    /// <summary>One per action of <see cref="KeyRebinding.Actions"/>, in that order.</summary>
    public Text[] keyTexts = [];
    /// <summary>The pad buttons of each action, as <see cref="keyTexts"/>.</summary>
    public Text[] padTexts = [];

    private int listening = -1;
    private bool listeningForPad;

    private GameSettings Settings => Services.Get<GameSettings>();
    private Bindings Bindings => Input.Provider.Bindings;

    public override void OnEnable()
    {
        listening = -1;
        Say("");
        Refresh();
    }

    public override void OnDisable()
    {
        if (listening >= 0) EventSystem.CancelCapture();
        listening = -1;
    }

    public void MasterDown() => SetVolume(ref Settings.masterVolume, -VolumeStep);

    public void MasterUp() => SetVolume(ref Settings.masterVolume, VolumeStep);

    public void EffectsDown() => SetVolume(ref Settings.effectsVolume, -VolumeStep);

    public void EffectsUp() => SetVolume(ref Settings.effectsVolume, VolumeStep);

    public void MusicDown() => SetVolume(ref Settings.musicVolume, -VolumeStep);

    public void MusicUp() => SetVolume(ref Settings.musicVolume, VolumeStep);

    /// <summary>The next text size, round from the largest back to the designed one.</summary>
    public void NextTextSize()
    {
        var sizes = GameSettings.TextScales;
        var at = Array.IndexOf(sizes, Settings.textScale);
        Settings.textScale = sizes[(at + 1) % sizes.Length];
        Changed();
    }

    public void ToggleAnalytics()
    {
        Settings.analytics = !Settings.analytics;
        Changed();
    }

    public void ToggleHints()
    {
        Settings.showHints = !Settings.showHints;
        Changed();
    }

    public void ToggleFullScreen()
    {
        // The window may have been switched with F11 since: the switch starts from what is shown.
        Settings.fullScreen = !Screen.fullScreen;
        Changed();
    }

    public void ToggleOnScreenControls()
    {
        Settings.showTouchControls = !Input.OnScreen.visible;
        Changed();
    }

    /// <summary>Waits for the new key of action <paramref name="action"/> (an index of <see cref="KeyRebinding.Actions"/>).</summary>
    public void Rebind(int action)
    {
        if (action < 0 || action >= KeyRebinding.Actions.Count) return;
        listening = action;
        listeningForPad = false;
        if (action < keyTexts.Length && keyTexts[action] is { } text) text.text = "press a key";
        Say($"Press the new key for {KeyRebinding.Actions[action].Label}; Escape keeps the old one");
        EventSystem.CaptureKey(KeyPressed);
    }

    /// <summary>Waits for the new pad button of action <paramref name="action"/>; any key keeps the old one.</summary>
    public void RebindPad(int action)
    {
        if (action < 0 || action >= KeyRebinding.Actions.Count) return;
        listening = action;
        listeningForPad = true;
        if (action < padTexts.Length && padTexts[action] is { } text) text.text = "press";
        Say($"Press the new pad button for {KeyRebinding.Actions[action].Label}; any key keeps the old one");
        EventSystem.CaptureKey(PadPressed);
    }

    private void PadPressed(Key? key)
    {
        var action = listening;
        listening = -1;
        if (action < 0) return;
        var label = KeyRebinding.Actions[action].Label;
        if (key is not null || !Input.Provider.TryTakeGamepadPress(out var pressed))
        {
            Say($"{label} keeps its pad button");
        }
        else if (KeyRebinding.Conflict(Bindings, action, pressed) is { } other)
        {
            Say($"{KeyRebinding.PadName(pressed)} is already the pad button for {other.Label}; {label} keeps its button");
        }
        else
        {
            var bindings = Bindings.Clone();
            KeyRebinding.Assign(bindings, action, pressed);
            Input.Provider.Bindings = bindings;
            Say(Settings.SaveBindings(bindings) is { } problem ? Logged(problem) : $"{label} is now {KeyRebinding.PadName(pressed)} on the pad");
        }
        Refresh();
    }

    private void KeyPressed(Key? key)
    {
        var action = listening;
        listening = -1;
        if (action < 0) return;
        var label = KeyRebinding.Actions[action].Label;
        if (key is not { } pressed || pressed == Key.Escape)
        {
            Say($"{label} keeps its key");
        }
        else if (KeyRebinding.Conflict(Bindings, action, pressed) is { } other)
        {
            Say($"{KeyRebinding.KeyName(pressed)} is already the key for {other.Label}; {label} keeps its key");
        }
        else
        {
            var bindings = Bindings.Clone();
            KeyRebinding.Assign(bindings, action, pressed);
            Input.Provider.Bindings = bindings;
            Say(Settings.SaveBindings(bindings) is { } problem ? Logged(problem) : $"{label} is now {KeyRebinding.KeyName(pressed)}");
        }
        Refresh();
    }

    public void ResetKeys()
    {
        Input.Provider.Bindings = Settings.Defaults.Clone();
        Say(Settings.ForgetBindings() is { } problem ? Logged(problem) : "Every key is back as it was shipped");
        Refresh();
    }

    public void Close()
    {
        gameObject.GetComponent<MenuPanel>()?.Close();
        if (gameObject.GetComponent<MenuPanel>() is null) gameObject.SetActive(false);
    }

    private void SetVolume(ref float volume, float change)
    {
        volume = GameSettings.Level(volume + change);
        Changed();
    }

    private void Changed()
    {
        Settings.ApplyTo(World);
        if (Settings.Save() is { } problem) Say(Logged(problem));
        Refresh();
    }

    private void Refresh()
    {
        if (masterText is not null) masterText.text = Percent(Audio.masterVolume);
        if (effectsText is not null) effectsText.text = Percent(Audio.effectsVolume);
        if (musicText is not null) musicText.text = Percent(Audio.musicVolume);
        if (textSizeText is not null) textSizeText.text = Percent(Screen.textScale);
        if (analyticsText is not null) analyticsText.text = Settings.analytics ? "On" : "Off";
        if (hintsText is not null) hintsText.text = Settings.showHints ? "On" : "Off";
        if (fullScreenText is not null) fullScreenText.text = Screen.fullScreen ? "On" : "Off";
        if (controlsText is not null) controlsText.text = Input.OnScreen.visible ? "On" : "Off";
        for (var i = 0; i < keyTexts.Length && i < KeyRebinding.Actions.Count; i++)
        {
            if (keyTexts[i] is { } text && (i != listening || listeningForPad)) text.text = KeyRebinding.KeysText(Bindings, i);
        }
        for (var i = 0; i < padTexts.Length && i < KeyRebinding.Actions.Count; i++)
        {
            if (padTexts[i] is { } text && (i != listening || !listeningForPad)) text.text = KeyRebinding.PadText(Bindings, i);
        }
    }

    private static string Percent(float level) => ((int)MathF.Round(level * 100)).ToString(CultureInfo.InvariantCulture) + " %";

    private void Say(string message)
    {
        if (messageText is not null) messageText.text = message;
    }

    private string Logged(string problem)
    {
        Log(problem);
        return "The settings could not be saved (see the log)";
    }
}
