namespace Pellamor.Game.Platform;

/// <summary>
/// One event of the ad network. A handler is a component's step, so it is named by the delegate itself: two
/// method groups of the same instance and method are equal delegates. Adding one that is already there leaves
/// a single subscription; removing one that is not there does nothing. Handlers run in the order they were added.
/// </summary>
public sealed class AdEvent
{
    private readonly List<Action> handlers = new();

    public int Count => handlers.Count;

    public void Add(Action handler)
    {
        if (!handlers.Contains(handler)) handlers.Add(handler);
    }

    public void Remove(Action handler) => handlers.Remove(handler);

    public bool Contains(Action handler) => handlers.Contains(handler);

    /// <summary>Runs every handler subscribed when the event arrived that is still subscribed when its turn comes.</summary>
    public void Raise()
    {
        foreach (var handler in handlers.ToArray())
        {
            if (handlers.Contains(handler)) handler();
        }
    }
}

/// <summary>An ad network event that carries a record (an error, a placement), with the same subscription rules as <see cref="AdEvent"/>.</summary>
public sealed class AdEvent<T>
{
    private readonly List<Action<T>> handlers = new();

    public int Count => handlers.Count;

    public void Add(Action<T> handler)
    {
        if (!handlers.Contains(handler)) handlers.Add(handler);
    }

    public void Remove(Action<T> handler) => handlers.Remove(handler);

    public bool Contains(Action<T> handler) => handlers.Contains(handler);

    public void Raise(T record)
    {
        foreach (var handler in handlers.ToArray())
        {
            if (handlers.Contains(handler)) handler(record);
        }
    }
}
