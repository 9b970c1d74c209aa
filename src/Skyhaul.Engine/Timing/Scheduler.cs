using System.Collections.Concurrent;
using System.Reflection;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Timing;

/// <summary>
/// Delayed calls by method name, in scaled time. Scheduling never cancels earlier calls of the
/// same name; cancelling by name cancels every pending call of that name on that component.
/// A repeating call that fell behind (a long frame) catches up, so it runs once per interval of
/// game time whatever the frame rate. Finished entries are kept for later calls, so scheduling in
/// play makes nothing new once as many calls have been pending at once before.
/// </summary>
public sealed class Scheduler
{
    private const int MaximumCatchUpCalls = 1000;
    // Keyed by reference types only, whose shared code ships compiled: a key of a value type (a
    // tuple) had its dictionary's code compiled, 11 methods and some 4 ms, in the first frame that
    // scheduled a call.
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Action<Component>?>> Methods = new();

    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = [];
    private readonly Stack<Entry> _spare = [];
    private bool _anyRemoved;

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    public int PendingCount => _entries.Count;

    private sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    internal void Schedule(Component owner, string methodName, float delay, float interval)
    {
        if (owner.IsDestroyed)
            return;
        var call = Resolve(owner.GetType(), methodName);
        if (call is null)
        {
            _runtime.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
        entry.Owner = owner;
        entry.Name = methodName;
        entry.Call = call;
        entry.Due = _runtime.Time.TimeSinceStart + Math.Max(0f, delay);
        entry.Interval = interval;
        entry.Cancelled = false;
        _entries.Add(entry);
    }

    internal void Cancel(Component owner, string? methodName)
    {
        foreach (var entry in _entries)
        {
            if (entry.Owner == owner && (methodName is null || entry.Name == methodName))
            {
                entry.Cancelled = true;
                _anyRemoved = true;
            }
        }
    }

    internal bool IsPending(Component owner, string methodName)
    {
        foreach (var entry in _entries)
        {
            if (!entry.Cancelled && entry.Owner == owner && entry.Name == methodName)
                return true;
        }
        return false;
    }

    internal void RunDue()
    {
        var now = _runtime.Time.TimeSinceStart;
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var entry = _entries[i];
            var calls = 0;
            while (!entry.Cancelled && entry.Due <= now && calls < MaximumCatchUpCalls)
            {
                calls++;
                if (entry.Interval > 0f)
                    entry.Due += entry.Interval;
                else
                {
                    entry.Cancelled = true;
                    _anyRemoved = true;
                }
                Run(entry);
                if (entry.Owner.IsDestroyed)
                {
                    entry.Cancelled = true;
                    _anyRemoved = true;
                }
            }
        }
        if (_anyRemoved)
            RemoveCancelled();
    }

    private void RemoveCancelled()
    {
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (!entry.Cancelled)
            {
                _entries[kept++] = entry;
                continue;
            }
            // A spare entry holds on to no component.
            entry.Owner = null!;
            entry.Call = null!;
            _spare.Push(entry);
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
        _anyRemoved = false;
    }

    private void Run(Entry entry)
    {
        try
        {
            entry.Call(entry.Owner);
        }
        catch (Exception exception)
        {
            _runtime.ReportException(entry.Owner, entry.Name, exception);
        }
    }

    internal void Clear() => _entries.Clear();

    private static readonly MethodInfo BindActionMethod = typeof(Scheduler).GetMethod(nameof(BindAction), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo BindFuncMethod = typeof(Scheduler).GetMethod(nameof(BindFunc), BindingFlags.Static | BindingFlags.NonPublic)!;

    // A delegate bound to the method rather than a compiled expression: the first compiled
    // expression of a run costs some 10 ms, and each new name a millisecond, in the very frame that
    // schedules it (the fuel clock at the start of play, the first mission offer). The binder is
    // called through a delegate too, as a reflected call compiles a stub of its own the first time.
    private static Action<Component>? Resolve(Type type, string methodName) =>
        Methods.GetOrAdd(type, static _ => new ConcurrentDictionary<string, Action<Component>?>())
            .GetOrAdd(methodName, static (name, owner) => Bind(owner, name), type);

    private static Action<Component>? Bind(Type owner, string methodName)
    {
        var method = owner.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method is null)
            return null;
        var bind = method.ReturnType == typeof(void)
            ? BindActionMethod.MakeGenericMethod(owner)
            : BindFuncMethod.MakeGenericMethod(owner, method.ReturnType);
        return bind.CreateDelegate<Func<MethodInfo, Action<Component>>>()(method);
    }

    private static Action<Component> BindAction<TOwner>(MethodInfo method)
        where TOwner : Component
    {
        var call = method.CreateDelegate<Action<TOwner>>();
        return owner => call((TOwner)owner);
    }

    private static Action<Component> BindFunc<TOwner, TResult>(MethodInfo method)
        where TOwner : Component
    {
        var call = method.CreateDelegate<Func<TOwner, TResult>>();
        return owner => call((TOwner)owner);
    }
}
