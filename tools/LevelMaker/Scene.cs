/*
 * Builds the text of a level scene by joining the shared objects of level 1 with a Course's own
 * objects and tiles. Write parses level 1, leaves out what OwnCourse picks, copies the rest into
 * Json trees with From and lets Adapt put in this level's values, then adds checkpoints, last
 * checkpoint and exit and prints the whole. Path reads and Set replaces a value deep in a tree;
 * Set returns a new tree, so its result has to be kept.
 */
using System.Text.Json;
using static Pellamor.LevelMaker.Json;

namespace Pellamor.LevelMaker;

/// <summary>
/// Writes a course as a level scene. Every object of level 1 that is not its own course (its checkpoints, last
/// checkpoint and exit) is taken from level 1 as it stands and in its order: level manager, clock, canvas, pause
/// menu, level-complete panel, camera, music, on-screen controls, the player. So a change made there reaches every
/// written level; only the level's number, music and start differ. The course's mechanics come just before the
/// player, so that platforms have moved before the player's step follows them.
/// </summary>
internal static class SceneFile
{
    /// <summary>Objects of level 1 that belong to its course, not to every level.</summary>
    private static bool OwnCourse(string name) =>
        name is "CheckPoint" or "LastCheckpoint" or "Exit" || (name.StartsWith("Checkpoint", StringComparison.Ordinal) && name.Length > "Checkpoint".Length);

    public static string Write(Course course, string levelOnePath)
    {
        // The elements are valid only until the document is disposed at the end of this method;
        // From copies what is kept into trees before that.
        using var levelOne = JsonDocument.Parse(File.ReadAllText(levelOnePath));
        var objects = new List<Json>();
        var shared = levelOne.RootElement.GetProperty("objects").EnumerateArray().Where(o => !OwnCourse(NameOf(o))).ToList();
        // The mechanics are added on meeting the Player, so without one they would drop out of the
        // scene with no error.
        if (!shared.Any(o => NameOf(o) == "Player")) throw new InvalidOperationException("level 1 has no Player to share");
        foreach (var obj in shared)
        {
            var name = NameOf(obj);
            if (name == "Player") objects.AddRange(course.Mechanics);
            objects.Add(Adapt(From(obj), name, course));
        }
        for (var i = 0; i < course.Checkpoints.Count; i++) objects.Add(Checkpoint(course, i));
        objects.Add(LastCheckpoint(course));
        objects.Add(Exit(course));

        var scene = Obj(
            ("$schema", "../schema/scene.schema.json"),
            ("name", $"Level{course.Number:00}"),
            ("objects", List(objects)),
            ("tiles", List(course.TileLayer())));
        return scene.Print();
    }

    /// <summary>
    /// The name wins over the template, and an object with neither gives an empty string. An
    /// unnamed object with template Checkpoint is kept, since OwnCourse wants something after that
    /// word.
    /// </summary>
    private static string NameOf(JsonElement o)
    {
        if (o.TryGetProperty("name", out var n)) return n.GetString() ?? "";
        return o.TryGetProperty("template", out var t) ? t.GetString() ?? "" : "";
    }

    /// <summary>The shared object with this level's own values put in.</summary>
    private static Json Adapt(Json obj, string name, Course course) => name switch
    {
        "GameManager" => Set(obj, ["components", "GameManager", "levelNo"], course.Number),
        "Music" => Set(obj, ["components", "MusicLoop", "loop"], course.Music),
        "Player" => Player(obj, course),
        _ => obj,
    };

    /// <summary>
    /// The start goes into three places that have to agree: the position, respawnX and adjHeight,
    /// which is one above the start. A start of (5, 2) gives respawnX 5 and adjHeight 3.
    /// </summary>
    private static Json Player(Json player, Course course)
    {
        var start = course.Start;
        player = Set(player, ["position"], Vec(start.X, start.Y));
        var machine = Path(player, ["components", "StateMachine"]) as JObject ?? throw new InvalidOperationException("the player has no state machine");
        var variables = (JList)machine.Members.First(m => m.Key == "variables").Value;
        // Order is kept and other variables pass through untouched. A variable that level 1 does
        // not have is not added here.
        var changed = variables.Items.Select(v =>
        {
            var variable = (JObject)v;
            var varName = ((JText)variable.Members.First(m => m.Key == "name").Value).Value;
            return varName switch
            {
                "adjHeight" => (Json)Obj(("name", "adjHeight"), ("float", start.Y + 1)),
                "respawnX" => Obj(("name", "respawnX"), ("float", start.X)),
                _ => variable,
            };
        }).ToList();
        player = Set(player, ["components", "StateMachine", "variables"], new JList(changed));
        // Set adds the color if Particles has none, but throws if Dust or Particles itself is
        // missing.
        player = Set(player, ["children", "Dust", "components", "Particles", "color"], course.Look.Dust);
        return player;
    }

    private static Json Checkpoint(Course course, int number)
    {
        var (x, y) = course.Checkpoints[number];
        // These names follow the pattern OwnCourse leaves out: CheckPoint for number 0, then
        // Checkpoint1, Checkpoint2 and so on. Change the two together.
        var name = number == 0 ? "CheckPoint" : $"Checkpoint{number}";
        return Obj(
            ("name", name),
            ("template", "Checkpoint"),
            ("position", Vec(x, y)),
            ("components", List(
                Obj(("type", "CallAnalytics"), ("checkpointNo", number)),
                Obj(
                    ("type", "AnalyticsEventTracker"),
                    ("eventName", "checkpoint_reached"),
                    ("parameters", List(Obj(("key", "checkpoint"), ("value", $"{number}")), Obj(("key", "level"), ("value", $"{course.Number}"))))))));
    }

    private static Json LastCheckpoint(Course course) => Obj(
        ("name", "LastCheckpoint"),
        ("tag", "LastCheckpoint"),
        ("position", Vec(course.Last.X, course.Last.Y)),
        ("components", List(
            Obj(("type", "Collider2D"), ("size", Vec(1, 3)), ("offset", Vec(0, 1.5f)), ("isTrigger", true)),
            Obj(("type", "FinishLine")),
            Obj(("type", "CallAnalytics")),
            Obj(("type", "AnalyticsEventTracker"), ("eventName", "level_complete"), ("parameters", List(Obj(("key", "level"), ("value", $"{course.Number}"))))))));

    /// <summary>
    /// In Open, the Player touching the trigger sends Reached, which leads to Leaving, and entering
    /// that opens the LevelComplete panel taken from level 1. Runner.Play finds this object by its
    /// name and compares its state with Leaving, so both words must match there.
    /// </summary>
    private static Json Exit(Course course) => Obj(
        ("name", "Exit"),
        ("position", Vec(course.Exit.X, course.Exit.Y)),
        ("components", List(
            Obj(("type", "Collider2D"), ("size", Vec(1, 3)), ("offset", Vec(0, 1.5f)), ("isTrigger", true)),
            Obj(("type", "MoveToNextLevel")),
            Obj(
                ("type", "StateMachine"),
                ("events", List("Reached")),
                ("states", List(
                    Obj(
                        ("name", "Open"),
                        ("update", List(Obj(("action", "TriggerEvent"), ("tag", "Player"), ("send", "Reached")))),
                        ("transitions", List(Obj(("event", "Reached"), ("to", "Leaving"))))),
                    Obj(
                        ("name", "Leaving"),
                        ("enter", List(Obj(("action", "CallMethod"), ("target", Ref("LevelComplete", "LevelComplete")), ("operation", "Open")))))))))));

    // Paths through a tree: a key of an object, or in a list the object whose "name", "type" or "template" is the step.

    private static Json? Path(Json node, string[] steps)
    {
        // A missing key yields a default pair whose Value is null, so it ends in the same
        // exception as a list without a match. The result is thus not null, and an empty path
        // gives node itself.
        foreach (var step in steps)
        {
            node = node switch
            {
                JObject o => o.Members.FirstOrDefault(m => m.Key == step).Value,
                JList l => l.Items.FirstOrDefault(i => i is JObject o && Names(o).Contains(step)),
                _ => null,
            } ?? throw new InvalidOperationException($"no '{step}' on the way to {string.Join('/', steps)}");
        }
        return node;
    }

    /// <summary>
    /// Goes down one step per call and rebuilds only the nodes along the path; everything beside it
    /// is reused. With no steps left, the value takes the node's place.
    /// </summary>
    private static Json Set(Json node, string[] steps, Json value)
    {
        if (steps.Length == 0) return value;
        var step = steps[0];
        var rest = steps[1..];
        switch (node)
        {
            case JObject o:
            {
                var members = o.Members.ToList();
                var index = members.FindIndex(m => m.Key == step);
                // Only the last step may create a key, placed after the others. A key missing
                // earlier throws, so a renamed part of level 1 stops the writing.
                if (index < 0)
                {
                    if (rest.Length > 0) throw new InvalidOperationException($"no '{step}' to set {string.Join('/', steps)} in");
                    members.Add((step, value));
                }
                else members[index] = (step, Set(members[index].Value, rest, value));
                return new JObject(members);
            }
            case JList l:
            {
                var items = l.Items.ToList();
                // A list is not extended, and the first match is taken when several items share a
                // name.
                var index = items.FindIndex(i => i is JObject o && Names(o).Contains(step));
                if (index < 0) throw new InvalidOperationException($"no '{step}' in a list");
                items[index] = Set(items[index], rest, value);
                return new JList(items);
            }
            default:
                throw new InvalidOperationException($"cannot go into a value for '{step}'");
        }
    }

    private static IEnumerable<string> Names(JObject o) =>
        o.Members.Where(m => m.Key is "name" or "type" or "template" && m.Value is JText).Select(m => ((JText)m.Value).Value);

    /// <summary>
    /// Copies the whole tree, keeping the order of members and items. Numbers become single
    /// precision, so whole numbers are exact only up to 16,777,216, and a JSON null throws.
    /// </summary>
    public static Json From(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => new JObject(element.EnumerateObject().Select(p => (p.Name, From(p.Value))).ToList()),
        JsonValueKind.Array => new JList(element.EnumerateArray().Select(From).ToList()),
        JsonValueKind.String => new JText(element.GetString()!),
        JsonValueKind.Number => new JNumber(element.GetSingle()),
        JsonValueKind.True => new JBool(true),
        JsonValueKind.False => new JBool(false),
        _ => throw new InvalidOperationException($"no {element.ValueKind} in scene files"),
    };
}
