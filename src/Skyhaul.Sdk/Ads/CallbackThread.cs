using Skyhaul.Engine.Host;

namespace Skyhaul.Sdk.Ads;

/// <summary>
/// The network's own thread: answers to loads and the events of shown adverts are raised there,
/// never on the game's main thread, as a phone's ad service does. Work falls due on the runtime's
/// real clock and is handed over once a frame by <see cref="Pump"/>.
/// </summary>
internal sealed class CallbackThread : IDisposable
{
    // A plain object rather than Lock: both threads sleep on it with Monitor.Wait.
    private readonly object _gate = new();
    private readonly List<Job> _scheduled = [];
    private readonly Queue<Action> _ready = new();
    private readonly Thread _thread;
    private readonly EngineLog _log;
    private readonly bool _waitForCallbacks;
    private long _sequence;
    private double _now;
    private int _running;
    private bool _stopping;

    private readonly record struct Job(double Due, long Order, Action Work);

    public CallbackThread(EngineLog log, bool waitForCallbacks)
    {
        _log = log;
        _waitForCallbacks = waitForCallbacks;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Ad network" };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    /// <summary>Runs <paramref name="work"/> on the network's thread once <paramref name="delaySeconds"/> have passed.</summary>
    public void After(double delaySeconds, Action work)
    {
        lock (_gate)
            _scheduled.Add(new Job(_now + Math.Max(0.0, delaySeconds), _sequence++, work));
    }

    /// <summary>Hands over what is due at <paramref name="now"/>, in the order it fell due; in a test, waits until it has run.</summary>
    public void Pump(double now)
    {
        lock (_gate)
        {
            _now = now;
            MoveDueLocked(now);
            if (!_waitForCallbacks)
                return;
            // Work that schedules more work due at once runs within the same wait.
            while (!_stopping && (_ready.Count > 0 || _running > 0))
            {
                Monitor.Wait(_gate);
                MoveDueLocked(now);
            }
        }
    }

    private bool HasDueLocked(double now)
    {
        foreach (var job in _scheduled)
        {
            if (job.Due <= now)
                return true;
        }
        return false;
    }

    private void MoveDueLocked(double now)
    {
        if (!HasDueLocked(now))
            return;
        _scheduled.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        var due = 0;
        while (due < _scheduled.Count && _scheduled[due].Due <= now)
            _ready.Enqueue(_scheduled[due++].Work);
        _scheduled.RemoveRange(0, due);
        Monitor.PulseAll(_gate);
    }

    private void Loop()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (_ready.Count == 0 && !_stopping)
                    Monitor.Wait(_gate);
                if (_stopping)
                    return;
                work = _ready.Dequeue();
                _running++;
            }
            try
            {
                work();
            }
            catch (Exception exception)
            {
                _log.Error($"{exception.GetType().Name} in an ad network callback: {exception.Message}");
            }
            lock (_gate)
            {
                _running--;
                Monitor.PulseAll(_gate);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
    }
}
