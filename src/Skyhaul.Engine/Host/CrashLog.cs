namespace Skyhaul.Engine.Host;

/// <summary>
/// The one place an exception that nothing caught is written down: its type, message and stack go
/// to the log before the process ends, and then whatever must not be lost is saved.
/// </summary>
public static class CrashLog
{
    /// <summary>
    /// From now on an unhandled exception on any thread is logged by <see cref="Report"/>, then
    /// <paramref name="beforeExit"/> runs (the settings flush), then the process ends as it would.
    /// </summary>
    public static void Install(EngineLog log, Action beforeExit)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, crash) =>
        {
            Report(log, crash.ExceptionObject);
            beforeExit();
            log.Dispose();
        };
    }

    public static void Report(EngineLog log, object exception) =>
        log.WriteLines(LogLevel.Error, $"Unhandled exception; the game ends: {exception}");
}
