using System.Text;
using System.Text.Json.Nodes;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

/// <summary>The game's actions come from its bindings file: a new one is a line of content, and a bad file is refused where it is wrong.</summary>
public class DeclaredActionsTests
{
    private static string ShippedText => File.ReadAllText(Path.Combine(ShippedContent.Root, "settings", Bindings.FileName));

    private static Bindings Declaring(string json) => Bindings.Parse(JsonTree.Parse(Encoding.UTF8.GetBytes(json), "bindings.json"), "bindings.json");

    /// <summary>The shipped file with one more button, "Dash" on X and the pad's left face button.</summary>
    private static string WithDash()
    {
        var root = JsonNode.Parse(ShippedText)!.AsObject();
        root["buttons"]!.AsObject()["Dash"] = JsonNode.Parse("""{ "keys": ["X"], "gamepad": ["FaceLeft"] }""");
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }

    private static string Buttons(int count) =>
        string.Join(",\n", Enumerable.Range(0, count).Select(i => $"    \"B{i}\": {{ \"keys\": [] }}"));

    private const string NoMenus = "\"menus\": { \"submit\": \"\", \"back\": \"\", \"up\": \"\", \"down\": \"\", \"left\": \"\", \"right\": \"\", \"previousPage\": \"\", \"nextPage\": \"\", \"horizontal\": \"\", \"vertical\": \"\" }";

    public static TheoryData<string, int, string> BadDeclarations => new()
    {
        // The 33rd button is the one a frame has no bit for.
        { $"{{\n  \"buttons\": {{\n{Buttons(33)}\n  }},\n  {NoMenus}\n}}", 35, "\"B32\" is one too many: a replay's frame holds at most 32 buttons" },
        { $"{{\n  \"axes\": {{\n    \"A\": {{}},\n    \"B\": {{}},\n    \"C\": {{}},\n    \"D\": {{}},\n    \"E\": {{}}\n  }},\n  {NoMenus}\n}}", 7, "\"E\" is one too many: a replay's frame holds at most 4 axes" },
        { $"{{\n  \"buttons\": {{ \"Up\": {{}} }},\n  \"axes\": {{\n    \"Up\": {{}}\n  }},\n  {NoMenus}\n}}", 4, "\"Up\" is declared twice, as a button and as an axis" },
        { $"{{\n  \"buttons\": {{\n    \"Jump now\": {{}}\n  }},\n  {NoMenus}\n}}", 3, "\"Jump now\" cannot name an action" },
        { $"{{\n  \"buttons\": {{\n    \"+Jump\": {{}}\n  }},\n  {NoMenus}\n}}", 3, "\"+Jump\" cannot name an action" },
        { "{\n  \"buttons\": { \"Jump\": {} }\n}", 1, "no \"menus\"" },
        { "{\n  \"buttons\": { \"Jump\": {} },\n  \"menus\": {\n    \"submit\": \"Fire\"\n  }\n}", 4, "menus submit: \"Fire\" is not a declared button (declared: Jump)" },
        { "{\n  \"buttons\": { \"Jump\": {} },\n  \"menus\": {\n    \"horizontal\": \"Jump\"\n  }\n}", 4, "menus horizontal: \"Jump\" is not a declared axis" },
        { "{\n  \"buttons\": { \"Jump\": {} },\n  \"menus\": { \"submit\": \"Jump\" }\n}", 3, "menus: no \"back\"" },
        { "{\n  \"menus\": {\n    \"select\": \"\"\n  }\n}", 3, "menus: unknown key \"select\"" },
    };

    [Theory]
    [MemberData(nameof(BadDeclarations))]
    public void A_declaration_that_cannot_work_is_refused_with_the_file_and_the_entry(string json, int line, string message)
    {
        var error = Assert.Throws<SceneDataException>(() => Declaring(json));

        Assert.StartsWith($"bindings.json:{line}: ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void The_shipped_file_declares_the_actions_in_its_order_and_the_menus_roles()
    {
        var actions = ShippedContent.Actions;

        Assert.Equal(["Jump", "Pause", "Submit", "Cancel", "Left", "Right", "Up", "Down", "PreviousPage", "NextPage", "Restart"], actions.Buttons);
        Assert.Equal(["Horizontal", "Vertical"], actions.Axes);
        Assert.Equal(actions.ButtonIndex("Submit"), actions.Menus.Submit);
        Assert.Equal(actions.ButtonIndex("Cancel"), actions.Menus.Back);
        Assert.Equal(actions.AxisIndex("Vertical"), actions.Menus.Vertical);
    }

    [Theory]
    [InlineData("{\n  \"buttons\": {\n    \"Dash\": { \"keys\": [\"X\"] }\n  }\n}", 3, "buttons: unknown button \"Dash\": the game declares Jump, Pause")]
    [InlineData("{\n  \"axes\": {\n    \"Jump\": {}\n  }\n}", 3, "axes: unknown axis \"Jump\"")]
    [InlineData("{\n  \"menus\": {\n    \"submit\": \"Jump\", \"back\": \"Cancel\", \"up\": \"Up\", \"down\": \"Down\", \"left\": \"Left\", \"right\": \"Right\",\n    \"previousPage\": \"PreviousPage\", \"nextPage\": \"NextPage\", \"horizontal\": \"Horizontal\", \"vertical\": \"Vertical\" }\n}", 2, "menus: the actions the menus answer to are the game's own")]
    public void A_players_file_may_only_rebind_what_the_game_declares(string json, int line, string message)
    {
        var error = Assert.Throws<SceneDataException>(() => ShippedContent.PlayersBindings(json));

        Assert.StartsWith($"bindings.json:{line}: ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_players_file_saved_before_an_action_existed_still_loads_and_the_new_action_keeps_its_shipped_keys()
    {
        // What an older build wrote: every action it knew, Jump rebound to K; this build's bindings add Dash.
        var withDash = Declaring(WithDash());
        var saved = "{ \"buttons\": { \"Jump\": { \"keys\": [\"K\"], \"gamepad\": [\"FaceDown\"] } }, \"menus\": " + JsonNode.Parse(ShippedText)!["menus"]!.ToJsonString() + " }";

        var players = Bindings.ParseOver(withDash, JsonTree.Parse(Encoding.UTF8.GetBytes(saved), "bindings.json"), "bindings.json");

        Assert.Equal([Key.K], players.Button("Jump").keys);
        Assert.Equal([Key.X], players.Button("Dash").keys);
        Assert.Equal([Key.Escape, Key.P], players.Button("Pause").keys);
        Assert.True(players.Actions.SameAs(withDash.Actions));
    }

    [Fact]
    public void An_action_added_in_content_alone_is_pressed_recorded_replayed_and_named_by_scene_data()
    {
        var bindings = Declaring(WithDash());
        var world = new World(new WorldOptions { Bindings = bindings, Store = new MemoryStore(), Log = new ListLog() });
        var recorded = new List<InputFrame>();
        world.Input.Sampled += recorded.Add;
        world.Input.Provider.SetKey(Key.X, true);
        world.Step();
        Assert.True(world.Input.GetButtonDown("Dash"));
        world.Input.Provider.SetKey(Key.X, false);
        world.Step();

        var text = new Replay(2, recorded, bindings.Actions).ToText();
        Assert.Contains("\n1 +Dash\n1 -Dash\n", text);
        Assert.Equal(recorded, Replay.Parse(text, "dash.replay", bindings.Actions).Frames);
        // The game as shipped has no such action: its replays and scenes may not name it.
        Assert.Contains("unknown button \"Dash\"", Assert.Throws<ReplayException>(() => Replay.Parse(text, "dash.replay", ShippedContent.Actions)).Message);

        const string scene = """[ { "name": "Dash", "components": [ { "type": "OnScreenButton", "button": "Dash" } ] } ]""";
        using var shipped = new SceneFixture().Scene(scene);
        Assert.Contains("no button \"Dash\" (declared: Jump, Pause", Assert.Throws<SceneDataException>(() => shipped.Read(0)).Message);
        using var added = new SceneFixture();
        File.WriteAllText(added.BindingsPath, WithDash());
        Assert.NotNull(added.Scene(scene).Read(0));
    }

    [Fact]
    public void The_menus_answer_to_the_actions_the_bindings_give_them()
    {
        // Submit and Cancel swapped in the declaration: the menus follow it, the engine names neither.
        var root = JsonNode.Parse(ShippedText)!.AsObject();
        root["menus"]!["submit"] = "Cancel";
        root["menus"]!["back"] = "Submit";
        using var fixture = new SceneFixture();
        File.WriteAllText(fixture.BindingsPath, root.ToJsonString());
        fixture.Scene("""
            [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
              { "name": "Menu", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  { "type": "MenuPanel", "firstSelected": { "ref": "Menu/A" }, "onBack": [ { "target": { "ref": "Counter", "component": "Tally" }, "operation": "Add", "argument": 99 } ] } ],
                "children": [ { "name": "A", "components": [ { "type": "RectTransform", "sizeDelta": [100, 60] },
                  { "type": "Button", "onClick": [ { "target": { "ref": "Counter", "component": "Tally" }, "operation": "Add", "argument": 1 } ] } ] } ] } ]
            """);
        using var test = fixture.Start();
        test.Step();

        foreach (var name in new[] { "Submit", "Cancel" })
        {
            test.World.Input.Provider.SetButton(name, true);
            test.Step();
            test.World.Input.Provider.SetButton(name, false);
            test.Step();
        }

        Assert.Equal(["add 99", "add 1"], test.World.Find("Counter")!.GetComponent<Tally>()!.calls);
    }
}
