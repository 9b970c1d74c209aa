namespace Skyhaul.Engine.Storage;

/// <summary>
/// One data folder has one running game. The lock is an exclusive lock on a file in the folder,
/// held for the whole run and dropped by the system however the process ends, so a killed game
/// never leaves a stale lock behind. The file itself stays; only the lock on it matters.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "skyhaul.lock";

    private readonly FileStream? _file;

    private InstanceLock(InstanceLockState state, FileStream? file)
    {
        State = state;
        _file = file;
    }

    public InstanceLockState State { get; }

    /// <summary>Takes the lock of <paramref name="folder"/>, which must exist.</summary>
    public static InstanceLock Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new InstanceLock(InstanceLockState.Held, Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite));
        }
        catch (IOException exception) when (IsHeldElsewhere(exception))
        {
            return new InstanceLock(InstanceLockState.HeldByAnotherGame, null);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be written: the lock file of an earlier run can still be locked
            // for reading, which keeps two read-only copies apart too.
            return AcquireReadOnly(path);
        }
    }

    public void Dispose() => _file?.Dispose();

    private static InstanceLock AcquireReadOnly(string path)
    {
        try
        {
            return new InstanceLock(InstanceLockState.ReadOnlyFolder, Open(path, FileMode.Open, FileAccess.Read));
        }
        catch (IOException exception) when (IsHeldElsewhere(exception))
        {
            return new InstanceLock(InstanceLockState.HeldByAnotherGame, null);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return new InstanceLock(InstanceLockState.ReadOnlyFolder, null);
        }
    }

    // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
    private static FileStream Open(string path, FileMode mode, FileAccess access) =>
        new(path, mode, access, FileShare.None, bufferSize: 0);

    // On Unix the error is the errno of flock (EWOULDBLOCK); on Windows a sharing or lock violation.
    private static bool IsHeldElsewhere(IOException exception) =>
        OperatingSystem.IsWindows()
            ? (exception.HResult & 0xFFFF) is WindowsSharingViolation or WindowsLockViolation
            : exception.HResult is UnixWouldBlock or MacWouldBlock;

    private const int UnixWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = 32;
    private const int WindowsLockViolation = 33;
}

public enum InstanceLockState
{
    /// <summary>This process is the folder's one running game.</summary>
    Held,

    /// <summary>Another game runs on the folder; this one must not start.</summary>
    HeldByAnotherGame,

    /// <summary>The folder cannot be written: the game may run, saving nothing.</summary>
    ReadOnlyFolder,
}
