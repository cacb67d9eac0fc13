using System.Text;
using Pellamor.Engine;

namespace Pellamor.Tests.Hardening;

/// <summary>
/// Inputs the fuzz test found escaping the loader as some other exception, each refused now with the file, the
/// line and the fault. Contents are written one char a byte (Latin-1), so a row can hold bytes that are not UTF-8.
/// </summary>
public sealed class DamagedFileRegressionTests : IDisposable
{
    private readonly SqliteProgressStore store = SqliteProgressStore.InMemory();
    private readonly ContentCopy content;

    public DamagedFileRegressionTests() => content = new ContentCopy(store);

    public void Dispose()
    {
        content.Dispose();
        store.Dispose();
    }

    [Theory]
    // A byte that is not UTF-8 in a value and in a key: the reader passes both, and only decoding the text fails.
    [InlineData("scenes/level_select.json", "{\n  \"$schema\": \"../schema/s\u00ffene.schema.json\",\n  \"name\": \"LevelSelect\"\n}\n", 2, "unreadable text")]
    [InlineData("templates/Spikes.json", "{\n  \"na\u00c3me\": \"Spikes\"\n}\n", 2, "unreadable text")]
    // A NUL in a path written in the build list: the path functions threw ArgumentException.
    [InlineData("build.json", "{\n  \"scenes\": [\n    \"scenes/main\\u0000menu.json\"\n  ]\n}\n", 3, "the path \"scenes/main\\u0000menu.json\" holds a NUL")]
    // A scene file that is not there, or is a folder: the message named the missing file, at line 0, with its full path.
    [InlineData("build.json", "{\n  \"scenes\": [\n    \"scenes/main_menu.json\",\n    \"#12345678\"\n  ]\n}\n", 4, "no scene file content/#12345678")]
    [InlineData("build.json", "{\n  \"scenes\": [\n    \"templates\"\n  ]\n}\n", 3, "content/templates is a folder, not a scene file")]
    // A scene path with ".." that stays inside: the message named "content/scenes/../build.json".
    [InlineData("build.json", "{\n  \"scenes\": [\n    \"scenes/../build.json\"\n  ]\n}\n", 2, "the scene: unknown key \"scenes\"")]
    // A null in a list of texts (a state machine's events) and for a text field: a NullReferenceException in the
    // state machine's own check, or a null text left for the window to draw.
    [InlineData("templates/Spikes.json", "{\n  \"name\": \"Spikes\",\n  \"components\": [ { \"type\": \"StateMachine\",\n    \"events\": [ null, \"Watch\" ],\n    \"states\": [ { \"name\": \"Idle\" } ] } ]\n}\n", 4, "object 'Spikes' component 'StateMachine' field 'events'[0]: expected a text, found null")]
    [InlineData("templates/Spikes.json", "{\n  \"name\": \"Spikes\",\n  \"components\": [ { \"type\": \"StateMachine\",\n    \"variables\": [ { \"name\": null, \"int\": 1 } ],\n    \"states\": [ { \"name\": \"Idle\" } ] } ]\n}\n", 4, "object 'Spikes' component 'StateMachine' field 'variables'[0].name: expected a text, found null")]
    [InlineData("templates/Spikes.json", "{\n  \"name\": \"Spikes\",\n  \"components\": [\n    { \"type\": \"Text\", \"text\": null } ]\n}\n", 4, "object 'Spikes' component 'Text' field 'text': expected a text, found null")]
    // A replay header asking for billions of frames: parsing them ran the game out of memory.
    [InlineData("replays/level01.replay", "pellamor-replay 1\nscene 2\nframes 2147483647\n2147483647\n", 3, "frames 2147483647: a replay holds at most 2160000 frames")]
    // A byte that is not UTF-8 in a replay: refused as a fault of the whole file, at line 0.
    [InlineData("replays/level01.replay", "pellamor-replay 1\nscene 2\nframes 1\n1 Ju\u00ffmp\n", 4, "a byte that is not UTF-8 text")]
    public void A_file_that_once_escaped_the_loader_is_refused_with_its_line(string file, string latin1, int line, string fault)
    {
        var bytes = Encoding.Latin1.GetBytes(latin1);

        var error = content.Load(file, bytes);

        Assert.NotNull(error);
        ContentCopy.AssertNamesFileAndLine(error, file, bytes);
        Assert.StartsWith($"content/{file}:{line}: {fault}", error);
    }
}
