/*
 * Reads the built assembly by reflection and gathers the types its code names. Uses walks a type's
 * declaration and method bodies, Tokens cuts raw IL into instructions to find the metadata tokens,
 * and Parts splits a compound type into the plain types within it. One test runs this over the
 * host namespace and expects no game type. The other runs it over NamesTheGame, which names game
 * types on purpose, so that a walk that has stopped seeing them cannot let the first test pass.
 */
using System.Reflection;
using System.Reflection.Emit;
using Pellamor.Desktop;

namespace Pellamor.Tests.Program;

/// <summary>
/// The window's code draws what components describe and never names the game's own classes: read from the built
/// program, every type of its Desktop namespace, in its fields, signatures, locals and the members its code calls.
/// The composition root (GameBoot, outside that namespace) may name game types to put the game together.
/// </summary>
public class HostKnowsNoGameTests
{
    private const string GameNamespace = "Pellamor.Game";
    private const string HostNamespace = "Pellamor.Desktop";

    [Fact]
    public void No_type_of_the_window_refers_to_a_game_type()
    {
        var host = typeof(WorldRenderer).Assembly;
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var checkedTypes = 0;
        foreach (var type in host.GetTypes())
        {
            // The added dot keeps out a namespace that merely begins with the same letters. Nested
            // types carry the namespace of their outer type, so the classes the compiler makes for
            // lambdas and iterators are checked too.
            if (type.Namespace is not { } ns || !(ns == HostNamespace || ns.StartsWith(HostNamespace + ".", StringComparison.Ordinal))) continue;
            checkedTypes++;
            foreach (var (where, used) in Uses(type)) if (IsGame(used)) found.Add($"{type.FullName}: {where} uses {used.FullName}");
        }
        // A search that matched no types would also find nothing wrong, so a minimum is asked for
        // first.
        Assert.True(checkedTypes > 10, $"only {checkedTypes} types of {HostNamespace} were found");
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void The_check_sees_a_game_type_wherever_code_names_one()
    {
        var uses = Uses(typeof(NamesTheGame)).Select(u => (u.Where, u.Used.FullName)).ToList();
        Assert.Contains(uses, u => u.Where == "field kept" && u.FullName == typeof(Pellamor.Game.Mechanics.Spring).FullName);
        // Inside a generic argument of a call, as GetComponent<T> names it.
        Assert.Contains(uses, u => u.Where == "Find" && u.FullName == typeof(Pellamor.Game.Mechanics.Conveyor).FullName);
        // The typeof in Find compiles to a ldtoken instruction, so this proves that bare type
        // tokens are read and not only calls.
        Assert.Contains(uses, u => u.Where == "Find" && u.FullName == typeof(Pellamor.Game.Level.MoveToNextLevel).FullName);
    }

    private sealed class NamesTheGame
    {
        public Pellamor.Game.Mechanics.Spring? kept = null;

        public bool Find(Pellamor.Engine.GameObject o) => o.GetComponent<Pellamor.Game.Mechanics.Conveyor>() is not null || o is { name: "Exit" } && typeof(Pellamor.Game.Level.MoveToNextLevel).IsClass;
    }

    private static bool IsGame(Type type) =>
        type.Namespace is { } ns && (ns == GameNamespace || ns.StartsWith(GameNamespace + ".", StringComparison.Ordinal));

    /// <summary>Every type a type's declaration and code name, with where: its base, fields, signatures, locals, and the operands of its IL.</summary>
    private static IEnumerable<(string Where, Type Used)> Uses(Type type)
    {
        // DeclaredOnly leaves inherited members to the type that declares them, so a use is
        // reported where it is written.
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var uses = new List<(string, Type)>();
        void Add(string where, Type? t)
        {
            foreach (var part in Parts(t)) uses.Add((where, part));
        }
        Add("base", type.BaseType);
        foreach (var i in type.GetInterfaces()) Add("interface", i);
        foreach (var field in type.GetFields(All)) Add($"field {field.Name}", field.FieldType);
        foreach (var property in type.GetProperties(All)) Add($"property {property.Name}", property.PropertyType);
        // GetMethods leaves constructors out, yet field initialisers are compiled into them, so
        // they are added. Static ones come along through the Static flag.
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method is MethodInfo m) Add(method.Name, m.ReturnType);
            foreach (var p in method.GetParameters()) Add(method.Name, p.ParameterType);
            var body = method.GetMethodBody();
            // Abstract and extern methods have no IL to read; their signatures were added above.
            if (body is null) continue;
            foreach (var local in body.LocalVariables) Add(method.Name, local.LocalType);
            // A token inside generic code may refer to a type parameter, and ResolveMember can
            // only resolve it when given the arguments of the type and the method around it.
            var typeArgs = type.IsGenericType ? type.GetGenericArguments() : null;
            var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
            foreach (var token in Tokens(body.GetILAsByteArray() ?? []))
            {
                switch (type.Module.ResolveMember(token, typeArgs, methodArgs))
                {
                    case Type t:
                        Add(method.Name, t);
                        break;
                    case FieldInfo f:
                        Add(method.Name, f.DeclaringType);
                        Add(method.Name, f.FieldType);
                        break;
                    case MethodBase called:
                        Add(method.Name, called.DeclaringType);
                        if (called is MethodInfo mi)
                        {
                            Add(method.Name, mi.ReturnType);
                            // A type argument need not appear in the called method's signature, so
                            // the arguments are added on their own.
                            if (mi.IsGenericMethod) foreach (var a in mi.GetGenericArguments()) Add(method.Name, a);
                        }
                        foreach (var p in called.GetParameters()) Add(method.Name, p.ParameterType);
                        break;
                }
            }
        }
        return uses;
    }

    /// <summary>A type with its element type and generic arguments, all the way down.</summary>
    private static IEnumerable<Type> Parts(Type? type)
    {
        // A bare T names no concrete type. Null comes, for example, from the missing base type of
        // an interface.
        if (type is null || type.IsGenericParameter) yield break;
        // Arrays, by-ref types and pointers are replaced by what they hold, so Spring[] is
        // reported as Spring.
        if (type.HasElementType)
        {
            foreach (var part in Parts(type.GetElementType())) yield return part;
            yield break;
        }
        yield return type;
        if (!type.IsGenericType) yield break;
        // A Dictionary<string, List<Spring>> yields the dictionary, string, the list and Spring,
        // so a game type is found however deep it sits.
        foreach (var argument in type.GetGenericArguments())
        {
            foreach (var part in Parts(argument)) yield return part;
        }
    }

    /// <summary>
    /// Keyed by the opcode's signed 16-bit value, which is the form Tokens must build before
    /// looking one up.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The metadata tokens of the members and types an IL body names.</summary>
    private static IEnumerable<int> Tokens(byte[] il)
    {
        // The loop has no step of its own: each case must move past exactly its operand. One wrong
        // size would make operand bytes be read as opcodes from there on.
        for (var at = 0; at < il.Length;)
        {
            short value = il[at++];
            // 0xFE opens a two-byte opcode. For ceq, the bytes FE 01 become 0xFE01, which as a
            // short is -511, the key in the table.
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    yield return BitConverter.ToInt32(il, at);
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then that many four-byte targets, so
                    // three targets take 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                default:
                    // The remaining operands are four bytes long: long branch targets, 32-bit
                    // integers, string and signature tokens, and ShortInlineR, a 32-bit float
                    // despite its name. String tokens are skipped because they name no member.
                    at += 4;
                    break;
            }
        }
    }
}
