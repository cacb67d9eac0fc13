namespace Pellamor.Engine.SceneData;

internal static class Descriptions
{
    /// <summary>
    /// A placed template's objects: a deep copy of its tree in which references scoped to the tree are scoped to
    /// the copy, paid for from the budget of the file that places it before anything is copied.
    /// </summary>
    internal static ObjectDescription Copy(Template template, ObjectBudget budget, int line)
    {
        budget.Spend(template.ObjectCount, line);
        var source = template.Root;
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

/// <summary>
/// How many objects one scene or template file may build, counting every object of every template it places (and
/// they place): templates within templates multiply, and ten of ten of ten soon fill the memory.
/// </summary>
internal sealed class ObjectBudget(string file)
{
    public const int MaxObjects = 50_000;

    public int Spent { get; private set; }

    public void Spend(int objects, int line)
    {
        Spent += objects;
        if (Spent > MaxObjects)
        {
            throw new SceneDataException(file, line, $"builds more than {MaxObjects} objects, counting those of the templates it places and they place in turn");
        }
    }
}
