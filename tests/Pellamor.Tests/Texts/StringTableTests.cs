/*
 * Checks the string tables from two sides. ShippedTextsTests holds the shipped tables to being
 * complete and matching, while BrokenTextsTests writes small tables into a temporary folder and
 * checks how they are loaded, filled in, backed by English or refused. There, the files must be
 * written before the load, and most refusals are read through one helper that makes their messages
 * comparable.
 */
using System.Text;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.LocalServices;
using Pellamor.Tests.Store;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Texts;

public class ShippedTextsTests
{
    [Fact]
    public void Every_shipped_language_has_every_key_with_englishs_placeholders()
    {
        var tables = ShippedContent.Texts;
        var strings = new Strings(tables);

        // The order matters as well as the set: the loop below takes the first table as the
        // English reference and the rest as translations.
        Assert.Equal(["en", "de"], tables.Select(t => t.Language));
        foreach (var table in tables.Skip(1))
        {
            // Loading accepts a translation with gaps and shows English for them, so only this
            // check keeps a shipped language complete.
            Assert.Empty(strings.MissingIn(table));
            foreach (var key in table.Keys)
            {
                tables[0].TryGet(key, out var english);
                table.TryGet(key, out var text);
                // Both lists are sorted first, so a translation may move its placeholders to suit
                // its grammar but may not rename, add or drop one.
                Assert.True(StringTable.Placeholders(english).Order().SequenceEqual(StringTable.Placeholders(text).Order()), $"{table.File}: {key}");
            }
        }
    }

    [Fact]
    public void Every_key_the_code_shows_is_in_the_english_table()
    {
        var keys = Strings.KeysOf(typeof(World).Assembly, typeof(GameManager).Assembly, typeof(LocalGameService).Assembly).ToList();

        // Assert.All passes on an empty list, so these two known keys prove that the search
        // through the assemblies finds something.
        Assert.Contains(keys, k => k.Key == "levelComplete.level");
        Assert.Contains(keys, k => k.Key == "signIn.question");
        Assert.All(keys, k => Assert.True(new Strings(ShippedContent.Texts).Has(k.Key), $"{k.UsedBy}: {k.Key}"));
    }

    [Fact]
    public void Every_leaderboard_and_achievement_has_its_name_in_the_other_language()
    {
        ShippedContent.LoadIdentifiers();
        var catalog = ServiceCatalog.FromGPGSIds();
        var german = new Strings(ShippedContent.Texts);
        german.Choose("de");

        Assert.Equal(6, catalog.Achievements.Count);
        // A name equal to the catalog's own title counts as untranslated, so a German name spelled
        // like the English one would fail here too.
        Assert.All(catalog.Achievements, a => Assert.NotEqual(a.Title, ServiceCatalog.Shown(a, german)));
        Assert.Equal("Gesamt", ServiceCatalog.Shown(catalog.Leaderboards.Single(b => b.Name == "leaderboard_overall_winner"), german));
        // "Level 7" reads the same in both languages, which is why the leaderboards are compared
        // with exact words and not by being different.
        Assert.Equal("Level 7", ServiceCatalog.Shown(catalog.Leaderboards.Single(b => b.Name == "leaderboard_level_7"), german));
    }

    [Fact]
    public void The_texts_the_player_was_promised_stay_as_written_in_english()
    {
        // No language is chosen here, as a new Strings starts in English.
        var english = new Strings(ShippedContent.Texts);

        Assert.Equal("Watch the video", english.Get("watchAd.watch"));
        Assert.Equal("No thanks", english.Get("watchAd.decline"));
        Assert.Equal("Nothing here yet", english.Get("service.empty"));
    }
}

public sealed class BrokenTextsTests : IDisposable
{
    private readonly TempDirectory content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// May be called several times in a test, since creating a folder that exists does nothing. A
    /// second call with the same file name replaces the table.
    /// </summary>
    private void Write(string file, string json)
    {
        Directory.CreateDirectory(content.Combine("strings"));
        File.WriteAllText(Path.Combine(content.Path, "strings", file), json, new UTF8Encoding(false));
    }

    /// <summary>
    /// Loads the folder, which must fail, and returns the message. The temporary folder's name
    /// changes from run to run, so it is replaced with "content" to let the expected messages be
    /// constants. Each required pair is a key and the name of what shows it.
    /// </summary>
    private string Refusal(IReadOnlyList<(string, string)>? required = null)
    {
        var e = Assert.Throws<SceneDataException>(() => Strings.Load(content.Path, required));
        return e.Message.Replace(Path.GetFileName(content.Path), "content");
    }

    /// <summary>
    /// The valid reference table that the German ones are set against; the rows on placeholders
    /// rely on {n} in "level.done".
    /// </summary>
    private const string English = "{\n  \"language.name\": \"English\",\n  \"menu.play\": \"Play\",\n  \"level.done\": \"Level {n} done\"\n}";

    [Theory]
    [InlineData("{\n  \"language.name\": \"Deutsch\",\n  \"menu.quit\": \"Beenden\"\n}", "content/strings/de.json:3: the key \"menu.quit\" is not in content/strings/en.json")]
    [InlineData("{\n  \"level.done\": \"Level {level} geschafft\"\n}", "content/strings/de.json:2: \"level.done\" has the placeholders {level}, but content/strings/en.json has {n}")]
    [InlineData("{\n  \"level.done\": \"Level geschafft\"\n}", "content/strings/de.json:2: \"level.done\" has the placeholders none, but content/strings/en.json has {n}")]
    [InlineData("{\n  \"menu.play\": \"Spielen\",\n  \"menu.play\": \"Los\"\n}", "content/strings/de.json:3: the key \"menu.play\" appears twice")]
    [InlineData("{\n  \"menu.play\": 3\n}", "content/strings/de.json:2: \"menu.play\": expected a text, found the number 3")]
    [InlineData("{\n  \"menu.play\": \"Spiel {los\"\n}", "content/strings/de.json:2: \"menu.play\": a brace opens a placeholder")]
    [InlineData("{\n  \"Play\": \"Spielen\"\n}", "content/strings/de.json:2: \"Play\" is not a text key")]
    [InlineData("{\n  \"menu.play\": \"Spielen\"", "content/strings/de.json:2: broken JSON")]
    [InlineData("[\"Spielen\"]", "content/strings/de.json:1: expected an object of keys and texts")]
    public void A_broken_table_is_refused_with_its_file_line_and_key(string german, string refusal)
    {
        Write("en.json", English);
        Write("de.json", german);

        // Only the start is compared, which leaves any further detail after it open.
        Assert.StartsWith(refusal, Refusal());
    }

    /// <summary>
    /// A placeholder's name must match whole: {nn} has no argument and stays as written, and so
    /// does a bare n. An argument the text does not use, such as m in the first row, is ignored.
    /// </summary>
    [Theory]
    [InlineData("Level {n} done", "Level 7 done")]
    [InlineData("{n}{n}", "77")]
    [InlineData("{nn} n {n}", "{nn} n 7")]
    [InlineData("{n} of {m}", "7 of 9")]
    public void Every_placeholder_in_braces_is_filled_and_nothing_else(string text, string shown)
    {
        // Doubled braces in the interpolated string write single ones, while {text} puts in the
        // row's text with its own braces untouched.
        Write("en.json", $"{{\n  \"language.name\": \"English\",\n  \"test.text\": \"{text}\"\n}}");
        var strings = new Strings(Strings.Load(content.Path));

        Assert.Equal(shown, strings.Format("test.text", ("n", 7), ("m", 9)));
    }

    [Fact]
    public void A_key_missing_in_another_language_shows_in_english()
    {
        Write("en.json", English);
        Write("de.json", "{\n  \"menu.play\": \"Spielen\"\n}");
        var strings = new Strings(Strings.Load(content.Path));

        strings.Choose("de");

        // Languages[1] is German because English comes first. Its two gaps are listed, yet
        // "level.done" still shows the English text with n filled in as 3.
        Assert.Equal(["language.name", "level.done"], strings.MissingIn(strings.Languages[1]));
        Assert.Equal(("Spielen", "Level 3 done"), (strings.Get("menu.play"), strings.Format("level.done", ("n", 3))));
    }

    [Fact]
    public void Without_english_or_a_key_the_code_shows_the_tables_are_refused()
    {
        Write("de.json", "{\n  \"menu.play\": \"Spielen\"\n}");
        Assert.StartsWith("content/strings/en.json:0: no such file", Refusal());

        Write("en.json", English);
        // The German table from the first step is still in place, but its only key is in English,
        // so the refusal can come only from the required key.
        Assert.StartsWith("content/strings/en.json:1: no text for the key \"menu.quit\", which MenuTexts.Quit shows",
            Refusal([("menu.quit", "MenuTexts.Quit")]));
    }

    [Fact]
    public void A_scene_naming_a_key_english_lacks_is_refused_with_the_file_and_the_key()
    {
        Write("en.json", English);
        Directory.CreateDirectory(content.Combine("scenes"));
        File.WriteAllText(content.Combine("scenes/menu.json"), """
            {
              "name": "Menu",
              "objects": [
                {"name": "Label", "components": [{"type": "RectTransform"}, {"type": "Text", "textKey": "menu.plya"}]}
              ]
            }
            """);
        var loader = new ContentLoader(content.Path, new ComponentRegistry());

        // Loading the scene is enough to be refused: no world is made and no label has to be shown
        // for the wrong key to come out.
        var e = Assert.Throws<SceneDataException>(() => loader.LoadScene("scenes/menu.json"));

        Assert.Contains("menu.json:4:", e.Message);
        Assert.Contains("no text \"menu.plya\" in", e.Message);
    }
}
