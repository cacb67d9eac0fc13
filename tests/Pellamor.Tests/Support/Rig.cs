using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;
using Pellamor.Game.Controls;

namespace Pellamor.Tests.Support;

/// <summary>
/// A player body as the levels have it (movement, hazards, a death state) in a room of tiles drawn as rows, with
/// whatever other objects a test writes as JSON: platforms, springs, spikes. The room's bottom row is y = 0 to 1.
/// The other objects come after the body, or before it with <c>othersFirst</c>: the order their steps run in.
/// </summary>
public sealed class Rig : IDisposable
{
    private readonly SceneFixture scenes = new();

    public Rig(Vector2 start, string[] rows, string objectsJson = "", string legendJson = "", bool othersFirst = false)
    {
        var rowsJson = string.Join(", ", rows.Select(r => $"\"{r}\""));
        var before = othersFirst && objectsJson.Length > 0 ? objectsJson + ", " : "";
        var after = !othersFirst && objectsJson.Length > 0 ? ", " + objectsJson : "";
        var legend = """ "#": { "solid": true }, "|": { "solid": true, "grip": true }, "~": { "hazard": true } """ + (legendJson.Length > 0 ? ", " + legendJson : "");
        scenes.Scene($$"""
            [ {{before}}{ "name": "Body", "tag": "Player", "position": [{{start.X}}, {{start.Y}}], "components": [
                { "type": "Rigidbody2D" },
                { "type": "Collider2D", "size": [0.75, 1.5], "offset": [0, 0.75] },
                { "type": "StateMachine",
                  "variables": [ { "name": "grounded", "bool": false } ],
                  "events": [ "Died" ],
                  "states": [
                    { "name": "Play",
                      "update": [
                        { "action": "Platformer", "solids": [ { "ref": "Tiles" } ], "groundedVariable": "grounded",
                          "dust": { "ref": "Body/Dust", "component": "Particles" } },
                        { "action": "DieOnHazard", "hazards": [ { "ref": "Tiles" } ], "fallLimit": -20 } ],
                      "transitions": [ { "event": "Died", "to": "Dead" } ] },
                    { "name": "Dead" } ] } ],
              "children": [ { "name": "Dust", "components": [ { "type": "Particles", "count": 6 } ] } ] }{{after}} ]
            """, $$"""[ { "name": "Tiles", "legend": { {{legend}} }, "rows": [ {{rowsJson}} ] } ]""");
        Test = scenes.Start();
        Body = Test.World.Find("Body")!;
        Machine = Body.GetComponent<StateMachine>()!;
        Movement = (Platformer)Machine.states[0].update[0];
    }

    /// <summary>A wide empty room with a floor whose top is y = 1.</summary>
    public static string[] Hall(int width = 40, int height = 14)
    {
        var rows = new string[height];
        for (var i = 0; i < height - 1; i++) rows[i] = "#" + new string(' ', width - 2) + "#";
        rows[height - 1] = new string('#', width);
        return rows;
    }

    public TestWorld Test { get; }
    public GameObject Body { get; }
    public StateMachine Machine { get; }
    public Platformer Movement { get; }
    public InputProvider Devices => Test.World.Input.Provider;
    public Vector3 Position => Body.transform.position;
    public bool Dead => Machine.currentState == "Dead";
    public bool Grounded => Machine.GetBool("grounded");

    public GameObject Object(string name) => Test.World.Find(name) ?? throw new InvalidOperationException($"no object {name}");

    public T Get<T>(string name) where T : class => Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    public void Step(int steps = 1) => Test.Step(steps);

    /// <summary>Steps until the condition holds; false if it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int limit = 600)
    {
        for (var i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Test.Step();
        }
        return condition();
    }

    /// <summary>Cues the world asked for since the last call.</summary>
    public List<string> Heard()
    {
        var cues = new List<string>();
        while (Test.World.Audio.TryTake(out var cue)) cues.Add(cue);
        return cues;
    }

    public void Dispose()
    {
        Test.Dispose();
        scenes.Dispose();
    }
}
