using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;

namespace Skyhaul;

/// <summary>
/// What a run keeps on disk, opened in the order that keeps it safe: the folders, the lock that
/// makes this the folder's one running game, then the log and the settings. A read-only folder
/// gives a run that logs to the console and keeps its changes in memory, overwriting nothing.
/// </summary>
public sealed class RunFiles : IDisposable
{
    public const int ExitBadDataFolder = 2;
    public const int ExitAlreadyRunning = 4;

    private readonly InstanceLock _lock;
    private readonly bool _readOnly;

    private RunFiles(DataPaths paths, InstanceLock instanceLock, EngineLog log, SettingsStore settings)
    {
        Paths = paths;
        _lock = instanceLock;
        _readOnly = instanceLock.State == InstanceLockState.ReadOnlyFolder;
        Log = log;
        Settings = settings;
    }

    public DataPaths Paths { get; }

    public EngineLog Log { get; }

    public SettingsStore Settings { get; }

    /// <summary>Opens the files of a run, or says on <paramref name="error"/> why not and returns the exit code.</summary>
    public static (RunFiles? Files, int ExitCode) Open(string? dataDirectory, TextWriter error)
    {
        var paths = DataPaths.Resolve(dataDirectory);
        if (paths.TryCreateFolders() is { } problem)
        {
            error.WriteLine($"skyhaul: cannot use the data folder: {problem}");
            return (null, ExitBadDataFolder);
        }
        var instanceLock = InstanceLock.Acquire(paths.DataDirectory);
        if (instanceLock.State == InstanceLockState.HeldByAnotherGame)
        {
            instanceLock.Dispose();
            error.WriteLine($"skyhaul: the game is already running on the data folder {paths.DataDirectory}. Only one copy may use a data folder at a time: switch to the running game, or close it first.");
            return (null, ExitAlreadyRunning);
        }
        if (instanceLock.State == InstanceLockState.ReadOnlyFolder)
        {
            var consoleLog = EngineLog.ToConsole();
            consoleLog.Warning($"The data folder {paths.DataDirectory} cannot be written: the game runs, but saves no progress and changes nothing on disk.");
            return (new RunFiles(paths, instanceLock, consoleLog, SettingsStore.OpenReadOnly(paths.SettingsFile, consoleLog)), 0);
        }
        var log = EngineLog.ToConsoleAndFile(paths.LogDirectory);
        return (new RunFiles(paths, instanceLock, log, SettingsStore.Open(paths.SettingsFile, log)), 0);
    }

    /// <summary>Another store of the run beside the settings, read-only when the folder is.</summary>
    public SettingsStore OpenStore(string path) => _readOnly ? SettingsStore.OpenReadOnly(path, Log) : SettingsStore.Open(path, Log);

    public void Dispose()
    {
        Settings.Dispose();
        Log.Dispose();
        _lock.Dispose();
    }
}
