using System.Numerics;

namespace Pellamor.Engine;

/// <summary>
/// Copies of one template kept for use again, for what is spawned over and over during play: a copy that is done
/// deactivates itself instead of being destroyed, and the next <see cref="Take"/> wakes it where it is wanted, so
/// play builds no new objects once enough copies exist. A copy's components start afresh in their
/// <see cref="Component.OnEnable"/>; one removed with its scene is forgotten.
/// </summary>
public sealed class TemplatePool(World world, Template template)
{
    private readonly List<GameObject> copies = new();

    public int Count => copies.Count;

    /// <summary>The copies made, out or put away.</summary>
    public IReadOnlyList<GameObject> Copies => copies;

    /// <summary>
    /// Makes copies put away until there are <paramref name="count"/>, for the scene's load to build what play would
    /// otherwise build in its steps; each is made whole first, so it takes its place in the world's lists then.
    /// </summary>
    public void Fill(int count, Vector3 position)
    {
        while (copies.Count < count)
        {
            var made = world.Instantiate(template, position, 0f);
            made.SetActive(false);
            copies.Add(made);
        }
    }

    public GameObject Take(Vector3 position, float rotation = 0f)
    {
        copies.RemoveAll(static c => c.destroyed);
        foreach (var copy in copies)
        {
            if (copy.activeSelf || copy.destroyPending) continue;
            copy.transform.position = position;
            copy.transform.localRotation = rotation;
            copy.SetActive(true);
            return copy;
        }
        var made = world.Instantiate(template, position, rotation);
        copies.Add(made);
        return made;
    }
}
