namespace Pellamor.Engine;

/// <summary>
/// Trigger enter from pair sets: the pairs overlapping this step are compared with last step's, however the
/// bodies moved, so a contact fires exactly once when it begins. A collider that is disabled or removed
/// leaves its pairs, and fires again if it comes back inside.
/// </summary>
internal sealed class TriggerContacts
{
    // Sized with the world, so a level's first touches do not grow them in their step.
    private HashSet<long> previous = new(32);
    private HashSet<long> current = new(32);
    private readonly List<(Collider2D, Collider2D)> entered = new(16);

    internal void Step(ListView<Collider2D> colliders)
    {
        current.Clear();
        entered.Clear();
        var count = colliders.Count;
        for (var i = 0; i < count; i++)
        {
            var a = colliders[i];
            if (!a.hasBody || !a.enabledCalled || a.gameObject.destroyPending) continue;
            for (var j = 0; j < count; j++)
            {
                var b = colliders[j];
                if (i == j || !b.enabledCalled || b.gameObject == a.gameObject || b.gameObject.destroyPending) continue;
                if (!a.isTrigger && !b.isTrigger) continue;
                if (b.hasBody && j < i) continue;
                if (!a.Overlaps(b)) continue;
                var key = Key(a, b);
                if (current.Add(key) && !previous.Contains(key)) entered.Add((a, b));
            }
        }
        (previous, current) = (current, previous);
        foreach (var (a, b) in entered)
        {
            Deliver(a, b);
            Deliver(b, a);
        }
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        var (low, high) = a.id < b.id ? (a.id, b.id) : (b.id, a.id);
        return ((long)low << 32) | (uint)high;
    }

    private static void Deliver(Collider2D self, Collider2D other)
    {
        if (!self.gameObject.activeInHierarchy || self.gameObject.destroyPending) return;
        var components = self.gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.isActiveAndEnabled) component.OnTriggerEnter2D(other);
        }
    }
}
