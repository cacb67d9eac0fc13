namespace Pellamor.Engine.SceneData;

internal static class Descriptions
{
    /// <summary>A deep copy in which references scoped to the copied tree are scoped to the copy.</summary>
    internal static ObjectDescription Copy(ObjectDescription source)
    {
        var map = new Dictionary<ObjectDescription, ObjectDescription>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        foreach (var (original, duplicate) in map)
        {
            foreach (var component in original.Components)
            {
                var target = new ComponentDescription(component.Type);
                foreach (var field in component.Fields)
                {
                    var scope = field.Scope is not null && map.TryGetValue(field.Scope, out var mapped) ? mapped : field.Scope;
                    target.Fields.Add(field with { Scope = scope });
                }
                duplicate.Components.Add(target);
            }
        }
        return copy;
    }

    private static ObjectDescription CopyTree(ObjectDescription source, Dictionary<ObjectDescription, ObjectDescription> map)
    {
        var copy = new ObjectDescription
        {
            Name = source.Name,
            Tag = source.Tag,
            Active = source.Active,
            Position = source.Position,
            Rotation = source.Rotation,
        };
        map[source] = copy;
        foreach (var child in source.Children) copy.Children.Add(CopyTree(child, map));
        return copy;
    }
}
