using System.Collections.Concurrent;
using System.Numerics;
using Pellamor.Engine.SceneData;

namespace Pellamor.Engine.StateMachines;

/// <summary>
/// A state machine defined in scene data: named variables, events, and states whose actions run each step.
/// <para>Each step of the machine: first the transition asked for since the last step is applied (the current
/// state's exit actions, then the new state becomes current), then the current state ticks: its enter actions
/// carry on in order where they stopped, then all its update actions run. Events sent while ticking (by actions,
/// contacts or other components) are queued, so the state never changes under an action's feet; the first queued
/// event that the current state has a transition for wins, and the others are dropped.</para>
/// </summary>
public sealed class StateMachine : Component, ISceneDataCheck
{
    public Variable[] variables = [];
    public string[] events = [];
    public State[] states = [];
    /// <summary>The state entered at start; the first state when left out.</summary>
    public string? startState;
    /// <summary>Start over from the start state whenever the object is shown again.</summary>
    public bool restartOnEnable;

    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, State> stateByName = new(StringComparer.Ordinal);
    // Room for a step's events from the load on, so the first one sent builds nothing.
    private readonly List<string> queued = new(4);
    private State? current;
    private State? entering;
    private int enterIndex;
    private bool enterActionBegun;
    // Whether the current state's update actions all leave their step empty, acting only on contacts.
    private bool currentTickless;

    private static readonly ConcurrentDictionary<Type, bool> ticksByType = new();

    /// <summary>Where the object stood when the machine started: the level start, for a player.</summary>
    public Vector3 startPosition { get; private set; }

    public string? currentState => current?.name;

    public World world => World;
    public GameTime time => Time;
    public Input input => Input;

    public override void Awake()
    {
        foreach (var variable in variables)
        {
            values[variable.name] = variable.Type switch
            {
                VariableType.Int => Value.Of(variable.@int ?? 0),
                VariableType.Bool => Value.Of(variable.@bool ?? false),
                VariableType.Text => Value.Of(variable.text ?? ""),
                _ => Value.Of(variable.@float ?? 0f),
            };
        }
        foreach (var state in states) stateByName.TryAdd(state.name, state);
    }

    public override void OnEnable()
    {
        if (restartOnEnable && started) Restart();
    }

    public override void Start()
    {
        startPosition = transform.position;
        foreach (var state in states)
        {
            foreach (var action in state.enter) action.Prepare(this);
            foreach (var action in state.update) action.Prepare(this);
            foreach (var action in state.exit) action.Prepare(this);
        }
        Restart();
    }

    private void Restart()
    {
        queued.Clear();
        current = null;
        entering = startState is not null && stateByName.TryGetValue(startState, out var start) ? start : states.FirstOrDefault();
        updateIdle = false;
    }

    /// <summary>Queues an event; it is acted on at the machine's next step.</summary>
    public void Send(string eventName)
    {
        queued.Add(eventName);
        updateIdle = false;
    }

    public override void Update()
    {
        ApplyTransition();
        if (current is null) return;
        var state = current;
        while (enterIndex < state.enter.Length && isActiveAndEnabled)
        {
            var action = state.enter[enterIndex];
            if (!enterActionBegun)
            {
                enterActionBegun = true;
                action.Begin(this);
            }
            if (!action.Tick(this)) break;
            enterIndex++;
            enterActionBegun = false;
        }
        foreach (var action in state.update)
        {
            if (!isActiveAndEnabled) break;
            action.Tick(this);
        }
        // A state that has done its entering and has nothing to run each step waits for an event: an exit waiting
        // for the player's touch, a checkpoint taken. Its next step would only find nothing queued.
        updateIdle = currentTickless && enterIndex >= state.enter.Length && queued.Count == 0 && entering is null && current == state;
    }

    private void ApplyTransition()
    {
        var next = entering;
        entering = null;
        if (next is null && current is not null)
        {
            foreach (var eventName in queued)
            {
                if (TransitionOn(current, eventName) is { } transition && stateByName.TryGetValue(transition.to, out var target))
                {
                    next = target;
                    break;
                }
            }
        }
        queued.Clear();
        if (next is null) return;
        if (current is not null)
        {
            foreach (var action in current.update) action.End(this);
            foreach (var action in current.exit)
            {
                action.Begin(this);
                action.Tick(this);
            }
        }
        current = next;
        currentTickless = Array.TrueForAll(current.update, static a => !Ticks(a));
        enterIndex = 0;
        enterActionBegun = false;
        foreach (var action in current.update) action.Begin(this);
    }

    private static bool Ticks(StateAction action) =>
        ticksByType.GetOrAdd(action.GetType(), static t => t.GetMethod(nameof(StateAction.Tick), [typeof(StateMachine)])!.DeclaringType != typeof(StateAction));

    private static Transition? TransitionOn(State state, string eventName)
    {
        foreach (var transition in state.transitions)
        {
            if (transition.@event == eventName) return transition;
        }
        return null;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (current is null) return;
        for (var i = 0; i < current.enter.Length && i <= enterIndex; i++) current.enter[i].OnTrigger(this, other);
        foreach (var action in current.update) action.OnTrigger(this, other);
    }

    // Variables. Components outside the data (the player's checkpoint step) may write a variable the data did not
    // declare: it is then made. A write of the wrong type does nothing.

    public void SetFloat(string variable, float value) => Set(variable, Value.Of(value));
    public void SetInt(string variable, int value) => Set(variable, Value.Of(value));
    public void SetBool(string variable, bool value) => Set(variable, Value.Of(value));
    public void SetText(string variable, string value) => Set(variable, Value.Of(value));

    public float GetFloat(string variable) => Get(variable, VariableType.Float).number;
    public int GetInt(string variable) => Get(variable, VariableType.Int).integer;
    public bool GetBool(string variable) => Get(variable, VariableType.Bool).flag;
    public string GetText(string variable) => Get(variable, VariableType.Text).text ?? "";

    private void Set(string variable, Value value)
    {
        if (values.TryGetValue(variable, out var old) && old.type != value.type) return;
        values[variable] = value;
    }

    private Value Get(string variable, VariableType type) =>
        values.TryGetValue(variable, out var value) && value.type == type ? value : default;

    private readonly record struct Value(VariableType type, float number, int integer, bool flag, string? text)
    {
        public static Value Of(float v) => new(VariableType.Float, v, 0, false, null);
        public static Value Of(int v) => new(VariableType.Int, 0, v, false, null);
        public static Value Of(bool v) => new(VariableType.Bool, 0, 0, v, null);
        public static Value Of(string v) => new(VariableType.Text, 0, 0, false, v);
    }

    void ISceneDataCheck.CheckData(DataCheck check)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var variable in variables)
        {
            if (variable.name.Length == 0) throw check.Fail(variable, "name", "a variable needs a name");
            if (!seen.Add(variable.name)) throw check.Fail(variable, "name", $"variable \"{variable.name}\" is declared twice");
            if (variable.ValuesGiven != 1) throw check.Fail(variable, "name", $"variable \"{variable.name}\" needs exactly one of \"float\", \"int\", \"bool\" or \"text\" with its starting value");
        }
        seen.Clear();
        foreach (var name in events)
        {
            if (name.Length == 0 || !seen.Add(name)) throw check.Fail(this, "events", $"event \"{name}\" is empty or declared twice");
        }
        if (states.Length == 0) throw check.Fail(this, "states", "a state machine needs at least one state");
        seen.Clear();
        foreach (var state in states)
        {
            if (state.name.Length == 0) throw check.Fail(state, "name", "a state needs a name");
            if (!seen.Add(state.name)) throw check.Fail(state, "name", $"state \"{state.name}\" is declared twice");
        }
        var stateNames = string.Join(", ", states.Select(s => s.name));
        if (startState is not null && !seen.Contains(startState)) throw check.Fail(this, "startState", $"no state \"{startState}\" (states: {stateNames})");
        var machineCheck = new MachineCheck(check, this);
        foreach (var state in states)
        {
            foreach (var transition in state.transitions)
            {
                machineCheck.Event(transition, "event", transition.@event);
                if (!seen.Contains(transition.to)) throw check.Fail(transition, "to", $"no state \"{transition.to}\" (states: {stateNames})");
            }
            foreach (var action in state.enter.Concat(state.update).Concat(state.exit)) action.Check(machineCheck);
        }
    }
}
