namespace Skyhaul.Engine.Host;

/// <summary>
/// The engine log. Safe to call from any thread: lines from several threads never interleave.
/// Control characters in a line are escaped (see <see cref="LogText"/>), so text from outside (a
/// settings key, an address) can neither start a forged line nor steer a terminal. A sink that
/// fails (disk full, closed console) is skipped for that line; logging never throws.
/// </summary>
public sealed class EngineLog : IDisposable
{
    public const string FileName = "skyhaul.log";

    /// <summary>How many earlier runs' logs are kept: skyhaul.1.log (the last run) to skyhaul.5.log.</summary>
    public const int KeptEarlierLogs = 5;

    private readonly Lock _gate = new();
    private readonly ILogSink[] _sinks;
    private bool _disposed;

    public EngineLog(params ILogSink[] sinks)
    {
        _sinks = sinks;
    }

    /// <summary>The file name of the log <paramref name="runsAgo"/> runs before this one.</summary>
    public static string EarlierFileName(int runsAgo) => $"skyhaul.{runsAgo}.log";

    /// <summary>A log to the console only, for a run that must write nothing to disk.</summary>
    public static EngineLog ToConsole() => new(new ConsoleLogSink());

    /// <summary>
    /// Logs to the console and to <see cref="FileName"/> in <paramref name="logDirectory"/>; the logs
    /// of the <see cref="KeptEarlierLogs"/> runs before are kept, numbered from the latest. If the
    /// file cannot be opened the log still reaches the console, and says why the file is missing.
    /// </summary>
    public static EngineLog ToConsoleAndFile(string logDirectory)
    {
        var console = new ConsoleLogSink();
        try
        {
            Directory.CreateDirectory(logDirectory);
            var current = Path.Combine(logDirectory, FileName);
            ShiftEarlierLogs(logDirectory, current);
            return new EngineLog(console, new FileLogSink(current));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            var log = new EngineLog(console);
            log.Error($"Log file unavailable in {logDirectory}: {exception.Message}");
            return log;
        }
    }

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Warning(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        var escaped = LogText.Escape(line);
        lock (_gate)
        {
            WriteToSinks(level, escaped);
        }
    }

    /// <summary>
    /// Writes text of several lines (a stack trace) as one log line per line of text, all together:
    /// no other line comes between them and a log closed meanwhile gets all of them or none.
    /// </summary>
    public void WriteLines(LogLevel level, string text)
    {
        var lines = Array.ConvertAll(text.ReplaceLineEndings("\n").Split('\n'), LogText.Escape);
        lock (_gate)
        {
            foreach (var line in lines)
            {
                WriteToSinks(level, line);
            }
        }
    }

    // Under _gate.
    private void WriteToSinks(LogLevel level, string line)
    {
        if (_disposed)
        {
            return;
        }
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(level, line);
            }
            catch (Exception exception) when (exception is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // One broken sink must not silence the others or reach the caller.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            foreach (var sink in _sinks)
            {
                try
                {
                    (sink as IDisposable)?.Dispose();
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    // A full disk fails the last flush; the lines before it are already written.
                }
            }
        }
    }

    private static void ShiftEarlierLogs(string logDirectory, string current)
    {
        for (var runsAgo = KeptEarlierLogs - 1; runsAgo >= 1; runsAgo--)
        {
            var older = Path.Combine(logDirectory, EarlierFileName(runsAgo));
            if (File.Exists(older))
            {
                File.Move(older, Path.Combine(logDirectory, EarlierFileName(runsAgo + 1)), overwrite: true);
            }
        }
        if (File.Exists(current))
        {
            File.Move(current, Path.Combine(logDirectory, EarlierFileName(1)), overwrite: true);
        }
    }
}
