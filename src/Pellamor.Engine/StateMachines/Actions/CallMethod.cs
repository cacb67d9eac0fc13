using System.Reflection;
using Pellamor.Engine.SceneData;

namespace Pellamor.Engine.StateMachines;

/// <summary>
/// Calls an operation of a component by name, public or private, with an optional int argument: how scene data
/// binds the game's operations, in state machines and on buttons and menus alike. The target names its component:
/// {"ref": "GameManager", "component": "GameManager"}.
/// </summary>
public sealed class CallMethod : StateAction
{
    public Component? target;
    public string operation = "";
    public int? argument;

    // The operation as a delegate, made once: a call by reflection builds its arguments each time.
    private Action? call;
    private Action<int>? callWith;
    private bool resolved;

    /// <summary>A binding made in code, for controls that code builds (the local services' screens).</summary>
    public static CallMethod To(Component target, string operation, int? argument = null) =>
        new() { target = target, operation = operation, argument = argument };

    public override void Prepare(StateMachine machine) => Resolve();

    public override bool Tick(StateMachine machine)
    {
        Invoke();
        return true;
    }

    /// <summary>Runs the operation; a binding without a target, or whose operation is not there, does nothing.</summary>
    public void Invoke()
    {
        if (target is null) return;
        Resolve();
        if (argument is { } value) callWith?.Invoke(value);
        else call?.Invoke();
    }

    private void Resolve()
    {
        if (resolved || target is null) return;
        resolved = true;
        if (Find(target.GetType(), operation, argument is not null) is not { } method) return;
        var owner = target;
        if (argument is not null)
            callWith = method.ReturnType == typeof(void) ? method.CreateDelegate<Action<int>>(owner) : value => method.Invoke(owner, [value]);
        else
            call = method.ReturnType == typeof(void) ? method.CreateDelegate<Action>(owner) : () => method.Invoke(owner, null);
    }

    /// <summary>Runs each binding of a list in order, as a click or a back action does.</summary>
    public static void InvokeAll(IReadOnlyList<CallMethod>? bindings)
    {
        if (bindings is null) return;
        foreach (var binding in bindings) binding?.Invoke();
    }

    /// <summary>The operation on the class or its bases, taking one int when there is an argument and nothing otherwise.</summary>
    public static MethodInfo? Find(Type type, string name, bool withArgument)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var candidate in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
                var parameters = candidate.GetParameters();
                if (withArgument ? parameters.Length == 1 && parameters[0].ParameterType == typeof(int) : parameters.Length == 0) return candidate;
            }
        }
        return null;
    }

    public override void Check(MachineCheck check) => Check(check.Data);

    /// <summary>The load-time check, wherever the binding is written: the target names a component that has the operation.</summary>
    public void Check(DataCheck check)
    {
        var type = check.ReferenceType(this, "target");
        if (type is null) throw check.Fail(this, "target", "names no component: {\"ref\": \"Path/To/Object\", \"component\": \"Class\"}");
        if (type == typeof(Component)) throw check.Fail(this, "target", "say which component: {\"ref\": \"Path/To/Object\", \"component\": \"Class\"}");
        if (Find(type, operation, argument is not null) is null)
        {
            throw check.Fail(this, "operation", $"{type.Name} has no operation \"{operation}\" taking {(argument is null ? "no argument" : "one int")}");
        }
    }
}
