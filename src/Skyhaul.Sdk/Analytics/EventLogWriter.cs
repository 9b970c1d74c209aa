/*
 * Takes analytics events from any thread, queues them, and lets one background thread turn each
 * into a JSON line, remember it and append it to the log. Append only enqueues; Loop does the
 * formatting and disk work in queue order. Two counters, events queued and events handled, let
 * Flush wait for what was logged before it was called. Dispose drains the queue before it returns.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Skyhaul.Engine.Host;

namespace Skyhaul.Sdk.Analytics;

/// <summary>
/// Appends one JSON line per event: its time (UTC), name and parameters in the order given. A
/// thread of its own formats and writes, so the game's frame never waits on the disk; past the size
/// limit the file is set aside as the previous log and a new one begins, so it never grows without end.
/// </summary>
internal sealed class EventLogWriter : IDisposable
{
    public const int RecentCapacity = 256;

    private readonly BlockingCollection<Entry> _queue = [];
    private readonly ConcurrentQueue<string> _recent = new();
    private readonly string? _path;
    private readonly long _maximumBytes;
    private readonly EngineLog _log;
    private readonly Thread _thread;
    private readonly object _flushGate = new();
    private long _queued;
    /// <summary>
    /// Counts events handled, including those kept only in memory or whose write failed with a
    /// logged warning; otherwise Flush would wait for them in vain.
    /// </summary>
    private long _written;

    private readonly record struct Entry(DateTime Time, string Name, Parameter[] Parameters);

    public EventLogWriter(string? path, long maximumBytes, EngineLog log)
    {
        _path = path;
        _maximumBytes = maximumBytes;
        _log = log;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Analytics writer" };
        _thread.Start();
    }

    public IReadOnlyList<string> RecentLines => [.. _recent];

    public void Append(DateTime time, string name, Parameter[] parameters)
    {
        // Counted before it is queued, so the writer cannot finish an event that _queued does not
        // yet include; a refused add takes the count back.
        Interlocked.Increment(ref _queued);
        if (!_queue.TryAdd(new Entry(time, name, [.. parameters])))
            Interlocked.Decrement(ref _queued);
    }

    public void Flush()
    {
        // Fixed at the start, so events logged during the wait do not prolong it.
        var target = Interlocked.Read(ref _queued);
        lock (_flushGate)
        {
            // The 50 ms limit makes the loop look again at whether the thread is alive, since its
            // ending sends no pulse.
            while (Interlocked.Read(ref _written) < target && _thread.IsAlive)
                Monitor.Wait(_flushGate, 50);
        }
    }

    private void Loop()
    {
        foreach (var entry in _queue.GetConsumingEnumerable())
        {
            var line = Format(entry);
            _recent.Enqueue(line);
            // Drops the oldest lines; a reader may briefly see 257.
            while (_recent.Count > RecentCapacity)
                _recent.TryDequeue(out _);
            Write(line);
            Interlocked.Increment(ref _written);
            lock (_flushGate)
                Monitor.PulseAll(_flushGate);
        }
    }

    private static string Format(Entry entry)
    {
        using var buffer = new MemoryStream();
        // The inner block must end before the buffer is read, because disposing the JSON writer
        // flushes its last bytes.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", entry.Time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("name", entry.Name);
            json.WriteStartObject("parameters");
            foreach (var parameter in entry.Parameters)
                json.WriteString(parameter.Name, parameter.Value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Write(string line)
    {
        if (_path is null)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            // The extra byte is the newline.
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            var info = new FileInfo(_path);
            // With a limit of 1000, a file of 950 bytes and a 51-byte addition makes 1001, so the
            // file is moved first; exactly 1000 still fits. The move replaces any earlier previous
            // log, so at most two are kept.
            if (info.Exists && info.Length + bytes > _maximumBytes)
                File.Move(_path, PreviousPath(_path), overwrite: true);
            File.AppendAllText(_path, line + "\n");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Analytics event not written to {_path}: {exception.Message}");
        }
    }

    /// <summary>
    /// Puts the marker before the extension, in the same folder: events.jsonl becomes
    /// events.previous.jsonl.
    /// </summary>
    internal static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + ".previous" + Path.GetExtension(path));

    public void Dispose()
    {
        // Ends the loop once the remaining entries are written; the queue may be disposed only
        // after the thread has stopped reading it.
        _queue.CompleteAdding();
        _thread.Join();
        _queue.Dispose();
    }
}
