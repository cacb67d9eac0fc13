using System.Text.Json;
using System.Text.RegularExpressions;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Texts;

/// <summary>
/// Words the player reads come from the string table, not from the code or the scene files. The code is read a
/// statement at a time (a text built over several lines is one statement), its literals set apart first.
/// </summary>
public partial class NoEnglishLiteralTests
{
    /// <summary>The code that puts texts on screen: the game, its services' screens, the engine's UI and the window.</summary>
    private static readonly string[] UiCode = ["src/Pellamor.Game", "src/Pellamor.LocalServices", "src/Pellamor.OnlineServices", "src/Pellamor.Engine/UI", "src/Pellamor/Desktop"];

    /// <summary>A statement that puts a text on screen: any literal in it with a letter is a word that was not looked up.</summary>
    [GeneratedRegex(@"\.text\s*=|\bNotices\.(Show|Say)|\.Say(For)?\(|\b(Label|Button|Card|Column)\(world|\bDraw(Line|Text)\(")]
    private static partial Regex Shows();

    /// <summary>A statement that logs, refuses or reports a fault: its words are for the log, standard error or a developer.</summary>
    [GeneratedRegex(@"\b(Log|Warn|Write|Fail|Exception|SetAside|Allowed|AdError)\w*\(|\blog\.|\bthrow\b|\breturn \(null,|\bproblems?\b|\bwhy\b|\berror\b|\breason\b|CommandText|\bcase\b")]
    private static partial Regex Reports();

    /// <summary>Words that are no sentence to translate: what a file is, for the limit's message.</summary>
    private static readonly string[] Allowed = ["\"content files\"", "\"the gamepad mappings\"", "\"timed spikes\""];

    [GeneratedRegex(@"@?\$?""(?:[^""\\\n]|\\.)*""")]
    private static partial Regex Literal();

    [GeneratedRegex(@"\x00(\d+)\x00")]
    private static partial Regex Marker();

    private static string[] MarkerIds(string statement) => Marker().Matches(statement).Select(m => m.Groups[1].Value).ToArray();

    private static IEnumerable<(string Statement, string[] Literals)> Statements(string code)
    {
        code = Regex.Replace(code, @"(?m)^\s*//.*$", "");
        var literals = new List<string>();
        var stripped = Literal().Replace(code, m =>
        {
            literals.Add(m.Value);
            return $"\x00{literals.Count - 1}\x00";
        });
        foreach (var statement in stripped.Split(';', '{', '}'))
        {
            var inside = Marker().Matches(statement).Select(m => literals[int.Parse(m.Groups[1].Value)]).ToArray();
            if (inside.Length > 0) yield return (statement, inside);
        }
    }

    /// <summary>Literals that name rather than say: an object's name given to an overlay's part or a card's title, a placeholder's name.</summary>
    [GeneratedRegex(@"\b(Label|Button|Box|Column)\(world,\s*[^,]+,\s*\x00(?<id>\d+)\x00|\(\s*\x00(?<id>\d+)\x00\s*,|\btitleName:\s*\x00(?<id>\d+)\x00")]
    private static partial Regex Names();

    /// <summary>The faults of one file's code: words put on screen, and sentences outside a report.</summary>
    private static IEnumerable<string> Faults(string code)
    {
        foreach (var (statement, all) in Statements(code))
        {
            var names = Names().Matches(statement).Select(m => m.Groups["id"].Value).ToHashSet();
            var literals = Marker().Matches(statement).Where(m => !names.Contains(m.Groups[1].Value)).Select(m => all[Array.IndexOf(MarkerIds(statement), m.Groups[1].Value)]);
            foreach (var literal in literals)
            {
                // A message that names its file is a fault's, for the log or standard error.
                if (literal.StartsWith("$\"{path}:", StringComparison.Ordinal)) continue;
                var words = Regex.Replace(literal, @"\{[^}]*\}", "");
                if (Shows().IsMatch(statement) && Letters().IsMatch(words)) yield return literal;
                else if (!Reports().IsMatch(statement) && Sentence().IsMatch(words) && !Allowed.Contains(literal)) yield return literal;
            }
        }
    }

    [Fact]
    public void No_player_facing_english_is_left_in_the_ui_code()
    {
        var found = new List<string>();
        foreach (var folder in UiCode)
        {
            foreach (var file in Directory.GetFiles(RepoFolder.File(folder), "*.cs", SearchOption.AllDirectories))
            {
                found.AddRange(Faults(File.ReadAllText(file)).Select(f => $"{Path.GetRelativePath(RepoFolder.Root, file)}: {f}"));
            }
        }

        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Theory]
    [InlineData("label.text = \"Play\";", true)]
    [InlineData("text.text = on ? \"On\" : \"Off\";", true)]
    [InlineData("message.text = problem\n    ?? (ignored ? \"This run plays as recorded\"\n    : \"\");", true)]
    [InlineData("world.Notices.Show($\"Sound off {x}\");", true)]
    [InlineData("text.Say(\"menu.play\");", true)]
    [InlineData("Overlay.Label(world, root, \"Title\", \"Rewarded video\", 48);", true)]
    [InlineData("Refresh(\"The settings could not be saved\");", true)]
    [InlineData("var card = Overlay.Card(world, root, \"Rewarded video\", size, closable: true);", true)]
    [InlineData("Column(world, card, \"RankHeader\", \"Rank\", top, 20, 80, TextAlignment.Left);", true)]
    [InlineData("Column(world, card, \"RankHeader\", strings.Get(ServiceTexts.RankHeader), top, 20, 80);", false)]
    [InlineData("Overlay.Card(world, root, strings.Get(ServiceTexts.SignInQuestion), size, titleName: \"Question\");", false)]
    [InlineData("label.text = \"--:--\";", false)]
    [InlineData("text.Say(GameTexts.PressKey);", false)]
    [InlineData("Overlay.Label(world, root, \"Title\", world.Strings.Get(ServiceTexts.RewardedVideo), 48);", false)]
    [InlineData("log.Warn($\"{path} cannot be used; the default is kept\");", false)]
    [InlineData("if (x) throw check.Fail(this, \"button\", \"names no button at all\");", false)]
    public void The_scan_finds_words_put_on_screen_and_passes_reports(string code, bool fault)
    {
        Assert.Equal(fault, Faults(code).Any());
    }

    [Fact]
    public void No_scene_or_template_writes_a_word_in_place_of_a_text_key()
    {
        var found = new List<string>();
        var content = ShippedContent.Root;
        foreach (var file in Directory.GetFiles(content, "*.json", SearchOption.AllDirectories).Concat(Directory.GetFiles(content, "*.tmj", SearchOption.AllDirectories)))
        {
            var relative = Path.GetRelativePath(content, file);
            if (relative.StartsWith("strings", StringComparison.Ordinal) || relative.StartsWith("schema", StringComparison.Ordinal)) continue;
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            Walk(document.RootElement, relative, found);
        }

        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    private static void Walk(JsonElement element, string file, List<string> found)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray()) Walk(item, file, found);
            return;
        }
        if (element.ValueKind != JsonValueKind.Object) return;
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name is "text" or "label" && property.Value.ValueKind == JsonValueKind.String && Letters().IsMatch(property.Value.GetString()!))
            {
                found.Add($"{file}: \"{property.Name}\": \"{property.Value.GetString()}\"");
            }
            Walk(property.Value, file, found);
        }
    }

    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex Letters();

    /// <summary>
    /// A phrase someone reads, not an identifier: two words running, from a capital, as the player's texts begin
    /// (the log's and the command line's lines begin in lower case).
    /// </summary>
    [GeneratedRegex("^[^A-Za-z]*[A-Z][a-z]* [a-z]{2,}")]
    private static partial Regex Sentence();
}
