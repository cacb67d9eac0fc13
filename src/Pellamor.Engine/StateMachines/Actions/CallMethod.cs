using System.Reflection;

namespace Pellamor.Engine.StateMachines;

/// <summary>
/// Calls an operation of a component by name, public or private, with an optional int argument: how scene data
/// binds the game's operations. The target names its component: {"ref": "GameManager", "component": "GameManager"}.
/// </summary>
public sealed class CallMethod : StateAction
{
    public Component? target;
    public string operation = "";
    public int? argument;

    private MethodInfo? method;

    public override bool Tick(StateMachine machine)
    {
        if (target is null) return true;
        method ??= Find(target.GetType(), operation, argument is not null);
        method?.Invoke(target, argument is { } value ? [value] : null);
        return true;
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

    public override void Check(MachineCheck check)
    {
        var type = check.Data.ReferenceType(this, "target");
        if (type is null) throw check.Fail(this, "target", "names no component: {\"ref\": \"Path/To/Object\", \"component\": \"Class\"}");
        if (type == typeof(Component)) throw check.Fail(this, "target", "say which component: {\"ref\": \"Path/To/Object\", \"component\": \"Class\"}");
        if (Find(type, operation, argument is not null) is null)
        {
            throw check.Fail(this, "operation", $"{type.Name} has no operation \"{operation}\" taking {(argument is null ? "no argument" : "one int")}");
        }
    }
}
