using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Engine.StateMachines;
using Pellamor.Game.Level;

namespace Pellamor.Tests.Engine;

// Classes that the registries must tell apart by what they are, not only by their names.
public static class RegistryProbes
{
    public sealed class NestedProbe : Component;

    public abstract class AbstractProbe : Component;

    public sealed class NoBareConstructorProbe(int size) : Component
    {
        public int Size { get; } = size;
    }

    public sealed class NestedActionProbe : StateAction;
}

public static class FirstTwin
{
    public sealed class TwinProbe : Component;
}

public static class SecondTwin
{
    public sealed class TwinProbe : Component;
}

[TextKeys]
public static class ProbeTexts
{
    public const string Shown = "probe.shown";
    private const string Hidden = "probe.hidden";
    public static readonly string NotConstant = "probe.notConstant";
    public const int Number = 3;

    internal static string Both => Shown + Hidden;
}

public class ClassesByNameTests
{
    private static readonly ComponentRegistry Components = new(typeof(ClassesByNameTests).Assembly, typeof(GameManager).Assembly);

    public static TheoryData<string, Type?> ComponentNames => new()
    {
        { nameof(RegistryProbes.NestedProbe), typeof(RegistryProbes.NestedProbe) },
        { nameof(GameManager), typeof(GameManager) },
        { nameof(RectTransform), typeof(RectTransform) },
        { nameof(Transform), null },
        { nameof(RegistryProbes.AbstractProbe), null },
        { nameof(RegistryProbes.NoBareConstructorProbe), null },
        { nameof(RegistryProbes), null },
        { nameof(RegistryProbes.NestedActionProbe), null },
        { "NoSuchComponent", null },
    };

    [Theory]
    [MemberData(nameof(ComponentNames))]
    public void A_component_is_found_by_its_class_name_only_when_data_may_make_it(string name, Type? expected)
    {
        Assert.Equal(expected is not null, Components.TryGet(name, out var found));
        if (expected is not null) Assert.Equal(expected, found);
    }

    [Fact]
    public void Two_components_of_one_name_are_refused_when_that_name_is_asked_for_and_no_other()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Components.TryGet("TwinProbe", out _));

        Assert.Contains(typeof(FirstTwin.TwinProbe).FullName!, error.Message);
        Assert.Contains(typeof(SecondTwin.TwinProbe).FullName!, error.Message);
        Assert.True(Components.TryGet(nameof(RegistryProbes.NestedProbe), out _));
    }

    [Fact]
    public void Actions_are_found_apart_from_components_of_the_same_assemblies()
    {
        var actions = new ActionRegistry(typeof(ClassesByNameTests).Assembly);

        Assert.True(actions.TryGet(nameof(RegistryProbes.NestedActionProbe), out var found));
        Assert.Equal(typeof(RegistryProbes.NestedActionProbe), found);
        Assert.False(actions.TryGet(nameof(RegistryProbes.NestedProbe), out _));
        Assert.Contains(nameof(RegistryProbes.NestedActionProbe), actions.Names);
    }

    [Fact]
    public void The_keys_of_a_texts_class_are_its_constant_texts_whatever_their_visibility()
    {
        var keys = Strings.KeysOf(typeof(ClassesByNameTests).Assembly).Where(k => k.Key.StartsWith("probe.", StringComparison.Ordinal));

        Assert.Equal([("probe.shown", "ProbeTexts.Shown"), ("probe.hidden", "ProbeTexts.Hidden")], keys);
        Assert.NotEmpty(ProbeTexts.Both);
    }
}
