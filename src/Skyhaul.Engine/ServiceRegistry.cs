namespace Skyhaul.Engine;

/// <summary>One instance per type of an engine subsystem, made when first asked for.</summary>
public sealed class ServiceRegistry : IDisposable
{
    private readonly Dictionary<Type, object> _services = [];

    public T GetOrCreate<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var created = create();
        _services[typeof(T)] = created;
        return created;
    }

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public void Dispose()
    {
        foreach (var service in _services.Values)
            (service as IDisposable)?.Dispose();
        _services.Clear();
    }
}
