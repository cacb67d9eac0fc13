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
