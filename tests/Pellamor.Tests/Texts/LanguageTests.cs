/*
 * Checks the ways a language is chosen (by a direct call, from the locale's variables, from the
 * settings file) and what a change does to texts already made. The tests read the result from the
 * labels' text and from the language the world's strings report. Each test has its own world,
 * which starts in English, so "en" is also what remains when a choice is not taken.
 */
using Pellamor.Engine;
using Pellamor.Game.Menus;
using Pellamor.Tests.Store;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Texts;

public sealed class LanguageTests : IDisposable
{
    private readonly TestWorld test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The key and the active state are set before Spawn, so the label enters the world with both
    /// in place. An empty key makes a label with no text of its own, ready for Say.
    /// </summary>
    private Text Label(string key, bool active = true)
    {
        var obj = test.World.CreateObject("Label");
        obj.SetActive(active);
        var text = obj.AddComponent<Text>();
        text.textKey = key;
        test.World.Spawn(obj);
        return text;
    }

    [Fact]
    public void Choosing_a_language_rewrites_every_keyed_text_at_once_shown_or_not()
    {
        var play = Label("mainMenu.play");
        var hidden = Label("pause.resume", active: false);
        var said = Label("");
        // Say leaves the label with its key and arguments, not just the finished words, so the
        // switch to German can word it again with the same n = 7.
        said.Say("levelComplete.level", ("n", 7));
        test.World.Notices.Say("notice.soundOn");
        Assert.Equal(("Play", "Level 7 complete", "Sound on"), (play.text, said.text, test.World.Notices.Shown[0].text));

        Assert.True(test.World.Strings.Choose("de"));

        Assert.Equal(("Spielen", "Level 7 geschafft", "Ton an"), (play.text, said.text, test.World.Notices.Shown[0].text));
        // The hidden label is read only after it is activated: what counts is that it does not
        // appear in the old language.
        hidden.gameObject.SetActive(true);
        Assert.Equal("Weiter", hidden.text);
        // A language that is not shipped is refused by returning false, and German stays chosen.
        Assert.False(test.World.Strings.Choose("xx"));
        Assert.Equal("de", test.World.Strings.language);
    }

    [Fact]
    public void A_text_written_over_its_key_keeps_what_it_was_given()
    {
        var value = Label("settings.pressKey");
        // Writing the text directly empties textKey, and without a key the change of language has
        // nothing to look up, so "Space, W" stays.
        value.text = "Space, W";

        test.World.Strings.Choose("de");

        Assert.Equal(("Space, W", ""), (value.text, value.textKey));
    }

    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de")]
    [InlineData(null, "de_CH", "en_GB.UTF-8", "de")]
    [InlineData("C", null, "de_DE.UTF-8", "en")] // LC_ALL decides, even where it names no shipped language
    [InlineData(null, null, "fr_FR.UTF-8", "en")]
    [InlineData("de", null, null, "de")]
    public void The_system_locale_picks_a_shipped_language_else_english(string? all, string? messages, string? lang, string expected)
    {
        // All three names are entered even when their value is null, because the dictionary's
        // indexer throws on a missing name. The rows show the order of precedence: LC_ALL "C"
        // beats a German LANG, and LC_MESSAGES "de_CH" beats an English one.
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        Assert.Equal(expected, test.World.Strings.FromLocale(name => environment[name]));
    }

    [Theory]
    [InlineData("{\"language\": \"de\"}", null, "de")]
    [InlineData("{\"language\": \"fr\"}", null, "en")] // not shipped: the language stays as it was
    [InlineData("{\"language\": 3}", "language cannot be used; the default is kept", "en")]
    [InlineData("{\"language\": \"../x\"}", "language cannot be used; the default is kept", "en")]
    public void The_language_in_settings_json_is_taken_where_it_is_shipped(string json, string? problem, string shown)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.Combine(GameSettings.FileName), json);

        // A bad value does not throw: Load still returns usable settings, with the problem beside
        // them. "fr" is well formed and brings no problem; it only has no effect when applied.
        var (settings, said, _) = GameSettings.Load(dir.Path, ShippedContent.NewBindings());
        settings.ApplyTo(test.World);

        if (problem is null) Assert.Null(said);
        else Assert.EndsWith(problem, said);
        Assert.Equal(shown, test.World.Strings.language);
    }
}
