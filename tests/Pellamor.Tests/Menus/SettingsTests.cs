using Pellamor.Engine;
using Pellamor.Game.Level;
using Pellamor.Game.Menus;
using Pellamor.Tests.Game;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Menus;

public class KeyRebindingTests
{
    private static Bindings Shipped() => Bindings.Load(Path.Combine(ShippedContent.Root, "settings", Bindings.FileName), "bindings.json");

    private static int Action(string button) => KeyRebinding.Actions.Select((a, i) => (a, i)).Single(x => x.a.Button == button).i;

    [Theory]
    [InlineData("Jump", Key.Enter, null)] // Enter chooses in menus, never in play
    [InlineData("Up", Key.Space, null)]
    [InlineData("Jump", Key.Z, null)] // its own key
    [InlineData("Jump", Key.Left, "Left")]
    [InlineData("Left", Key.D, "Right")]
    [InlineData("Cancel", Key.Enter, "Submit")]
    [InlineData("Pause", Key.Enter, "Submit")] // Pause also closes the pause menu, where Enter chooses
    [InlineData("NextPage", Key.Q, "PreviousPage")]
    [InlineData("Jump", Key.R, "Restart")] // both are pressed in play
    [InlineData("Restart", Key.Space, "Jump")]
    [InlineData("Restart", Key.Escape, "Pause")]
    [InlineData("Restart", Key.Enter, null)] // the level's restart never runs in a menu
    [InlineData("Submit", Key.R, null)]
    public void A_key_is_refused_only_where_another_action_of_the_same_context_has_it(string button, Key key, string? conflict)
    {
        Assert.Equal(conflict, KeyRebinding.Conflict(Shipped(), Action(button), key)?.Button);
    }

    [Fact]
    public void Rebinding_left_moves_the_running_axis_and_the_menu_button_together()
    {
        var bindings = Shipped();

        KeyRebinding.Assign(bindings, Action("Left"), Key.J);

        Assert.Equal([Key.J], bindings.Button("Left").keys);
        Assert.Equal([Key.J], bindings.Axis("Horizontal").negative);
        Assert.Equal([Key.Right, Key.D], bindings.Axis("Horizontal").positive);
        Assert.Equal("J", KeyRebinding.KeysText(bindings, Action("Left"), new Strings()));
    }

    [Fact]
    public void Bindings_written_out_read_back_the_same()
    {
        var bindings = Shipped();
        KeyRebinding.Assign(bindings, Action("Jump"), Key.K);

        var again = ShippedContent.PlayersBindings(bindings.ToJson());

        Assert.Equal(bindings.ToJson(), again.ToJson());
        Assert.Equal([Key.K], again.Button("Jump").keys);
        Assert.Equal(0.25f, again.Axes[0].deadZone);
    }
}

/// <summary>The settings panel as the pause menu opens it: the game is paused all the while.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SettingsMenuTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-settings").FullName;
    private readonly ShippedLevel level = new(1);
    private readonly SettingsMenu menu;
    private readonly GameSettings settings;

    public SettingsMenuTests()
    {
        var world = level.Test.World;
        world.Input.Provider.Bindings = Bindings.Load(Path.Combine(ShippedContent.Root, "settings", Bindings.FileName), "bindings.json");
        settings = new GameSettings { Folder = dir, Defaults = world.Input.Provider.Bindings.Clone() };
        world.Services.Add(settings);
        var pause = level.All.Select(o => o.GetComponent<PauseMenu>()).Single(p => p is not null)!;
        pause.Open();
        pause.OpenSettings();
        level.Test.Step();
        menu = level.All.Select(o => o.GetComponent<SettingsMenu>()).Single(m => m is not null)!;
    }

    public void Dispose()
    {
        level.Dispose();
        Directory.Delete(dir, true);
    }

    private string Message => level.Test.World.Find("Message")!.GetComponent<Text>()!.text;

    private string KeyText(int action) => level.Test.World.Find($"Key{action}")!.GetComponent<Text>()!.text;

    private void PressKey(Key key)
    {
        level.Test.World.Input.Provider.SetKey(key, true);
        level.Test.Step();
        level.Test.World.Input.Provider.SetKey(key, false);
        level.Test.Step();
    }

    [Fact]
    public void A_new_key_is_taken_while_paused_used_at_once_and_kept_for_the_next_start()
    {
        Assert.True(level.Test.World.gamePaused);
        Assert.Equal("Space, Up arrow, W, Z", KeyText(2));

        menu.Rebind(2);
        Assert.Equal("press a key", KeyText(2));
        PressKey(Key.K);

        Assert.Equal("Jump is now K", Message);
        Assert.Equal("K", KeyText(2));
        Assert.Equal([Key.K], level.Test.World.Input.Provider.Bindings.Button("Jump").keys);
        var saved = ShippedContent.PlayersBindings(File.ReadAllText(Path.Combine(dir, Bindings.FileName)));
        Assert.Equal([Key.K], saved.Button("Jump").keys);

        menu.ResetKeys();
        Assert.False(File.Exists(Path.Combine(dir, Bindings.FileName)));
        Assert.Equal("Space, Up arrow, W, Z", KeyText(2));
    }

    [Fact]
    public void The_instant_restart_has_its_row_and_a_new_key_restarts_the_level()
    {
        var restart = KeyRebinding.Actions.ToList().FindIndex(a => a.Button == "Restart");
        Assert.Equal("R", KeyText(restart));
        Assert.Equal("Y", PadText(restart));

        menu.Rebind(restart);
        PressKey(Key.T);

        Assert.Equal("Restart is now T", Message);
        Assert.Equal([Key.T], level.Test.World.Input.Provider.Bindings.Button("Restart").keys);
    }

    [Theory]
    [InlineData(Key.Left, "Left arrow is already the key for Left; Jump keeps its key")]
    [InlineData(Key.Escape, "Jump keeps its key")]
    [InlineData(Key.R, "R is already the key for Restart; Jump keeps its key")]
    public void A_key_in_use_is_refused_with_a_message_and_Escape_keeps_the_old_key(Key key, string message)
    {
        menu.Rebind(2);
        PressKey(key);

        Assert.Equal(message, Message);
        Assert.Equal("Space, Up arrow, W, Z", KeyText(2));
        Assert.False(File.Exists(Path.Combine(dir, Bindings.FileName)));
        // The key went to the rebinding only: Escape did not close the panel, nor resume the game.
        Assert.True(menu.isActiveAndEnabled);
        Assert.True(level.Test.World.gamePaused);
    }

    [Fact]
    public void Volumes_and_full_screen_apply_at_once_and_are_saved_in_the_data_folder()
    {
        for (var i = 0; i < 3; i++) menu.MasterDown();
        for (var i = 0; i < 12; i++) menu.EffectsUp();
        menu.ToggleFullScreen();
        menu.ToggleOnScreenControls();

        var world = level.Test.World;
        Assert.Equal(0.7f, world.Audio.masterVolume);
        Assert.Equal(1f, world.Audio.effectsVolume);
        Assert.True(world.Screen.fullScreen);
        Assert.Equal("70 %", world.Find("MasterValue")!.GetComponent<Text>()!.text);
        Assert.Equal("On", world.Find("FullScreen")!.GetComponent<Text>()!.text);

        var (again, problem, _) = GameSettings.Load(dir, ShippedContent.NewBindings());
        Assert.Null(problem);
        Assert.Equal((0.7f, 1f, true, true), (again.masterVolume, again.effectsVolume, again.fullScreen, again.showTouchControls));
        Assert.True(world.Input.OnScreen.visible);
    }

    [Fact]
    public void Music_volume_text_size_and_the_analytics_switch_apply_at_once_and_are_saved()
    {
        for (var i = 0; i < 4; i++) menu.MusicDown();
        menu.NextTextSize();
        menu.ToggleAnalytics();

        var world = level.Test.World;
        Assert.Equal((0.6f, 1f), (world.Audio.musicVolume, world.Audio.effectsVolume));
        Assert.Equal(1.25f, world.Screen.textScale);
        Assert.Equal(("60 %", "125 %", "Off"), (world.Find("MusicValue")!.GetComponent<Text>()!.text,
            world.Find("TextSize")!.GetComponent<Text>()!.text, world.Find("Analytics")!.GetComponent<Text>()!.text));
        var (again, problem, _) = GameSettings.Load(dir, ShippedContent.NewBindings());
        Assert.Null(problem);
        Assert.Equal((0.6f, 1.25f, false), (again.musicVolume, again.textScale, again.analytics));

        // The sizes go round: 150 %, then back to the designed size.
        menu.NextTextSize();
        menu.NextTextSize();
        Assert.Equal(1f, world.Screen.textScale);
    }

    [Fact]
    public void The_hint_signs_switch_hides_every_sign_at_once_and_is_saved()
    {
        var sign = level.Test.Spawn<HintSign>("Sign", s => s.action = "Jump");
        var look = default(Look);
        Assert.True(sign.Describe(ref look));

        menu.ToggleHints();

        Assert.False(sign.Describe(ref look));
        Assert.Equal("Off", level.Test.World.Find("Hints")!.GetComponent<Text>()!.text);
        var (again, problem, _) = GameSettings.Load(dir, ShippedContent.NewBindings());
        Assert.Null(problem);
        Assert.False(again.showHints);

        menu.ToggleHints();
        Assert.True(sign.Describe(ref look));
        Assert.True(GameSettings.Load(dir, ShippedContent.NewBindings()).Settings.showHints);
    }

    [Fact]
    public void Choosing_german_rewrites_the_panel_and_the_menu_behind_it_at_once_and_is_kept()
    {
        var world = level.Test.World;
        string Shown(string name) => world.Find(name)!.GetComponent<Text>()!.text;
        Assert.Equal(("Language: English", "Full screen", "Off", "Space, Up arrow, W, Z"), (Shown("Language"), Shown("FullScreenLabel"), Shown("FullScreen"), KeyText(2)));

        menu.NextLanguage();

        Assert.Equal(("Sprache: Deutsch", "Vollbild", "Aus", "Leertaste, Pfeil hoch, W, Z"), (Shown("Language"), Shown("FullScreenLabel"), Shown("FullScreen"), KeyText(2)));
        Assert.Equal("Neu starten", level.All.Select(o => o.GetComponent<Text>()).Single(t => t?.textKey == "pause.restart")!.text);
        Assert.Equal("de", GameSettings.Load(dir, ShippedContent.NewBindings()).Settings.language);

        menu.NextLanguage();
        Assert.Equal(("Language: English", "en"), (Shown("Language"), GameSettings.Load(dir, ShippedContent.NewBindings()).Settings.language));
    }

    private void PressPad(GamepadButton button)
    {
        level.Test.World.Input.Provider.SetGamepadButton(0, button, true);
        level.Test.Step();
        level.Test.World.Input.Provider.SetGamepadButton(0, button, false);
        level.Test.Step();
    }

    private string PadText(int action) => level.Test.World.Find($"Pad{action}")!.GetComponent<Text>()!.text;

    [Fact]
    public void A_pad_button_is_rebound_as_a_key_is_and_its_axis_side_follows()
    {
        Assert.Equal("D-pad left", PadText(0));

        menu.RebindPad(0);
        Assert.Equal("press", PadText(0));
        PressPad(GamepadButton.LeftTrigger);

        Assert.Equal("Left is now LT on the pad", Message);
        Assert.Equal("LT", PadText(0));
        Assert.Equal("Left arrow, A", KeyText(0));
        var saved = ShippedContent.PlayersBindings(File.ReadAllText(Path.Combine(dir, Bindings.FileName)));
        Assert.Equal([GamepadButton.LeftTrigger], saved.Button("Left").gamepad);
        Assert.Equal([GamepadButton.LeftTrigger], saved.Axis("Horizontal").negativeGamepad);
    }

    [Theory]
    [InlineData(GamepadButton.DpadRight, null, "D-pad right is already the pad button for Right; Jump keeps its button")]
    [InlineData(GamepadButton.FaceUp, null, "Y is already the pad button for Restart; Jump keeps its button")]
    [InlineData(null, Key.Escape, "Jump keeps its pad button")]
    [InlineData(null, Key.K, "Jump keeps its pad button")]
    public void A_pad_button_in_use_is_refused_and_any_key_keeps_the_old_one(GamepadButton? button, Key? key, string message)
    {
        menu.RebindPad(2);
        if (button is { } b) PressPad(b);
        if (key is { } k) PressKey(k);

        Assert.Equal(message, Message);
        Assert.Equal("A", PadText(2));
        Assert.False(File.Exists(Path.Combine(dir, Bindings.FileName)));
        Assert.True(menu.isActiveAndEnabled);
    }
}

public sealed class GameSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("pellamor-settings").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("{ \"masterVolume\": 0.42, \"effectsVolume\": 7, \"fullScreen\": true }", null, 0.4f, 1f, true)]
    [InlineData("{ \"masterVolume\": \"loud\", \"fullScreen\": true }", "masterVolume cannot be used; the default is kept", 1f, 1f, true)]
    [InlineData("\uFEFF{ \"masterVolume\": 0.3 }", null, 0.3f, 1f, false)]
    [InlineData("{ \"masterVolume\": 0.3, \"masterVolume\": 0.5, \"showTouchControls\": true, \"showTouchControls\": false }", null, 0.5f, 1f, false)]
    [InlineData("{ \"showTouchControls\": \"yes\", \"fullScreen\": true }", "showTouchControls cannot be used; the default is kept", 1f, 1f, true)]
    [InlineData("{ \"textSize\": 2, \"musicVolume\": \"x\", \"analytics\": 0, \"muted\": null }", "textSize, musicVolume, analytics, muted cannot be used", 1f, 1f, false)]
    [InlineData("{ \"showHints\": \"no\", \"fullScreen\": true }", "showHints cannot be used; the default is kept", 1f, 1f, true)]
    public void A_hand_edited_settings_file_is_read_kindly(string json, string? problem, float master, float effects, bool fullScreen)
    {
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), json);

        var (settings, found, unusable) = GameSettings.Load(dir, ShippedContent.NewBindings());

        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
        Assert.False(unusable);
        Assert.Equal((master, effects, fullScreen), (settings.masterVolume, settings.effectsVolume, settings.fullScreen));
        Assert.Single(Directory.GetFiles(dir));
    }

    [Theory]
    [InlineData("{ \"frameRate\": 144 }", null, 144)]
    [InlineData("{ \"frameRate\": 0 }", null, 0)]
    [InlineData("{ \"frameRate\": 75 }", "frameRate cannot be used", null)]
    [InlineData("{ \"frameRate\": \"fast\" }", "frameRate cannot be used", null)]
    [InlineData("{ }", null, null)]
    public void The_frame_rate_cap_is_one_of_the_offered_ones_kept_through_a_save_and_left_out_for_the_display_rate(string json, string? problem, int? rate)
    {
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), json);

        var (settings, found, _) = GameSettings.Load(dir, ShippedContent.NewBindings());
        Assert.Null(settings.Save());
        var (again, _, _) = GameSettings.Load(dir, ShippedContent.NewBindings());

        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
        Assert.Equal(rate, settings.frameRate);
        Assert.Equal(rate, again.frameRate);
        Assert.Equal(rate is not null, File.ReadAllText(Path.Combine(dir, GameSettings.FileName)).Contains("frameRate"));
    }

    [Theory]
    [InlineData("{ }", null, false, true)]
    [InlineData("{ \"clockHundredths\": true, \"ghost\": false }", null, true, false)]
    [InlineData("{ \"clockHundredths\": 1, \"ghost\": \"no\" }", "clockHundredths, ghost cannot be used", false, true)]
    public void The_racing_options_are_read_kindly_and_kept_through_a_save(string json, string? problem, bool hundredths, bool ghost)
    {
        File.WriteAllText(Path.Combine(dir, GameSettings.FileName), json);

        var (settings, found, _) = GameSettings.Load(dir, ShippedContent.NewBindings());
        Assert.Null(settings.Save());
        var (again, _, _) = GameSettings.Load(dir, ShippedContent.NewBindings());

        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
        Assert.Equal((hundredths, ghost), (settings.clockHundredths, settings.ghost));
        Assert.Equal((hundredths, ghost), (again.clockHundredths, again.ghost));
    }

    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("{ not json", "not JSON")]
    [InlineData("[]", "expected an object")]
    public void A_settings_file_that_cannot_be_used_is_kept_aside_and_the_defaults_are_used(string json, string problem)
    {
        var path = Path.Combine(dir, GameSettings.FileName);
        File.WriteAllText(path, json);

        var (settings, found, unusable) = GameSettings.Load(dir, ShippedContent.NewBindings());

        Assert.True(unusable);
        Assert.Contains(problem, found);
        Assert.Equal((1f, 1f, false, false), (settings.masterVolume, settings.effectsVolume, settings.fullScreen, settings.showTouchControls));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(dir));
        Assert.StartsWith(GameSettings.FileName + ".bad-", Path.GetFileName(aside));
        Assert.Equal(json, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), found);
    }

    [Fact]
    public void Keys_the_settings_screen_does_not_know_survive_its_saving()
    {
        var path = Path.Combine(dir, GameSettings.FileName);
        File.WriteAllText(path, """{ "language": "fr", "showTouchControls": true, "window": { "x": 10 } }""");
        var (settings, problem, _) = GameSettings.Load(dir, ShippedContent.NewBindings());
        Assert.Null(problem);
        Assert.True(settings.showTouchControls);

        settings.masterVolume = 0.5f;
        Assert.Null(settings.Save());

        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal("fr", written.RootElement.GetProperty("language").GetString());
        Assert.Equal(10, written.RootElement.GetProperty("window").GetProperty("x").GetInt32());
        Assert.Equal(0.5, written.RootElement.GetProperty("masterVolume").GetDouble());
        Assert.True(written.RootElement.GetProperty("showTouchControls").GetBoolean());
    }
}
