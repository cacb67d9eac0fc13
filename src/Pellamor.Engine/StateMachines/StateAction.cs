using Pellamor.Engine.SceneData;

namespace Pellamor.Engine.StateMachines;

/// <summary>
/// One step of a state, chosen in scene data by its class name: {"action": "Wait", "seconds": 0.3}. Each object
/// built from the data gets its own actions, so an action may keep state of its own between steps.
/// </summary>
public abstract class StateAction
{
    /// <summary>Once, as its machine starts with the scene: what the action looks up, so no step it runs in has to.</summary>
    public virtual void Prepare(StateMachine machine) { }

    /// <summary>The action starts: enter and exit actions when their list reaches them, update actions each time their state is entered.</summary>
    public virtual void Begin(StateMachine machine) { }

    /// <summary>An update action's state is left: the counterpart of its <see cref="Begin"/>.</summary>
    public virtual void End(StateMachine machine) { }

    /// <summary>One step of the action; false keeps an enter list waiting on it until a later step.</summary>
    public virtual bool Tick(StateMachine machine) => true;

    /// <summary>The machine's object started to touch a trigger (or its trigger was entered) while the action's state is current.</summary>
    public virtual void OnTrigger(StateMachine machine, Collider2D other) { }

    /// <summary>Refuses data that cannot work: names of variables, events, inputs and operations are checked at load.</summary>
    public virtual void Check(MachineCheck check) { }
}

/// <summary>The load-time check of one machine's actions against its declared variables and events.</summary>
public sealed class MachineCheck
{
    private readonly StateMachine machine;

    internal MachineCheck(DataCheck data, StateMachine machine)
    {
        Data = data;
        this.machine = machine;
    }

    public DataCheck Data { get; }

    public SceneDataException Fail(object owner, string field, string problem) => Data.Fail(owner, field, problem);

    /// <summary>The variable must be declared with this type; a null or empty name passes when <paramref name="optional"/>.</summary>
    public void Variable(object owner, string field, string? name, VariableType type, bool optional = false)
    {
        if (string.IsNullOrEmpty(name))
        {
            if (optional) return;
            throw Fail(owner, field, "names no variable");
        }
        var declared = machine.variables.FirstOrDefault(v => v.name == name)
            ?? throw Fail(owner, field, $"no variable \"{name}\" (declared: {List(machine.variables.Select(v => v.name))})");
        if (declared.Type != type) throw Fail(owner, field, $"variable \"{name}\" is {declared.Type.ToString().ToLowerInvariant()}, not {type.ToString().ToLowerInvariant()}");
    }

    public void Event(object owner, string field, string? name, bool optional = false)
    {
        if (string.IsNullOrEmpty(name))
        {
            if (optional) return;
            throw Fail(owner, field, "names no event");
        }
        if (!machine.events.Contains(name)) throw Fail(owner, field, $"no event \"{name}\" (declared: {List(machine.events)})");
    }

    public void Button(object owner, string field, string name) => Data.Button(owner, field, name);

    public void Axis(object owner, string field, string name) => Data.Axis(owner, field, name);

    private static string List(IEnumerable<string> names)
    {
        var text = string.Join(", ", names);
        return text.Length == 0 ? "none" : text;
    }
}
