/*
 * Checks that faulty content is refused with a message naming the file and line at fault, and that
 * a running world survives the refusal. A table of named cases drives two theories: Write lays a
 * case out in a content folder, then one theory loads it directly and inspects the exception,
 * while the other loads it through a world's SceneManager and inspects the log and the world.
 * Separate facts cover a missing build list, a build index past the end, and a component check
 * that fails on a value the scene never wrote.
 */
using System.Text;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;

namespace Pellamor.Tests.Engine;

/// <summary>
/// One refused content folder: the scene (or build list) text, any other files, and where the message must
/// point. <c>&lt;FF&gt;</c> in a text is written as the raw byte 0xFF, which is never valid UTF-8.
/// </summary>
public sealed record BadContent(string File, int Line, string[] Fragments, string Scene, params (string Path, string Text)[] Others);

public sealed class SceneDataErrorTests : IDisposable
{
    /// <summary>
    /// Holds one object whose LifecycleProbe writes to the journal under the label "keeper", which
    /// lets the world test show that this scene is still the one running after a refusal.
    /// </summary>
    private const string GoodScene = """
        { "name": "Good", "objects": [ { "name": "Keeper", "components": [ { "type": "LifecycleProbe", "label": "keeper" } ] } ] }
        """;

    private static readonly Dictionary<string, BadContent> Cases = new()
    {
        ["broken JSON"] = new("scene.json", 5, ["broken JSON"], """
            {
              "name": "Broken",
              "objects": [
                { "name": "A" }
                { "name": "B" }
              ]
            }
            """),
        ["unexpected end"] = new("scene.json", 3, ["broken JSON"], """
            {
              "name": "Cut",
              "objects": [
            """),
        ["key twice"] = new("scene.json", 3, ["\"name\" appears twice"], """
            {
              "name": "Twice",
              "name": "Again"
            }
            """),
        ["invalid UTF-8"] = new("scene.json", 5, ["unreadable text"], """
            {
              "name": "Latin",
              "objects": [
                { "name": "Sign", "components": [ { "type": "FieldZoo",
                  "title": "caf<FF>" } ] }
              ]
            }
            """),
        ["lone surrogate"] = new("scene.json", 4, ["unreadable text"], """
            {
              "name": "Half",
              "objects": [
                { "name": "\ud800" }
              ]
            }
            """),
        ["unknown component"] = new("scene.json", 6, ["object 'Hero'", "unknown component \"Jetpack\""], """
            {
              "name": "S",
              "objects": [
                { "name": "Hero",
                  "components": [
                    { "type": "Jetpack" }
                  ] }
              ]
            }
            """),
        ["unknown field"] = new("scene.json", 9, ["object 'Hero/Hand'", "component 'FieldZoo'", "field 'speeed'", "unknown field"], """
            {
              "name": "S",
              "objects": [
                { "name": "Hero",
                  "children": [
                    { "name": "Hand",
                      "components": [
                        { "type": "FieldZoo",
                          "speeed": 3 }
                      ] }
                  ] }
              ]
            }
            """),
        ["unknown object key"] = new("scene.json", 5, ["object 'Hero'", "unknown key \"colour\""], """
            {
              "name": "S",
              "objects": [
                { "name": "Hero",
                  "colour": "red" }
              ]
            }
            """),
        ["wrong value type"] = new("scene.json", 4, ["field 'speed'", "expected a number", "\"fast\""], """
            {
              "name": "S",
              "objects": [
                { "name": "Hero", "components": [ { "type": "FieldZoo", "speed": "fast" } ] }
              ]
            }
            """),
        ["non-integer for int"] = new("scene.json", 5, ["field 'count'", "whole number", "2.5"], """
            {
              "name": "S",
              "objects": [
                { "name": "Hero", "components": [ { "type": "FieldZoo",
                  "count": 2.5 } ] }
              ]
            }
            """),
        ["enum name unknown"] = new("scene.json", 4, ["field 'mood'", "\"Sleepy\" is not one of Calm, Angry"], """
            {
              "name": "S",
              "objects": [
                { "name": "Hero", "components": [ { "type": "FieldZoo", "mood": "Sleepy" } ] }
              ]
            }
            """),
        ["number too large for float"] = new("scene.json", 4, ["field 'speed'", "too large"], """
            {
              "name": "S",
              "objects": [
                { "name": "Hero", "components": [ { "type": "FieldZoo", "speed": 1e400 } ] }
              ]
            }
            """),
        ["dangling reference"] = new("scene.json", 6, ["field 'target'", "no object at \"Nobody/Home\""], """
            {
              "name": "S",
              "objects": [
                { "name": "Nobody" },
                { "name": "Hero", "components": [ { "type": "FieldZoo",
                  "target": { "ref": "Nobody/Home" } } ] }
              ]
            }
            """),
        ["reference lacking the component"] = new("scene.json", 6, ["field 'box'", "\"Plain\" has no Collider2D"], """
            {
              "name": "S",
              "objects": [
                { "name": "Plain" },
                { "name": "Hero", "components": [ { "type": "FieldZoo",
                  "box": { "ref": "Plain" } } ] }
              ]
            }
            """),
        ["reference to a placed template lacking the component"] = new("scene.json", 6, ["field 'box'", "\"Board\" has no Collider2D (it is made by ", "templates/Panel.json)"], """
            {
              "name": "S",
              "objects": [
                { "template": "Panel", "name": "Board" },
                { "name": "Hero", "components": [ { "type": "FieldZoo",
                  "box": { "ref": "Board" } } ] }
              ]
            }
            """, ("templates/Panel.json", """{ "name": "Panel", "children": [ { "name": "Face" } ] }""")),
        ["reference into a placed template lacking the child"] = new("scene.json", 6, ["field 'target'", "no object at \"Board/Back\" (\"Board\" is made by ", "templates/Panel.json)"], """
            {
              "name": "S",
              "objects": [
                { "template": "Panel", "name": "Board" },
                { "name": "Hero", "components": [ { "type": "FieldZoo",
                  "target": { "ref": "Board/Back" } } ] }
              ]
            }
            """, ("templates/Panel.json", """{ "name": "Panel", "children": [ { "name": "Face" } ] }""")),
        ["template that contains itself"] = new("templates/Loop.json", 4, ["template \"Loop\" contains itself"], """
            { "name": "S", "objects": [ { "template": "Loop" } ] }
            """, ("templates/Loop.json", """
            {
              "name": "Loop",
              "children": [
                { "template": "Loop" }
              ]
            }
            """)),
        ["templates that contain each other"] = new("templates/Pong.json", 2, ["template \"Ping\" contains itself"], """
            { "name": "S", "objects": [ { "template": "Ping" } ] }
            """,
            ("templates/Ping.json", """{ "name": "Ping", "children": [ { "template": "Pong" } ] }"""),
            ("templates/Pong.json", """
            { "name": "Pong",
              "children": [ { "template": "Ping" } ] }
            """)),
        ["missing template"] = new("scene.json", 3, ["no template \"Ghost\""], """
            {
              "name": "S",
              "objects": [ { "template": "Ghost" } ]
            }
            """),
        ["template name with a slash"] = new("scene.json", 4, ["\"props/Crate\" is not a template name"], """
            {
              "name": "S",
              "objects": [
                { "template": "props/Crate" }
              ]
            }
            """, ("templates/props/Crate.json", """{ "name": "Crate" }""")),
        ["template name climbing out"] = new("scene.json", 4, ["\"..\" is not a template name"], """
            {
              "name": "S",
              "objects": [
                { "name": "Hero", "components": [ { "type": "FieldZoo", "spawn": { "template": ".." } } ] }
              ]
            }
            """),
        ["unknown legend character"] = new("scene.json", 8, ["tile layer 'Ground' row 1 column 1", "'X' is not in the legend"], """
            {
              "name": "S",
              "tiles": [
                { "name": "Ground",
                  "legend": { "#": { "solid": true } },
                  "rows": [
                    "#  #",
                    "#X##"
                  ] }
              ]
            }
            """),
        ["legend entry mixing template and kind"] = new("scene.json", 5, ["legend 'C'", "only \"template\""], """
            {
              "name": "S",
              "tiles": [
                { "name": "Ground",
                  "legend": { "C": { "template": "Coin", "solid": true } },
                  "rows": [ "C" ] }
              ]
            }
            """),
        ["grip on a tile that is not solid"] = new("scene.json", 5, ["legend '|'", "only a solid tile can be gripped"], """
            {
              "name": "S",
              "tiles": [
                { "name": "Ground",
                  "legend": { "|": { "grip": true } },
                  "rows": [ "|" ] }
              ]
            }
            """),
        ["tile theme that is not a text"] = new("scene.json", 4, ["tile layer 'Ground' theme"], """
            {
              "name": "S",
              "tiles": [
                { "name": "Ground", "theme": 3,
                  "legend": { "#": { "solid": true } },
                  "rows": [ "#" ] }
              ]
            }
            """),
        ["build list path leaving the folder"] = new("build.json", 4, ["\"../x.json\" leaves the content folder"], """
            {
              "scenes": [
                "good.json",
                "../x.json"
              ]
            }
            """),
        ["build list path climbing through a folder"] = new("build.json", 1, ["\"levels/../../x.json\" leaves the content folder"], """
            { "scenes": [ "good.json", "levels/../../x.json" ] }
            """),
        ["scene lacks what a placed template names"] = new("scene.json", 4, ["template placed here needs an object at \"/Post/Lamp\"", "field 'target'", "templates/Guard.json:3)"], """
            {
              "name": "S",
              "objects": [ { "name": "Post" },
                { "template": "Guard" } ]
            }
            """, ("templates/Guard.json", """
            { "name": "Guard",
              "components": [ { "type": "FieldZoo",
                "target": { "ref": "/Post/Lamp" } } ] }
            """)),
        ["scene object lacks the component a placed template names"] = new("scene.json", 3, ["needs a Collider2D on \"/Post\""], """
            {
              "name": "S",
              "objects": [ { "name": "Post" }, { "template": "Guard" } ]
            }
            """, ("templates/Guard.json", """
            { "name": "Guard", "components": [ { "type": "TemplateWiring", "box": { "ref": "/Post" } } ] }
            """)),
        ["template naming scene objects made at run time"] = new("scene.json", 4, ["field 'spawn'", "template \"Guard\" names objects of the scene", "cannot be made at run time"], """
            {
              "name": "S",
              "objects": [ { "name": "Post" }, { "template": "Guard" }, { "name": "Spawner", "components": [ { "type": "FieldZoo",
                "spawn": { "template": "Guard" } } ] } ]
            }
            """, ("templates/Guard.json", """
            { "name": "Guard", "components": [ { "type": "FieldZoo", "target": { "ref": "/Post" } } ] }
            """)),
        ["build list absolute path"] = new("build.json", 3, ["leaves the content folder"], """
            {
              "scenes": [ "good.json",
                "/etc/passwd" ]
            }
            """),
    };

    /// <summary>
    /// Rows carry just the key, and the test looks the case up in the table, so a new entry there
    /// is picked up without further wiring and a failure shows the case by name.
    /// </summary>
    public static TheoryData<string> All => new(Cases.Keys);

    /// <summary>
    /// Build list cases are left out because the world test reads the list with no Assert.Throws
    /// round it and then needs scene 0 to load; a faulty list would end the test before it reached
    /// its subject.
    /// </summary>
    public static TheoryData<string> SceneCases => new(Cases.Where(c => c.Value.File != BuildList.FileName).Select(c => c.Key));

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case fills its own
    /// ContentFolder and Dispose releases it when that case ends.
    /// </summary>
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Writes the case: good.json is build index 0 and the bad scene index 1, unless the build list is the case.</summary>
    private ContentLoader Write(BadContent bad)
    {
        // Written for the build list cases too, since their lists name good.json first; the entry
        // after it is then the one at fault.
        folder.Write("good.json", GoodScene);
        // The build list text goes through Write and not through Bytes, so an <FF> marker in such
        // a case would not become a raw byte.
        if (bad.File == BuildList.FileName) folder.Write(BuildList.FileName, bad.Scene);
        else folder.Build("good.json", "scene.json").WriteBytes("scene.json", Bytes(bad.Scene));
        // Some of these files exist to rule out another cause: templates/props/Crate.json is
        // really there, so "props/Crate" has to be refused for its name and not because the file
        // is missing.
        foreach (var (path, text) in bad.Others) folder.WriteBytes(path, Bytes(text));
        return folder.Loader();
    }

    /// <summary>
    /// Works on bytes because no C# string encodes to 0xFF in UTF-8; the marker has to be put in
    /// after encoding.
    /// </summary>
    private static byte[] Bytes(string text)
    {
        var parts = text.Split("<FF>");
        // Each part after the first gets the byte in front of it, so "a<FF>b" becomes 61 FF 62 in
        // hex, and a marker at the very end still yields its byte before an empty part.
        return parts.SelectMany((part, i) => i == 0 ? Encoding.UTF8.GetBytes(part) : [0xFF, .. Encoding.UTF8.GetBytes(part)]).ToArray();
    }

    /// <summary>
    /// Holds the position to account twice, in the message text and in the exception's own
    /// properties, so the two cannot drift apart.
    /// </summary>
    private void AssertPointsAt(BadContent bad, SceneDataException error)
    {
        Assert.StartsWith($"{folder.Shown(bad.File)}:{bad.Line}: ", error.Message);
        Assert.Equal((folder.Shown(bad.File), bad.Line), (error.File, error.LineNumber));
        // Fragments may stand in any order but must match in case. The whole message is passed as
        // the failure text, since a bare False would not show what was said instead.
        foreach (var fragment in bad.Fragments) Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), error.Message);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Bad_content_is_refused_with_the_file_and_line_of_the_fault(string name)
    {
        var bad = Cases[name];
        var loader = Write(bad);

        // Reading the list and loading the scene share one lambda because the fault may lie in
        // either. Index 1 is the bad entry in both kinds of case: scene.json after good.json, or
        // the second path of a faulty list.
        var error = Assert.Throws<SceneDataException>(() => loader.LoadScene(BuildList.Read(loader).Files[1]));

        AssertPointsAt(bad, error);
    }

    /// <summary>
    /// Tries the bad scene by both routes, LoadNow and LoadScene followed by a step, and expects
    /// each to leave the loaded scene running.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneCases))]
    public void A_refused_scene_leaves_the_world_as_it_was(string name)
    {
        var bad = Cases[name];
        var w = new EngineWorld(BuildList.Read(Write(bad)));
        Assert.True(w.World.SceneManager.LoadNow(0));
        // Kept so that Assert.Same can tell the surviving object from a new one of the same name,
        // which a reload of the good scene would create.
        var keeper = w.World.Find("Keeper");
        w.World.Step();
        // Empties the journal of what the first load and step wrote, so the final Take returns
        // just what happened from the refused loads onward.
        w.Journal.Take();

        Assert.False(w.World.SceneManager.LoadNow(1));
        w.World.SceneManager.LoadScene(1);
        w.World.Step();

        // One line for each of the two attempts; a refusal that went unlogged or was logged twice
        // would change the count.
        Assert.Equal(2, w.Log.Lines.Count);
        Assert.All(w.Log.Lines, line => Assert.StartsWith($"{folder.Shown(bad.File)}:{bad.Line}: ", line));
        Assert.Equal(("Good", 0), (w.World.SceneManager.activeScene.name, w.World.SceneManager.activeScene.buildIndex));
        Assert.Same(keeper, w.World.Find("Keeper"));
        // One step ran since the journal was emptied, so one Update is due. Any further entry
        // would mean the refused load had disturbed the keeper.
        Assert.Equal(["keeper.Update"], w.Journal.Take());
    }

    [Fact]
    public void A_missing_build_list_is_refused()
    {
        var error = Assert.Throws<SceneDataException>(() => BuildList.Read(folder.Loader()));
        Assert.StartsWith($"{folder.Shown(BuildList.FileName)}:0: ", error.Message);
    }

    /// <summary>
    /// The list has one entry, so 0 is its sole valid index and 1 is the first past the end.
    /// LoadNow reports this by returning false and logging one line, not by throwing.
    /// </summary>
    [Fact]
    public void A_build_index_outside_the_list_is_refused_with_a_log_line()
    {
        folder.Write("good.json", GoodScene).Build("good.json");
        var w = new EngineWorld(BuildList.Read(folder.Loader()));

        Assert.False(w.World.SceneManager.LoadNow(1));
        Assert.Contains("build index 1", Assert.Single(w.Log.Lines));
    }

    [Fact]
    public void A_check_that_fails_on_a_value_the_file_left_at_its_default_still_names_the_file_and_line()
    {
        using var fixture = new Pellamor.Tests.Support.SceneFixture().Scene("""
            [ { "name": "Holder",
                "components": [
                  { "type": "DefaultedCheck" } ] } ]
            """);

        var error = Assert.Throws<SceneDataException>(() => fixture.Read(0));

        Assert.Equal(3, error.LineNumber);
        Assert.Contains("scene0.json:3: object 'Holder' component 'DefaultedCheck', field 'count' of a value it leaves at its default: must be 1 or more", error.Message);
    }
}

/// <summary>Data whose default fails its component's check.</summary>
public sealed class Counted
{
    public int count;
}

public sealed class DefaultedCheck : Component, ISceneDataCheck
{
    /// <summary>
    /// Created with the component, so a scene that omits the field still gives CheckData an object
    /// to inspect, with count at 0.
    /// </summary>
    public Counted counted = new();

    /// <summary>
    /// Implemented explicitly, so it can be called through ISceneDataCheck but not on a
    /// DefaultedCheck reference.
    /// </summary>
    void ISceneDataCheck.CheckData(DataCheck check)
    {
        // Fail builds the exception and the check throws it. It is given the nested object and the
        // field name, not the component, because the fault lies one level down: a count of 0 fails
        // and 1 passes.
        if (counted.count < 1) throw check.Fail(counted, "count", "must be 1 or more");
    }
}
