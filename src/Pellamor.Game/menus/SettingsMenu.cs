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
    public Text? languageText;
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

    /// <summary>The next shipped language, round to the first; every text shown follows at once.</summary>
    public void NextLanguage()
    {
        var languages = World.Strings.Languages.Select(t => t.Language).ToList();
        if (languages.Count == 0) return;
        Settings.language = languages[(languages.IndexOf(World.Strings.language) + 1) % languages.Count];
        Say("");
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
        if (action < keyTexts.Length && keyTexts[action] is { } text) text.Say(GameTexts.PressKey);
        Say(GameTexts.AskKey, ("action", Label(action)));
        EventSystem.CaptureKey(KeyPressed);
    }

    /// <summary>Waits for the new pad button of action <paramref name="action"/>; any key keeps the old one.</summary>
    public void RebindPad(int action)
    {
        if (action < 0 || action >= KeyRebinding.Actions.Count) return;
        listening = action;
        listeningForPad = true;
        if (action < padTexts.Length && padTexts[action] is { } text) text.Say(GameTexts.PressPad);
        Say(GameTexts.AskPad, ("action", Label(action)));
        EventSystem.CaptureKey(PadPressed);
    }

    private void PadPressed(Key? key)
    {
        var action = listening;
        listening = -1;
        if (action < 0) return;
        var label = Label(action);
        if (key is not null || !Input.Provider.TryTakeGamepadPress(out var pressed))
        {
            Say(GameTexts.KeepsPad, ("action", label));
        }
        else if (KeyRebinding.Conflict(Bindings, action, pressed) is { } other)
        {
            Say(GameTexts.PadTaken, ("button", KeyRebinding.PadName(pressed, World.Strings)), ("other", World.Strings.Get(other.Label)), ("action", label));
        }
        else
        {
            var bindings = Bindings.Clone();
            KeyRebinding.Assign(bindings, action, pressed);
            Input.Provider.Bindings = bindings;
            if (Settings.SaveBindings(bindings) is { } problem) NotSaved(problem);
            else Say(GameTexts.PadSet, ("action", label), ("button", KeyRebinding.PadName(pressed, World.Strings)));
        }
        Refresh();
    }

    private void KeyPressed(Key? key)
    {
        var action = listening;
        listening = -1;
        if (action < 0) return;
        var label = Label(action);
        if (key is not { } pressed || pressed == Key.Escape)
        {
            Say(GameTexts.KeepsKey, ("action", label));
        }
        else if (KeyRebinding.Conflict(Bindings, action, pressed) is { } other)
        {
            Say(GameTexts.KeyTaken, ("key", KeyRebinding.KeyName(pressed, World.Strings)), ("other", World.Strings.Get(other.Label)), ("action", label));
        }
        else
        {
            var bindings = Bindings.Clone();
            KeyRebinding.Assign(bindings, action, pressed);
            Input.Provider.Bindings = bindings;
            if (Settings.SaveBindings(bindings) is { } problem) NotSaved(problem);
            else Say(GameTexts.KeySet, ("action", label), ("key", KeyRebinding.KeyName(pressed, World.Strings)));
        }
        Refresh();
    }

    public void ResetKeys()
    {
        Input.Provider.Bindings = Settings.Defaults.Clone();
        if (Settings.ForgetBindings() is { } problem) NotSaved(problem);
        else Say(GameTexts.KeysReset);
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
        if (Settings.Save() is { } problem) NotSaved(problem);
        Refresh();
    }

    private void Refresh()
    {
        if (masterText is not null) masterText.text = Percent(Audio.masterVolume);
        if (effectsText is not null) effectsText.text = Percent(Audio.effectsVolume);
        if (musicText is not null) musicText.text = Percent(Audio.musicVolume);
        if (textSizeText is not null) textSizeText.text = Percent(Screen.textScale);
        analyticsText?.Say(Settings.analytics ? GameTexts.On : GameTexts.Off);
        hintsText?.Say(Settings.showHints ? GameTexts.On : GameTexts.Off);
        fullScreenText?.Say(Screen.fullScreen ? GameTexts.On : GameTexts.Off);
        controlsText?.Say(Input.OnScreen.visible ? GameTexts.On : GameTexts.Off);
        languageText?.Say(GameTexts.LanguageButton, ("language", World.Strings.NameOf(World.Strings.language)));
        for (var i = 0; i < keyTexts.Length && i < KeyRebinding.Actions.Count; i++)
        {
            if (keyTexts[i] is { } text && (i != listening || listeningForPad)) text.text = KeyRebinding.KeysText(Bindings, i, World.Strings);
        }
        for (var i = 0; i < padTexts.Length && i < KeyRebinding.Actions.Count; i++)
        {
            if (padTexts[i] is { } text && (i != listening || !listeningForPad)) text.text = KeyRebinding.PadText(Bindings, i, World.Strings);
        }
    }

    private static string Percent(float level) => ((int)MathF.Round(level * 100)).ToString(CultureInfo.InvariantCulture) + " %";

    private string Label(int action) => World.Strings.Get(KeyRebinding.Actions[action].Label);

    private void Say(string key, params (string Name, object Value)[] values)
    {
        if (messageText is null) return;
        if (key.Length == 0) messageText.text = "";
        else messageText.Say(key, values);
    }

    private void NotSaved(string problem)
    {
        Log(problem);
        Say(GameTexts.NotSaved);
    }
}
