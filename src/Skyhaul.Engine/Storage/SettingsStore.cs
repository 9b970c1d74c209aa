using System.Runtime.InteropServices;
using Skyhaul.Engine.Host;

namespace Skyhaul.Engine.Storage;

/// <summary>
/// The settings store. Reads and writes go to an in-memory dictionary, so a write is visible at
/// once and costs the caller no disk access. A background writer saves changes to the file, at most
/// once per <see cref="WriteInterval"/>, so a key written every frame never stalls a frame and a
/// hard kill loses at most the last interval's changes. <see cref="Flush"/> saves synchronously;
/// <see cref="Dispose"/> flushes. Nothing here throws to callers because the disk misbehaved: a
/// failed save is logged and tried again on the next change.
/// </summary>
public sealed class SettingsStore : ISettingsStore, IDisposable
{
    public static readonly TimeSpan WriteInterval = TimeSpan.FromMilliseconds(250);

    private static readonly Comparison<KeyValuePair<string, int>> ByKey =
        (left, right) => string.CompareOrdinal(left.Key, right.Key);

    // A plain object rather than Lock: the writer thread sleeps on it with Monitor.Wait.
    private readonly object _gate = new();
    private readonly Lock _fileGate = new();
    private readonly Dictionary<string, int> _values;
    private readonly SettingsFile? _file;
    private readonly EngineLog? _log;
    private readonly Thread? _writer;
    private readonly List<KeyValuePair<string, int>> _snapshot = [];

    private long _version;
    private long _savedVersion;
    private bool _saveRequested;
    private bool _stopping;
    private bool _saveFailing;
    private long _nextSaveAllowedAt;

    private SettingsStore(Dictionary<string, int> values, SettingsFile? file, EngineLog? log)
    {
        _values = values;
        _file = file;
        _log = log;
        if (file is not null)
        {
            _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Settings writer" };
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
        return new SettingsStore(SettingsFile.Load(path, log), new SettingsFile(path, log), log);
    }

    /// <summary>A store that forgets everything with the process, for tests and tools.</summary>
    public static SettingsStore InMemory() => new(new Dictionary<string, int>(StringComparer.Ordinal), null, null);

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
            // Wake the writer only on the first change since its last save: a key written every
            // frame then costs one wake-up per save, not one per frame.
            if (_writer is not null && !_saveRequested)
            {
                _saveRequested = true;
                Monitor.Pulse(_gate);
            }
        }
    }

    public void Flush()
    {
        if (_file is not null)
        {
            SaveChanges(_file);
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

    private void WriterLoop()
    {
        var file = _file!;
        while (true)
        {
            lock (_gate)
            {
                while (!_saveRequested && !_stopping)
                {
                    Monitor.Wait(_gate);
                }
                long wait;
                while (!_stopping && (wait = _nextSaveAllowedAt - Environment.TickCount64) > 0)
                {
                    Monitor.Wait(_gate, TimeSpan.FromMilliseconds(wait));
                }
                if (_stopping)
                {
                    return;
                }
            }
            SaveChanges(file);
        }
    }

    private void SaveChanges(SettingsFile file)
    {
        lock (_fileGate)
        {
            long version;
            lock (_gate)
            {
                _saveRequested = false;
                if (_version == _savedVersion)
                {
                    return;
                }
                version = _version;
                _snapshot.Clear();
                foreach (var pair in _values)
                {
                    _snapshot.Add(pair);
                }
            }
            _snapshot.Sort(ByKey);
            try
            {
                file.Write(_snapshot);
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
                    _log?.Error($"Settings could not be saved to {file.Path}: {exception.Message}; retrying on the next change");
                }
            }
            lock (_gate)
            {
                _nextSaveAllowedAt = Environment.TickCount64 + (long)WriteInterval.TotalMilliseconds;
            }
        }
    }
}
