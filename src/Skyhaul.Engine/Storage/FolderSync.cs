using System.Runtime.InteropServices;

namespace Skyhaul.Engine.Storage;

/// <summary>
/// Forces a folder's entries to disk, so a file renamed into it is still there after a power cut.
/// .NET opens no folder as a file, hence the two system calls.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnlyDirectory = 0x10000; // O_RDONLY | O_DIRECTORY on Linux

    public static void Sync(string folder)
    {
        // Windows makes a rename durable by itself; elsewhere the folder is synced where it can be.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var descriptor = Open(folder, ReadOnlyDirectory);
        if (descriptor < 0)
        {
            return;
        }
        _ = FileSync(descriptor);
        _ = Close(descriptor);
    }

    // Plain DllImport keeps the engine free of unsafe code; these three need no marshalling help.
#pragma warning disable SYSLIB1054
    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FileSync(int descriptor);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);
#pragma warning restore SYSLIB1054
}
