using System.Runtime.InteropServices;
using Skyhaul.Engine.Host;

namespace Skyhaul.Engine.Storage;

/// <summary>
/// The settings store. Reads and writes go to an in-memory dictionary, so a write is visible at
/// once and costs the caller no disk access. A background writer saves a copy of the values to the
/// file, at most once per <see cref="WriteInterval"/>, so a key written every frame never stalls a
/// frame and a hard kill loses at most the last interval's changes. <see cref="Flush"/> saves
/// synchronously; <see cref="Dispose"/> flushes. Nothing here throws to callers because the disk
/// misbehaved: a failed save is logged and tried again on the next change.
/// </summary>
/// <remarks>
/// Once the frame loop calls <see cref="EndFrame"/>, the copy is taken only there, so all writes of
/// one frame reach the disk together. Without it the writer copies whenever it is due, which may
/// fall between two writes of the same frame.
/// </remarks>
public sealed class SettingsStore : ISettingsStore, IDisposable
{
    public static readonly TimeSpan WriteInterval = TimeSpan.FromMilliseconds(250);

    /// <summary>After a failed save, the next attempt comes this much later, change or no change.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    private static readonly Comparison<KeyValuePair<string, int>> ByKey =
        (left, right) => string.CompareOrdinal(left.Key, right.Key);

    // A plain object rather than Lock: the writer thread sleeps on it with Monitor.Wait.
    private readonly object _gate = new();
    private readonly Lock _fileGate = new();
    private readonly Dictionary<string, int> _values;
    private readonly SettingsFile? _file;
    private readonly EngineLog? _log;
    private readonly Thread? _writer;

    // Guarded by _gate.
    private long _version;
    private List<KeyValuePair<string, int>> _captured = [];
    private long _capturedVersion;
    private bool _hasCapture;
    private bool _saveRequested;
    private bool _frameEndsOnly;
    private bool _stopping;
    private long _nextSaveAllowedAt;

    // Guarded by _fileGate.
    private List<KeyValuePair<string, int>> _saving = [];
    private long _savedVersion;

    // Written under _fileGate, read from any thread.
    private volatile bool _saveFailing;

    private SettingsStore(Dictionary<string, int> values, SettingsFile? file, EngineLog? log)
    {
        _values = values;
        _file = file;
        _log = log;
        if (file is not null)
        {
            _writer = new Thread(() => WriterLoop(file)) { IsBackground = true, Name = "Settings writer" };
            _writer.Start();
        }
    }

    /// <summary>
    /// Opens the store backed by <paramref name="filePath"/>, creating its folder. A missing file
    /// means every key has its default; a damaged one is set aside (see <see cref="SettingsFile"/>).
    /// </summary>
    public static SettingsStore Open(string filePath, EngineLog log)
    {
        var path = Path.GetFullPath(filePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings folder for {path} could not be created: {exception.Message}");
        }
        var file = new SettingsFile(path, log);
        return new SettingsStore(file.Load(readOnly: false), file, log);
    }

    /// <summary>
    /// Opens the store for a folder that cannot be written: the values load, changes live in memory
    /// only, nothing on disk changes, and <see cref="SaveFailing"/> is true from the start.
    /// </summary>
    public static SettingsStore OpenReadOnly(string filePath, EngineLog log)
    {
        var file = new SettingsFile(Path.GetFullPath(filePath), log);
        return new SettingsStore(file.Load(readOnly: true), null, log) { _saveFailing = true };
    }

    /// <summary>A store that forgets everything with the process, for tests and tools.</summary>
    public static SettingsStore InMemory() => new(new Dictionary<string, int>(StringComparer.Ordinal), null, null);

    /// <summary>True while the last save failed (or the store cannot save at all): progress is at risk.</summary>
    public bool SaveFailing => _saveFailing;

    public int GetInt(string key, int defaultValue)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
            if (existed && slot == value)
            {
                return;
            }
            slot = value;
            _version++;
            // Wake the writer only on the first change since its last copy: a key written every
            // frame then costs one wake-up per save, not one per frame. The copy waits one interval,
            // which gathers the writes that follow and gives a frame loop that has just started
            // the time to make its first end-of-frame call before anything is copied mid-frame.
            if (_writer is not null && !_frameEndsOnly && !_saveRequested)
            {
                _saveRequested = true;
                _nextSaveAllowedAt = Math.Max(_nextSaveAllowedAt, Environment.TickCount64 + (long)WriteInterval.TotalMilliseconds);
                Monitor.Pulse(_gate);
            }
        }
    }

    /// <summary>
    /// Called by the frame loop at the end of every frame, on the main thread. When a save is due
    /// and something changed, copies the values for the writer (a few dozen entries, no allocation).
    /// </summary>
    public void EndFrame()
    {
        lock (_gate)
        {
            _frameEndsOnly = true;
            if (_writer is null || _hasCapture || _version == _capturedVersion || Environment.TickCount64 < _nextSaveAllowedAt)
            {
                return;
            }
            Capture();
            Monitor.Pulse(_gate);
        }
    }

    public void Flush()
    {
        if (_file is null)
        {
            return;
        }
        lock (_fileGate)
        {
            long version;
            lock (_gate)
            {
                version = _version;
                CopyValues(_saving);
            }
            Save(_file, _saving, version);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }
            _stopping = true;
            Monitor.Pulse(_gate);
        }
        _writer?.Join();
        Flush();
    }

    private void WriterLoop(SettingsFile file)
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_stopping && !_hasCapture)
                {
                    var wait = _nextSaveAllowedAt - Environment.TickCount64;
                    if (_frameEndsOnly || !_saveRequested)
                    {
                        Monitor.Wait(_gate);
                    }
                    else if (wait > 0)
                    {
                        Monitor.Wait(_gate, TimeSpan.FromMilliseconds(wait));
                    }
                    else
                    {
                        Capture();
                    }
                }
                if (_stopping)
                {
                    return;
                }
            }
            lock (_fileGate)
            {
                long version;
                lock (_gate)
                {
                    (_saving, _captured) = (_captured, _saving);
                    version = _capturedVersion;
                    _hasCapture = false;
                    _nextSaveAllowedAt = Environment.TickCount64 + (long)WriteInterval.TotalMilliseconds;
                }
                Save(file, _saving, version);
            }
        }
    }

    // Under _gate.
    private void Capture()
    {
        CopyValues(_captured);
        _capturedVersion = _version;
        _hasCapture = true;
        _saveRequested = false;
    }

    private void CopyValues(List<KeyValuePair<string, int>> into)
    {
        into.Clear();
        foreach (var pair in _values)
        {
            into.Add(pair);
        }
    }

    // Under _fileGate. A copy older than what a flush already saved is dropped.
    private void Save(SettingsFile file, List<KeyValuePair<string, int>> values, long version)
    {
        if (version <= _savedVersion)
        {
            return;
        }
        values.Sort(ByKey);
        try
        {
            file.Write(values);
            _savedVersion = version;
            if (_saveFailing)
            {
                _saveFailing = false;
                _log?.Info($"Settings saved to {file.Path} again");
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures: a key written every frame would otherwise flood the log.
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log?.Error($"Settings could not be saved to {file.Path}: {exception.Message}; the old file is kept and the save retried");
            }
            ScheduleRetry();
        }
    }

    // Under _fileGate. Marks the unsaved values as not yet copied, so the next copy happens after
    // the retry interval even when nothing changes in the meantime.
    private void ScheduleRetry()
    {
        lock (_gate)
        {
            _capturedVersion = Math.Min(_capturedVersion, _savedVersion);
            _nextSaveAllowedAt = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds;
            if (_writer is not null && !_frameEndsOnly)
            {
                _saveRequested = true;
                Monitor.Pulse(_gate);
            }
        }
    }
}
