namespace Skyhaul.Engine.Host;

/// <summary>
/// Receives every log line as the caller wrote it, control characters escaped.
/// <see cref="EngineLog"/> serialises calls, so a sink never sees two lines at once.
/// </summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>Keeps every line in memory, for tests and on-screen consoles.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly Lock _gate = new();
    private readonly List<LogEntry> _entries = [];

    /// <summary>A snapshot of the lines written so far, verbatim, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _entries.ConvertAll(entry => entry.Line);
            }
        }
    }

    /// <summary>A snapshot of the lines with their levels, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            _entries.Add(new LogEntry(level, line));
        }
    }
}

public readonly record struct LogEntry(LogLevel Level, string Line);

/// <summary>Info and warnings to standard output, errors to standard error, text unchanged.</summary>
internal sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(line);
    }
}

/// <summary>
/// Appends to a log file, flushing every line so a crash keeps everything written before it.
/// Warnings and errors get a "WARNING " / "ERROR " prefix; the message after it is unchanged.
/// A line repeated back to back is written once, then counted; past <see cref="DefaultMaxBytes"/>
/// (or the size given) one last line says so and the rest of the run goes to the console only.
/// </summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
    public const string ErrorPrefix = "ERROR ";
    public const string WarningPrefix = "WARNING ";
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    private readonly StreamWriter _writer;
    private readonly long _maxBytes;
    private LogLevel _lastLevel;
    private string? _lastLine;
    private long _repeats;
    private bool _full;

    public FileLogSink(string filePath, long maxBytes = DefaultMaxBytes)
    {
        var stream = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false))
        {
            AutoFlush = true,
        };
        _maxBytes = maxBytes;
    }

    public void Write(LogLevel level, string line)
    {
        if (_full)
        {
            return;
        }
        if (level == _lastLevel && line == _lastLine)
        {
            _repeats++;
            return;
        }
        WriteRepeats();
        _lastLevel = level;
        _lastLine = line;
        if (_writer.BaseStream.Position + line.Length > _maxBytes)
        {
            _full = true;
            _writer.WriteLine($"{WarningPrefix}The log reached its limit of {_maxBytes} bytes; the rest of this run goes to the console only");
            return;
        }
        WriteLine(level, line);
    }

    public void Dispose()
    {
        try
        {
            if (!_full)
            {
                WriteRepeats();
            }
        }
        finally
        {
            _writer.Dispose();
        }
    }

    private void WriteRepeats()
    {
        if (_repeats > 0)
        {
            _writer.WriteLine($"(the line above was repeated {_repeats} more times)");
            _repeats = 0;
        }
    }

    private void WriteLine(LogLevel level, string line)
    {
        switch (level)
        {
            case LogLevel.Error:
                _writer.Write(ErrorPrefix);
                break;
            case LogLevel.Warning:
                _writer.Write(WarningPrefix);
                break;
        }
        _writer.WriteLine(line);
    }
}
