namespace Skyhaul.Engine;

/// <summary>One instance per type of an engine subsystem, made when first asked for.</summary>
public sealed class ServiceRegistry : IDisposable
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>The service of type T, made from <paramref name="argument"/> the first time; pass a static lambda so a lookup never allocates.</summary>
    public T GetOrCreate<T, TArgument>(TArgument argument, Func<TArgument, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var created = create(argument);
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
