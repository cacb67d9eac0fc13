namespace Pellamor.Engine;

/// <summary>The services the composition root hands to a world, by the interface components ask for.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public ServiceRegistry Add<T>(T service) where T : class
    {
        services[typeof(T)] = service;
        return this;
    }

    public T Get<T>() where T : class =>
        services.TryGetValue(typeof(T), out var service)
            ? (T)service
            : throw new InvalidOperationException($"no {typeof(T).Name} was registered with the world");

    /// <summary>The service, or null where the world has none (a world built for one test or benchmark).</summary>
    public T? TryGet<T>() where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;
}
