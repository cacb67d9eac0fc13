/*
 * Builds a table from look name to drawer by reflection, creating one shared instance of each
 * concrete LookDrawer subclass, which Find then hands out for every look of that name.
 */
using System.Reflection;

namespace Pellamor.Desktop.Looks;

/// <summary>Every drawer of the program, by the look it draws.</summary>
internal sealed class LookDrawers
{
    private readonly Dictionary<string, LookDrawer> byLook = new(StringComparer.Ordinal);

    public LookDrawers(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (!type.IsSubclassOf(typeof(LookDrawer)) || type.IsAbstract) continue;
            // Needs a parameterless constructor, public or not; without one this throws.
            var drawer = (LookDrawer)Activator.CreateInstance(type, nonPublic: true)!;
            if (byLook.TryGetValue(drawer.Look, out var other))
            {
                throw new InvalidOperationException($"two drawers draw the look \"{drawer.Look}\": {other.GetType().Name} and {type.Name}");
            }
            byLook[drawer.Look] = drawer;
        }
    }

    /// <summary>The drawers of this program.</summary>
    public static LookDrawers Standard { get; } = new(typeof(LookDrawers).Assembly);

    public IEnumerable<string> Looks => byLook.Keys.Order(StringComparer.Ordinal);

    /// <summary>
    /// Null is tested first because a dictionary lookup throws on a null key; an unknown name gives
    /// null, and case matters.
    /// </summary>
    public LookDrawer? Find(string? look) => look is not null && byLook.TryGetValue(look, out var drawer) ? drawer : null;
}
