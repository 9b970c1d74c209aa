namespace Skyhaul.Engine.Host;

/// <summary>
/// The engine log. Safe to call from any thread: lines from several threads never interleave.
/// A sink that fails (disk full, closed console) is skipped for that line; logging never throws.
/// </summary>
public sealed class EngineLog : IDisposable
{
    public const string FileName = "skyhaul.log";
    public const string PreviousFileName = "skyhaul.previous.log";

    private readonly Lock _gate = new();
    private readonly ILogSink[] _sinks;
    private bool _disposed;

    public EngineLog(params ILogSink[] sinks)
    {
        _sinks = sinks;
    }

    /// <summary>
    /// Logs to the console and to <see cref="FileName"/> in <paramref name="logDirectory"/>; the
    /// previous run's file is kept as <see cref="PreviousFileName"/>. If the file cannot be opened the
    /// log still reaches the console, and says why the file is missing.
    /// </summary>
    public static EngineLog ToConsoleAndFile(string logDirectory)
    {
        var console = new ConsoleLogSink();
        try
        {
            Directory.CreateDirectory(logDirectory);
            var current = Path.Combine(logDirectory, FileName);
            if (File.Exists(current))
            {
                File.Move(current, Path.Combine(logDirectory, PreviousFileName), overwrite: true);
            }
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
        lock (_gate)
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
                catch (Exception exception) when (exception is IOException or ObjectDisposedException)
                {
                    // One broken sink must not silence the others or reach the caller.
                }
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
                (sink as IDisposable)?.Dispose();
            }
        }
    }
}
