/*
 * Checks the state machine component by playing small scenes written as JSON text and by reading
 * faulty ones. In the playing tests a SceneFixture holds the scene, Start gives a TestWorld, and
 * the test sends input or events, advances the world with Step, then reads the machine's state,
 * its variables or the calls noted by Tally. The number of steps is part of what is checked, since
 * an event sent during one step moves the machine only in the next. The refusing tests call Read
 * without starting a world and compare the SceneDataException's message and line.
 */
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Engine.StateMachines;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

/// <summary>A component with private operations for scene data to call, as the level manager has.</summary>
public sealed class Tally : Component
{
    /// <summary>
    /// The three operations write to this one list, so it keeps the order in which the machine's
    /// actions ran as well as the arguments they passed.
    /// </summary>
    public List<string> calls = new();

    /// <summary>
    /// Scene text names this method as a string and binds it although it is private, so a rename
    /// here must be made in the JSON too. One refusal row also needs Count to have no overload
    /// taking an int.
    /// </summary>
    private void Count() => calls.Add("count");

    private void Add(int amount) => calls.Add($"add {amount}");

    // An operation that answers is bound as well as one that does not.
    private bool Tell(int amount)
    {
        // The call is seen through this entry, as the scene text names no place for the returned
        // value.
        calls.Add($"tell {amount}");
        return true;
    }
}

/// <summary>
/// Locals declared with using are released in reverse order, so a test that starts a world lets go
/// of the TestWorld before the SceneFixture whose scenes it plays.
/// </summary>
public class StateMachineTests
{
    /// <summary>
    /// The ! marks only silence the compiler: a lookup that gives null shows up as a null reference
    /// in the test, not as a failed assertion. Call this after Start, since it needs the loaded
    /// world.
    /// </summary>
    private static StateMachine Machine(TestWorld test, string name = "M") => test.World.Find(name)!.GetComponent<StateMachine>()!;

    [Fact]
    public void Enter_actions_wait_in_order_update_actions_run_every_step_and_an_event_moves_on_at_the_next_step()
    {
        // The two update actions read the same button. The first sends Go and the second stores
        // the button in jump, which lets the test see whether actions listed after a send still
        // run.
        using var scenes = new SceneFixture().Scene("""
            [{ "name": "M", "components": [{
              "type": "StateMachine",
              "variables": [ { "name": "ticks", "int": 0 }, { "name": "ready", "bool": false }, { "name": "jump", "bool": false } ],
              "events": [ "Go" ],
              "states": [
                { "name": "Idle",
                  "enter": [ { "action": "Wait", "seconds": 0.05 }, { "action": "SetVariable", "variable": "ready", "bool": true } ],
                  "update": [ { "action": "ReadButton", "button": "Jump", "pressed": "Go" }, { "action": "ReadButton", "button": "Jump", "store": "jump" } ],
                  "transitions": [ { "event": "Go", "to": "Moving" } ] },
                { "name": "Moving" }
              ] }] }]
            """);
        using var test = scenes.Start();
        var machine = Machine(test);

        // ready turns true in the fourth step: three are too few for the wait of 0.05 seconds and
        // the action behind it. Both counts depend on the length of a step.
        test.Step(3);
        Assert.False(machine.GetBool("ready"));
        test.Step();
        Assert.True(machine.GetBool("ready"));

        test.World.Input.Provider.SetButton("Jump", true);
        test.Step();
        // The step that sent the event finishes in the old state: its later action still ran.
        Assert.Equal("Idle", machine.currentState);
        // A machine that left Idle at the moment of the send would leave jump false.
        Assert.True(machine.GetBool("jump"));
        test.Step();
        Assert.Equal("Moving", machine.currentState);
    }

    [Fact]
    public void The_first_queued_event_with_a_transition_wins_and_the_rest_are_dropped()
    {
        // startState picks One although Two is listed first. The transitions make each wrong
        // handling of the queue end in a different state: C taken before B leads to Three, and C
        // kept for Two leads back to One.
        using var scenes = new SceneFixture().Scene("""
            [{ "name": "M", "components": [{
              "type": "StateMachine",
              "events": [ "A", "B", "C" ],
              "startState": "One",
              "states": [
                { "name": "Two", "transitions": [ { "event": "C", "to": "One" } ] },
                { "name": "One", "transitions": [ { "event": "B", "to": "Two" }, { "event": "C", "to": "Three" } ] },
                { "name": "Three" }
              ] }] }]
            """);
        using var test = scenes.Start();
        var machine = Machine(test);
        test.Step();
        Assert.Equal("One", machine.currentState);

        // A fits no transition of One and is passed over, then B fits and leads to Two.
        machine.Send("A");
        machine.Send("B");
        machine.Send("C");
        test.Step();
        Assert.Equal("Two", machine.currentState);
        test.Step();
        // C was meant for One and went with it; Two never saw it.
        Assert.Equal("Two", machine.currentState);
    }

    [Fact]
    public void Operations_are_called_by_name_with_and_without_an_argument_objects_shown_and_scenes_loaded()
    {
        // Scenes take their build index from the order of the Scene calls: the first is 0 and
        // holds the machine, the second is 1 and is the one LoadScene asks for.
        using var scenes = new SceneFixture().Scene("""
            [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
              { "name": "Panel", "active": false },
              { "name": "M", "components": [{
                "type": "StateMachine",
                "states": [ { "name": "Only", "enter": [
                  { "action": "CallMethod", "target": { "ref": "Counter", "component": "Tally" }, "operation": "Count" },
                  { "action": "CallMethod", "target": { "ref": "Counter", "component": "Tally" }, "operation": "Add", "argument": 7 },
                  { "action": "CallMethod", "target": { "ref": "Counter", "component": "Tally" }, "operation": "Tell", "argument": 3 },
                  { "action": "SetActive", "target": { "ref": "Panel" } },
                  { "action": "Wait", "seconds": 0.1 },
                  { "action": "LoadScene", "buildIndex": 1 }
                ] } ] }] } ]
            """).Scene("""[ { "name": "Second" } ]""");
        using var test = scenes.Start();
        var tally = test.World.Find("Counter")!.GetComponent<Tally>()!;

        // The actions listed before the Wait all run in this first step, in order, so their
        // effects can be checked at once.
        test.Step();
        Assert.Equal(["count", "add 7", "tell 3"], tally.calls);
        Assert.NotNull(test.World.Find("Panel"));
        // Six steps in all leave scene 0 active and the seventh changes it. The counts cover the
        // wait of 0.1 seconds and the load after it, so they too depend on the step length.
        test.Step(5);
        Assert.Equal(0, test.World.SceneManager.activeScene.buildIndex);
        test.Step();
        Assert.Equal(1, test.World.SceneManager.activeScene.buildIndex);
        Assert.NotNull(test.World.Find("Second"));
    }

    [Fact]
    public void Every_copy_of_a_template_has_its_own_actions_and_a_trigger_sends_an_event()
    {
        // Both machines come from one template, so a wait whose elapsed time was shared between
        // copies would show up in B. B and Spike are both put at (10, 0), so that only B touches
        // it, and Spike starts inactive, so Hit is not sent while the waits are being compared.
        using var scenes = new SceneFixture()
            .Template("Waiter", """
                { "name": "Waiter", "components": [
                  { "type": "Rigidbody2D" }, { "type": "Collider2D" },
                  { "type": "StateMachine",
                    "variables": [ { "name": "done", "bool": false } ],
                    "events": [ "Hit" ],
                    "states": [
                      { "name": "Waiting",
                        "enter": [ { "action": "Wait", "seconds": 0.5 }, { "action": "SetVariable", "variable": "done", "bool": true } ],
                        "update": [ { "action": "TriggerEvent", "tag": "Hazard", "send": "Hit" } ],
                        "transitions": [ { "event": "Hit", "to": "Hurt" } ] },
                      { "name": "Hurt" } ] } ] }
                """)
            .Scene("""
                [ { "name": "A", "template": "Waiter" },
                  { "name": "B", "template": "Waiter", "position": [10, 0] },
                  { "name": "Spike", "tag": "Hazard", "position": [10, 0], "active": false, "components": [ { "type": "Collider2D", "isTrigger": true } ] } ]
                """);
        using var test = scenes.Start();
        var a = Machine(test, "A");
        var b = Machine(test, "B");
        // Both machines run for 20 steps, then A alone for 20 more. The wait of 0.5 seconds has to
        // end between those counts: after step 20, so that B is not done, and by step 40, so that
        // A is.
        test.Step(20);
        b.gameObject.SetActive(false);
        test.Step(20);
        Assert.True(a.GetBool("done"));
        Assert.False(b.GetBool("done"));

        b.gameObject.SetActive(true);
        // Spike is still inactive here, and the scene's root list holds inactive objects as well.
        test.World.SceneManager.activeScene.RootObjects.First(o => o.name == "Spike").SetActive(true);
        // Two steps are the least that will do, as a Hit sent in one is acted on in the next.
        test.Step(2);
        Assert.Equal("Hurt", b.currentState);
        Assert.Equal("Waiting", a.currentState);
    }

    [Fact]
    public void A_machine_that_restarts_on_enable_begins_again_when_shown()
    {
        // First sends Next to itself on entering, so the machine can be seen in First only right
        // after the step that entered it. Of the two steps below, one enters First and queues
        // Next, and the other moves to Second.
        using var scenes = new SceneFixture().Scene("""
            [{ "name": "M", "components": [{
              "type": "StateMachine", "restartOnEnable": true,
              "events": [ "Next" ],
              "states": [
                { "name": "First", "enter": [ { "action": "SendEvent", "event": "Next" } ], "transitions": [ { "event": "Next", "to": "Second" } ] },
                { "name": "Second" } ] }] }]
            """);
        using var test = scenes.Start();
        var machine = Machine(test);
        test.Step(2);
        Assert.Equal("Second", machine.currentState);

        machine.gameObject.SetActive(false);
        machine.gameObject.SetActive(true);
        // Exactly one step: it enters First again and queues Next anew. Another step would move
        // the machine on to Second and hide the restart.
        test.Step();
        Assert.Equal("First", machine.currentState);
    }

    /// <summary>
    /// ACTION and TRANSITION are places to fill in. Replace is case-sensitive, so the "transitions"
    /// key is left alone, and an empty text leaves a valid empty array. Keep the states on the
    /// fourth line, because the line number checked by the test rests on it.
    /// </summary>
    private const string Good = """
        { "type": "StateMachine",
          "variables": [ { "name": "speed", "float": 0 }, { "name": "count", "int": 0 } ],
          "events": [ "Go" ],
          "states": [ { "name": "A", "update": [ ACTION ], "transitions": [ TRANSITION ] }, { "name": "B" } ] }
        """;

    /// <summary>
    /// In the rows about a transition the action is a bare Wait, which is accepted without seconds,
    /// so the transition is what gets refused.
    /// </summary>
    [Theory]
    [InlineData("{ \"action\": \"Wiat\", \"seconds\": 1 }", "", "unknown action \"Wiat\"")]
    [InlineData("{ \"seconds\": 1 }", "", "an action needs \"action\"")]
    [InlineData("{ \"action\": \"Wait\", \"second\": 1 }", "", "unknown field; Wait has seconds")]
    [InlineData("{ \"action\": \"Wait\", \"seconds\": -1 }", "", "seconds: a wait lasts 0 seconds or more")]
    [InlineData("{ \"action\": \"SendEvent\", \"event\": \"Stop\" }", "", "event: no event \"Stop\" (declared: Go)")]
    [InlineData("{ \"action\": \"Wait\" }", "{ \"event\": \"Goo\", \"to\": \"B\" }", "event: no event \"Goo\"")]
    [InlineData("{ \"action\": \"Wait\" }", "{ \"event\": \"Go\", \"to\": \"C\" }", "to: no state \"C\" (states: A, B)")]
    [InlineData("{ \"action\": \"ReadAxis\", \"axis\": \"Horizontal\", \"store\": \"sped\" }", "", "store: no variable \"sped\" (declared: speed, count)")]
    [InlineData("{ \"action\": \"ReadAxis\", \"axis\": \"Horizontal\", \"store\": \"count\" }", "", "store: variable \"count\" is int, not float")]
    [InlineData("{ \"action\": \"ReadAxis\", \"axis\": \"Sideways\", \"store\": \"speed\" }", "", "axis: no axis \"Sideways\"")]
    [InlineData("{ \"action\": \"ReadButton\", \"button\": \"Jmp\", \"pressed\": \"Go\" }", "", "button: no button \"Jmp\"")]
    [InlineData("{ \"action\": \"CallMethod\", \"target\": { \"ref\": \"Counter\", \"component\": \"Tally\" }, \"operation\": \"Cuont\" }", "", "operation: Tally has no operation \"Cuont\" taking no argument")]
    [InlineData("{ \"action\": \"CallMethod\", \"target\": { \"ref\": \"Counter\", \"component\": \"Tally\" }, \"operation\": \"Count\", \"argument\": 1 }", "", "Tally has no operation \"Count\" taking one int")]
    [InlineData("{ \"action\": \"CallMethod\", \"target\": { \"ref\": \"Counter\" }, \"operation\": \"Count\" }", "", "target: say which component")]
    [InlineData("{ \"action\": \"CallMethod\", \"target\": { \"ref\": \"Counter\", \"component\": \"Talley\" }, \"operation\": \"Count\" }", "", "unknown component \"Talley\"")]
    [InlineData("{ \"action\": \"CallMethod\", \"target\": { \"ref\": \"Nobody\", \"component\": \"Tally\" }, \"operation\": \"Count\" }", "", "no object at \"Nobody\"")]
    [InlineData("{ \"action\": \"SetActive\", \"active\": true }", "", "target: names no object")]
    public void A_bad_name_in_a_machine_refuses_the_file_naming_the_object_field_and_line(string action, string transition, string message)
    {
        var component = Good.Replace("ACTION", action).Replace("TRANSITION", transition);
        // Two lines of scene stand before the component, and the states are the component's fourth
        // line, which gives 2 + 4 = 6. Counter carries the Tally that the CallMethod rows refer
        // to.
        using var scenes = new SceneFixture().Scene($$"""
            [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
              { "name": "Player", "components": [
            {{component}}
              ] } ]
            """);

        // Read alone must find the fault. No world is started, so the names of operations,
        // components, objects and variables are checked before anything runs.
        var error = Assert.Throws<SceneDataException>(() => scenes.Read(0));

        Assert.EndsWith("scene0.json", error.File);
        Assert.Contains("object 'Player' component 'StateMachine'", error.Message);
        Assert.Contains(message, error.Message);
        // Everything wrong here sits on the state's line, the sixth of the file.
        Assert.Equal(6, error.LineNumber);
    }

    [Theory]
    [InlineData("\"variables\": [ { \"name\": \"x\", \"float\": 1, \"int\": 2 } ], \"states\": [ { \"name\": \"A\" } ]", "exactly one of")]
    [InlineData("\"variables\": [ { \"name\": \"x\", \"float\": 1 }, { \"name\": \"x\", \"bool\": true } ], \"states\": [ { \"name\": \"A\" } ]", "declared twice")]
    [InlineData("\"states\": [ { \"name\": \"A\" }, { \"name\": \"A\" } ]", "state \"A\" is declared twice")]
    [InlineData("\"states\": [ { \"name\": \"A\" } ], \"startState\": \"Z\"", "startState': no state \"Z\"")]
    [InlineData("\"states\": []", "at least one state")]
    public void A_machine_whose_declarations_disagree_is_refused(string body, string message)
    {
        // With $$ only doubled braces are filled in, so the single braces of the JSON stand as
        // written. The file is one line whatever the body, hence the line number 1 below.
        using var scenes = new SceneFixture().Scene($$"""[ { "name": "M", "components": [ { "type": "StateMachine", {{body}} } ] } ]""");

        var error = Assert.Throws<SceneDataException>(() => scenes.Read(0));

        Assert.Contains(message, error.Message);
        Assert.Equal(1, error.LineNumber);
    }
}
