/*
 * Drives menus and buttons as a player would, by pointer, by named buttons and by raw key, and
 * checks what gets clicked, focused or heard. Scenes are written as JSON put together from
 * ButtonAt, Count, Add and Grid, then started through SceneFixture. Input is set first and takes
 * effect on the next step, so Click and Press pair each change with a step. Results are read from
 * the Tally on the Counter object, from the focus, or from the probes declared here. The last two
 * tests only read a scene and expect it to be refused.
 */
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

/// <summary>Records the drags it is handed.</summary>
public sealed class DragProbe : Component, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// One line for each call, in the order received, so a test can check the sequence of drags and
    /// the end as well as their positions.
    /// </summary>
    public List<string> seen = new();

    public void OnDrag(PointerEventData eventData) => seen.Add($"drag {eventData.pressPosition.X},{eventData.pressPosition.Y} -> {eventData.position.X},{eventData.position.Y}");

    public void OnEndDrag(PointerEventData eventData) => seen.Add($"end {eventData.position.X},{eventData.position.Y}");
}

/// <summary>What game code sees of the input while menus may be open.</summary>
public sealed class JumpReader : Component
{
    public int jumps;
    public int steps;

    public override void Update()
    {
        steps++;
        // A fresh press and a buffered one are joined in one condition, so a step adds one jump at
        // most. The buffer is consumed afterwards in every step, which keeps the same press from
        // being counted again through the buffer a step later.
        if (Input.GetButtonDown("Jump") || Input.Buffered("Jump", 0.1f)) jumps++;
        Input.ConsumeBuffer("Jump");
    }
}

public class EventSystemTests
{
    // On the default 1280 by 720 canvas a rectangle anchored at the centre with position (x, y) has its centre at
    // (640 + x, 360 - y) in window pixels.
    private static string ButtonAt(string name, float x, float y, string onClick = "", string extra = "") => $$"""
        { "name": "{{name}}", "components": [
          { "type": "RectTransform", "anchoredPosition": [{{x}}, {{y}}], "sizeDelta": [100, 60] },
          { "type": "Button" {{extra}}, "onClick": [ {{onClick}} ] } ] }
        """;

    /// <summary>
    /// Gives one binding as a JSON object. Several can be joined with a comma to fill the onClick
    /// list of one button.
    /// </summary>
    private static string Count(string counter = "Counter") => $$"""{ "target": { "ref": "{{counter}}", "component": "Tally" }, "operation": "Count" }""";

    /// <summary>
    /// The amount doubles as a label: giving each button its own number lets the recorded calls
    /// tell which one was clicked.
    /// </summary>
    private static string Add(int amount) => $$"""{ "target": { "ref": "Counter", "component": "Tally" }, "operation": "Add", "argument": {{amount}} }""";

    /// <summary>
    /// Looked up anew on each use. Find passes over inactive objects, as the checks on hidden
    /// objects below show, so Counter has to stay active.
    /// </summary>
    private static Tally Counter(TestWorld test) => test.World.Find("Counter")!.GetComponent<Tally>()!;

    /// <summary>
    /// Presses in one step and lets go in the next. A default value must be a constant and cannot
    /// be x or y, so NaN stands for letting go where the press was; giving only releaseX moves the
    /// release sideways.
    /// </summary>
    private static void Click(TestWorld test, float x, float y, float releaseX = float.NaN, float releaseY = float.NaN)
    {
        var ui = test.World.EventSystem;
        ui.SetPointer(new Vector2(x, y), true);
        test.Step();
        ui.SetPointer(new Vector2(float.IsNaN(releaseX) ? x : releaseX, float.IsNaN(releaseY) ? y : releaseY), false);
        test.Step();
    }

    [Fact]
    public void A_click_runs_the_bound_operations_in_order_and_only_when_pressed_and_let_go_on_the_same_button()
    {
        using var scenes = new SceneFixture().Scene($$"""
            [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
              {{ButtonAt("Both", 0, 0, Count() + ", " + Add(7))}},
              {{ButtonAt("Other", 300, 0, Add(1))}},
              {{ButtonAt("Locked", -300, 0, Add(2), ", \"interactable\": false")}} ]
            """);
        using var test = scenes.Start();
        test.Step();

        // The centre of Both, whose position is (0, 0). Its two bindings must run in the order
        // they were written.
        Click(test, 640, 360);
        Assert.Equal(["count", "add 7"], Counter(test).calls);

        // Pressed on one, let go on another: no click at all.
        Click(test, 640, 360, 940, 360);
        // Locked sits at 640 - 300 = 340. It is not interactable, so its amount of 2 must never
        // show up.
        Click(test, 340, 360);
        Assert.Equal(["count", "add 7"], Counter(test).calls);

        // Pressed and let go between two steps, as a quick click on a fast display is: it still counts, once.
        test.World.EventSystem.SetPointer(new Vector2(940, 360), true);
        test.World.EventSystem.SetPointer(new Vector2(940, 360), false);
        // Two steps, not one, so that a click counted a second time would show in the list.
        test.Step(2);
        Assert.Equal(["count", "add 7", "add 1"], Counter(test).calls);
    }

    [Fact]
    public void Hover_press_and_disabled_looks_follow_the_pointer_and_the_interactable_flag()
    {
        using var scenes = new SceneFixture().Scene($$"""
            [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
              {{ButtonAt("Play", 0, 0, Count(), ", \"showWhenDisabled\": [ { \"ref\": \"Lock\" } ], \"hideWhenDisabled\": [ { \"ref\": \"Number\" } ]")}},
              { "name": "Lock", "active": false },
              { "name": "Number" } ]
            """);
        using var test = scenes.Start();
        var button = test.World.Find("Play")!.GetComponent<Button>()!;
        var ui = test.World.EventSystem;
        test.Step();
        Assert.Equal(ButtonState.Normal, button.state);

        // Off the exact centre but still inside Play, which spans 590 to 690 across and 330 to 390
        // down.
        ui.SetPointer(new Vector2(650, 370), false);
        test.Step();
        Assert.Equal(ButtonState.Highlighted, button.state);
        Assert.Equal(button.highlightedColor, button.faceColor);
        ui.SetPointer(new Vector2(650, 370), true);
        test.Step();
        Assert.Equal(ButtonState.Pressed, button.state);
        // Slid off while held: no longer pressed, and letting go there clicks nothing.
        ui.SetPointer(new Vector2(100, 100), true);
        test.Step();
        Assert.Equal(ButtonState.Normal, button.state);

        // The flag is only changed in code; the step that follows has to switch the state and the
        // two linked objects.
        button.interactable = false;
        test.Step();
        Assert.Equal(ButtonState.Disabled, button.state);
        // Find returns active objects only, so these two lines say that Lock has been shown and
        // Number hidden.
        Assert.NotNull(test.World.Find("Lock"));
        Assert.Null(test.World.Find("Number"));
        // The pointer is still held from the slide above. Letting go first makes the press inside
        // Click a new one, so the empty tally is due to the disabled button and not to a press
        // that never began.
        ui.SetPointer(new Vector2(640, 360), false);
        Click(test, 640, 360);
        Assert.Empty(Counter(test).calls);
    }

    [Fact]
    public void What_is_drawn_on_top_takes_the_pointer_and_an_open_menu_panel_takes_it_all()
    {
        using var scenes = new SceneFixture().Scene($$"""
            [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
              {{ButtonAt("Under", 0, 0, Add(1))}},
              {{ButtonAt("Beside", 400, 0, Add(2))}},
              { "name": "Cover", "components": [ { "type": "RectTransform", "sizeDelta": [300, 300] }, { "type": "Image" } ] },
              { "name": "Dialog", "active": false, "components": [ { "type": "RectTransform", "anchoredPosition": [-400, 0], "sizeDelta": [300, 300] }, { "type": "MenuPanel" } ],
                "children": [ {{ButtonAt("Ok", 0, 0, Add(3))}} ] } ]
            """);
        using var test = scenes.Start();
        test.Step();

        // Cover comes later in the scene and is drawn over Under, spanning 490 to 790 across. It
        // takes this click, while Beside at 640 + 400 = 1040 lies clear of it.
        Click(test, 640, 360);
        Click(test, 1040, 360);
        Assert.Equal(["add 2"], Counter(test).calls);

        test.World.Find("Cover")!.SetActive(false);
        // Dialog starts inactive, so Find would not return it; the scene's root objects include it
        // all the same.
        test.World.SceneManager.activeScene.RootObjects.Single(o => o.name == "Dialog").SetActive(true);
        test.Step();
        // Nothing covers "Beside" now, but the dialog is open: only its own button is reached.
        Click(test, 1040, 360);
        // Ok is centred in its parent, and the dialog is centred at 640 - 400 = 240.
        Click(test, 240, 360);
        Assert.Equal(["add 2", "add 3"], Counter(test).calls);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_inside_a_drag_handler_goes_to_the_handler_and_clicks_nothing()
    {
        // Pages and Page are stretched over the whole canvas by their anchors, with Level on top
        // in the middle. The image on Page is fully transparent, and the last part of the test
        // presses on it where no button lies.
        using var scenes = new SceneFixture().Scene($$"""
            [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
              { "name": "Pages", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "DragProbe" } ],
                "children": [
                  { "name": "Page", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "Image", "color": "#00000000" } ],
                    "children": [ {{ButtonAt("Level", 0, 0, Count())}} ] } ] } ]
            """);
        using var test = scenes.Start();
        var probe = test.World.Find("Pages")!.GetComponent<DragProbe>()!;
        var ui = test.World.EventSystem;
        test.Step();

        // A wobble within the threshold is still a click.
        Click(test, 640, 360, 644, 362);
        Assert.Equal(["count"], Counter(test).calls);
        Assert.Empty(probe.seen);

        ui.SetPointer(new Vector2(640, 360), true);
        test.Step();
        // 40 pixels across is past the threshold, so from here on the press belongs to Pages and
        // can no longer click Level.
        ui.SetPointer(new Vector2(600, 380), true);
        test.Step();
        // A second step with the pointer at rest must add no drag to the list.
        test.Step();
        ui.SetPointer(new Vector2(300, 390), true);
        test.Step();
        // Let go 10 pixels further on: the handler is to get that last move as a drag, and only
        // then the end. The press position stays 640,360 throughout.
        ui.SetPointer(new Vector2(290, 390), false);
        test.Step();

        Assert.Equal(["drag 640,360 -> 600,380", "drag 640,360 -> 300,390", "drag 640,360 -> 290,390", "end 290,390"], probe.seen);
        Assert.Equal(["count"], Counter(test).calls);

        // A press on empty page also reaches the handler: the page is part of it.
        probe.seen.Clear();
        // Press and release are one step apart, so the whole drag arrives on the release: one
        // drag, then its end.
        Click(test, 100, 100, 200, 100);
        Assert.Equal(["drag 100,100 -> 200,100", "end 200,100"], probe.seen);
    }

    /// <summary>
    /// BUTTONS is replaced by the buttons of each test. One of them must be named A, because
    /// firstSelected points at Menu/A, and the scene needs a Counter for the back action. Its
    /// amount of 99 differs from those of the buttons, so a back action cannot be taken for a
    /// click.
    /// </summary>
    private const string Grid = """
        { "name": "Menu", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            { "type": "MenuPanel", "firstSelected": { "ref": "Menu/A" }, "onBack": [ { "target": { "ref": "Counter", "component": "Tally" }, "operation": "Add", "argument": 99 } ] } ],
          "children": [ BUTTONS ] }
        """;

    /// <summary>A B C in a row, D under A, E far under C; B can be locked.</summary>
    private static SceneFixture Menu(bool bLocked = false) => new SceneFixture().Scene($$"""
        [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
          {{Grid.Replace("BUTTONS", string.Join(", ",
              ButtonAt("A", -200, 100, Add(1)),
              ButtonAt("B", 0, 100, Add(2), bLocked ? ", \"interactable\": false" : ""),
              ButtonAt("C", 200, 100, Add(3)),
              ButtonAt("D", -200, -20, Add(4)),
              ButtonAt("E", 220, -250, Add(5))))}},
          { "name": "Reader", "components": [ { "type": "JumpReader" } ] } ]
        """);

    /// <summary>
    /// Holds the button for holdSteps steps, then lets go and steps once more, so the next Press
    /// starts from a released button. One call takes holdSteps + 1 steps.
    /// </summary>
    private static void Press(TestWorld test, string button, int holdSteps = 1)
    {
        test.World.Input.Provider.SetButton(button, true);
        test.Step(holdSteps);
        test.World.Input.Provider.SetButton(button, false);
        test.Step();
    }

    /// <summary>
    /// Null when nothing is selected.
    /// </summary>
    private static string? Focus(TestWorld test) => test.World.EventSystem.selected?.name;

    [Fact]
    public void The_focus_starts_on_the_first_selected_moves_to_the_nearest_button_each_way_and_skips_locked_ones()
    {
        using var scenes = Menu(bLocked: true);
        using var test = scenes.Start();
        test.Step();
        Assert.Equal("A", Focus(test));
        Assert.True(test.World.Find("A")!.GetComponent<Button>()!.showsFocus);

        // B at (0, 100) is locked, so Right passes over it from A at (-200, 100) to C at (200,
        // 100).
        Press(test, "Right");
        Assert.Equal("C", Focus(test));
        // D is nearer in height but 400 to the side; E is 350 lower and only 20 to the side, so E
        // wins.
        Press(test, "Down");
        Assert.Equal("E", Focus(test));
        // Seen from E, C lies only 20 to the left and 350 up, while D lies 420 to the left and 230
        // up. The one that lies more truly to the left is chosen.
        Press(test, "Left");
        Assert.Equal("D", Focus(test));
        Press(test, "Up");
        Assert.Equal("A", Focus(test));
        // Nothing lies further up: the focus stays.
        Press(test, "Up");
        Assert.Equal("A", Focus(test));

        // The stick past half way moves it too, once per push.
        test.World.Input.Provider.SetAxis("Horizontal", 0.8f);
        // Held for three steps, the push may move the focus only once: from A to C, over the
        // locked B.
        test.Step(3);
        test.World.Input.Provider.SetAxis("Horizontal", 0);
        test.Step();
        Assert.Equal("C", Focus(test));
    }

    [Fact]
    public void Right_goes_to_the_button_beside_rather_than_a_nearer_one_below()
    {
        // B is 340 away in the same row. Later is only about 190 away, 170 across and 84 down, so
        // a choice by plain distance would pick it instead.
        using var scenes = new SceneFixture().Scene($$"""
            [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
              {{Grid.Replace("BUTTONS", string.Join(", ", ButtonAt("A", -170, 0), ButtonAt("B", 170, 0), ButtonAt("Later", 0, -84)))}} ]
            """);
        using var test = scenes.Start();
        test.Step();

        Press(test, "Right");
        Assert.Equal("B", Focus(test));
        Press(test, "Down");
        Assert.Equal("Later", Focus(test));
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay()
    {
        using var scenes = Menu();
        using var test = scenes.Start();
        test.Step();

        // One step short of the delay: only the first move happens, from A to B.
        Press(test, "Right", holdSteps: EventSystem.RepeatDelaySteps - 1);
        Assert.Equal("B", Focus(test));
        Press(test, "Left");
        // Left has brought the focus back to A. Two steps longer than before, this hold also
        // reaches the first repeat and goes A, B, C.
        Press(test, "Right", holdSteps: EventSystem.RepeatDelaySteps + 1);
        Assert.Equal("C", Focus(test));
    }

    [Fact]
    public void Submit_clicks_the_focused_button_Cancel_runs_the_back_action_and_the_game_sees_neither()
    {
        using var scenes = Menu();
        using var test = scenes.Start();
        var reader = test.World.Find("Reader")!.GetComponent<JumpReader>()!;
        test.Step();

        var b = test.World.Find("B")!.GetComponent<Button>()!;
        // Moves to B first, so that the click adds 2 and is told apart from one on the first
        // selected button.
        Press(test, "Right");
        Press(test, "Submit");
        // A press by key shows for a moment, as a press by pointer does.
        Assert.Equal(ButtonState.Pressed, b.state);
        Press(test, "Cancel");
        Assert.Equal(["add 2", "add 99"], Counter(test).calls);
        // Waits out the flash, after which the state must go back by itself.
        test.Step(EventSystem.PressFlashSteps);
        Assert.Equal(ButtonState.Normal, b.state);

        // Jump shares the pad's bottom button with Submit: under a menu it is no jump, not even a buffered one.
        Press(test, "Jump");
        Assert.Equal(0, reader.jumps);
        // The jump pressed under the menu must not come through once the menu closes. Only the new
        // press further down counts, which also proves that the reader does see jumps when no menu
        // is open.
        test.World.Find("Menu")!.SetActive(false);
        test.Step();
        Assert.Equal(0, reader.jumps);
        Press(test, "Jump");
        Assert.Equal(1, reader.jumps);
    }

    [Fact]
    public void A_dialog_over_a_menu_takes_the_focus_and_gives_it_back_where_it_was_when_it_closes()
    {
        using var scenes = new SceneFixture().Scene($$"""
            [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
              {{Grid.Replace("BUTTONS", string.Join(", ", ButtonAt("A", -200, 100), ButtonAt("B", 0, 100)))}},
              { "name": "Dialog", "active": false,
                "components": [ { "type": "RectTransform", "sizeDelta": [600, 400] }, { "type": "Image" },
                  { "type": "MenuPanel", "firstSelected": { "ref": "Dialog/No" }, "onBack": [ { "target": { "ref": "Dialog", "component": "MenuPanel" }, "operation": "Close" } ] } ],
                "children": [ {{ButtonAt("Yes", -100, 0)}}, {{ButtonAt("No", 100, 0)}} ] } ]
            """);
        using var test = scenes.Start();
        test.Step();
        // Leaves the first selected button, so that a focus given back to B cannot be confused
        // with the menu starting over at A.
        Press(test, "Right");
        Assert.Equal("B", Focus(test));

        var dialog = test.World.SceneManager.activeScene.RootObjects.Single(o => o.name == "Dialog");
        dialog.SetActive(true);
        test.Step();
        Assert.Equal("No", Focus(test));
        Assert.Equal("Dialog", test.World.EventSystem.topPanel!.name);
        // Moves off No on purpose: when the dialog is opened again below, No can then only come
        // from starting over, not from a remembered place.
        Press(test, "Left");
        Assert.Equal("Yes", Focus(test));

        // Cancel runs the back action of the top panel, which closes the dialog itself. The 99 of
        // the menu below is not involved.
        Press(test, "Cancel");
        test.Step();
        Assert.Null(test.World.Find("Dialog"));
        Assert.Equal("B", Focus(test));

        // Opened again, it starts over at its first button.
        dialog.SetActive(true);
        test.Step();
        Assert.Equal("No", Focus(test));
    }

    [Fact]
    public void A_panel_opening_the_focus_moving_and_the_back_key_each_ask_for_their_sound()
    {
        using var scenes = new SceneFixture().Scene($$"""
            [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
              {{Grid.Replace("BUTTONS", string.Join(", ", ButtonAt("A", -200, 100), ButtonAt("B", 0, 100)))}},
              { "name": "Dialog", "active": false,
                "components": [ { "type": "RectTransform", "sizeDelta": [600, 400] }, { "type": "Image" },
                  { "type": "MenuPanel", "onBack": [ { "target": { "ref": "Dialog", "component": "MenuPanel" }, "operation": "Close" } ] } ],
                "children": [ {{ButtonAt("Yes", -100, 0)}}, {{ButtonAt("No", 100, 0)}} ] } ]
            """);
        using var test = scenes.Start();
        var events = test.World.EventSystem;
        (events.moveCue, events.clickCue, events.backCue, events.openCue) = ("move", "click", "back", "open");
        // Empties the queue of sounds, so each check sees only what was asked for since the one
        // before.
        List<string> Heard()
        {
            var cues = new List<string>();
            while (test.World.Audio.TryTake(out var cue)) cues.Add(cue);
            return cues;
        }

        // The menu is open from the start, so the first step asks for the opening sound. The focus
        // settling on its first button must not add a move sound.
        test.Step();
        Assert.Equal(["open"], Heard());
        Press(test, "Right");
        Assert.Equal(["move"], Heard());

        test.World.SceneManager.activeScene.RootObjects.Single(o => o.name == "Dialog").SetActive(true);
        test.Step();
        Assert.Equal(["open"], Heard());

        // Closed by its back key: the back sound, and coming down to the menu under it is no opening.
        Press(test, "Cancel");
        test.Step(2);
        Assert.Equal(["back"], Heard());
        Assert.Equal("Menu", events.topPanel!.name);
    }

    [Fact]
    public void A_key_asked_for_is_handed_over_instead_of_moving_the_focus()
    {
        using var scenes = Menu();
        using var test = scenes.Start();
        test.Step();
        var got = new List<Key?>();

        // One press and release must give exactly one call. Afterwards the capture has ended by
        // itself and the focus is still on A.
        test.World.EventSystem.CaptureKey(got.Add);
        test.World.Input.Provider.SetKey(Key.Right, true);
        test.Step();
        test.World.Input.Provider.SetKey(Key.Right, false);
        test.Step();

        Assert.Equal([Key.Right], got);
        Assert.Equal("A", Focus(test));
        Assert.False(test.World.EventSystem.capturing);
    }

    /// <summary>
    /// The cases cover a misspelt operation, a target without a component, an object that does not
    /// exist and an opacity above 1. The given fields are placed inside Play's Button, so each
    /// error must name that object and component as well as the cause.
    /// </summary>
    [Theory]
    [InlineData("\"onClick\": [ { \"target\": { \"ref\": \"Counter\", \"component\": \"Tally\" }, \"operation\": \"Cuont\" } ]", "Tally has no operation \"Cuont\" taking no argument")]
    [InlineData("\"onClick\": [ { \"target\": { \"ref\": \"Counter\" }, \"operation\": \"Count\" } ]", "say which component")]
    [InlineData("\"onClick\": [ { \"target\": { \"ref\": \"Nobody\", \"component\": \"Tally\" }, \"operation\": \"Count\" } ]", "no object at \"Nobody\"")]
    [InlineData("\"disabledTextOpacity\": 2", "an opacity is from 0 to 1")]
    public void A_button_bound_to_an_operation_that_is_not_there_refuses_the_file(string fields, string message)
    {
        using var scenes = new SceneFixture().Scene($$"""
            [ { "name": "Counter", "components": [ { "type": "Tally" } ] },
              { "name": "Play", "components": [ { "type": "Button", {{fields}} } ] } ]
            """);

        // Reading alone must fail; no world is started, so a bad binding is found before anything
        // could be clicked.
        var error = Assert.Throws<SceneDataException>(() => scenes.Read(0));

        Assert.Contains("object 'Play' component 'Button'", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_panel_with_an_unknown_back_button_or_back_operation_refuses_the_file()
    {
        using var unknownButton = new SceneFixture().Scene("""[ { "name": "P", "components": [ { "type": "MenuPanel", "backButtons": [ "Escape" ] } ] } ]""");
        Assert.Contains("no button \"Escape\"", Assert.Throws<SceneDataException>(() => unknownButton.Read(0)).Message);

        // The target exists and is a MenuPanel, so the unknown operation is the only thing left to
        // refuse.
        using var unknownOperation = new SceneFixture().Scene("""
            [ { "name": "P", "components": [ { "type": "MenuPanel", "onBack": [ { "target": { "ref": "P", "component": "MenuPanel" }, "operation": "Shut" } ] } ] } ]
            """);
        Assert.Contains("MenuPanel has no operation \"Shut\"", Assert.Throws<SceneDataException>(() => unknownOperation.Read(0)).Message);
    }
}
