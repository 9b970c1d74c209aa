using System.Runtime.InteropServices;

namespace Skyhaul.Engine.Host;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP close the game the way its quit button does: the first one asks the
/// frame loop to stop, which then saves the settings and closes the log on its way out. A second
/// signal while that has not happened yet ends the process at once, as the default would.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    private QuitSignals(Action requestQuit, EngineLog log)
    {
        _registrations =
        [
            .. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }
                .Select(signal => PosixSignalRegistration.Create(signal, context => OnSignal(context, requestQuit, log))),
        ];
    }

    /// <summary>Handles the three signals until disposed; <paramref name="requestQuit"/> may be called on any thread.</summary>
    public static QuitSignals Register(Action requestQuit, EngineLog log) => new(requestQuit, log);

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context, Action requestQuit, EngineLog log)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            return;
        }
        context.Cancel = true;
        log.Info($"{context.Signal} received: closing the game and saving progress.");
        requestQuit();
    }
}
