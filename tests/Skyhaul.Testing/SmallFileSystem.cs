using System.Diagnostics;

namespace Skyhaul.Testing;

/// <summary>
/// A tiny tmpfs of its own, for what only a real file system shows: a full disk, a read-only
/// folder that even root cannot write. Needs Linux and the right to mount (root in CI).
/// </summary>
public sealed class SmallFileSystem : IDisposable
{
    private static readonly Lazy<bool> Mountable = new(() =>
    {
        try
        {
            using var probe = new SmallFileSystem(64);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    });

    public SmallFileSystem(int kilobytes)
    {
        Path = Directory.CreateTempSubdirectory("skyhaul-fs-").FullName;
        if (!OperatingSystem.IsLinux() || Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path) != 0)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException("tmpfs cannot be mounted here");
        }
    }

    public static bool CanMount => Mountable.Value;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void MakeReadOnly()
    {
        if (Run("mount", "-o", "remount,ro", Path) != 0)
        {
            throw new InvalidOperationException($"{Path} could not be made read-only");
        }
    }

    /// <summary>Fills the free space with one file, which <see cref="Dispose"/> or a delete frees again.</summary>
    public string Fill()
    {
        var filler = File("filler");
        using var stream = new FileStream(filler, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
            // No space left: what was wanted.
        }
        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        Directory.Delete(Path);
    }

    private static int Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
