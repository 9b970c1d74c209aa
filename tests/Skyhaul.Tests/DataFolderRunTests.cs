/*
 * Starts the built game as a separate process and judges its handling of the data folder by exit
 * code, output, log and settings file. Executable.Run serves the runs that end by themselves. The
 * signal test needs a game that keeps running, so StartLongRun leaves one in the background while
 * the test watches it through ReadLog and stops it through Kill. Paths derive from a temp folder
 * made for each test, except in the read-only test, which mounts a small file system of its own.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Skyhaul.Engine.Host;
using Skyhaul.Testing;

namespace Skyhaul.Tests;

/// <summary>The executable and its data folder: one game at a time, signals, bad folders, crashes.</summary>
public sealed class DataFolderRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhaul-run-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string DataDir => Path.Combine(_folder, "data");

    private string SettingsPath => Path.Combine(DataDir, "settings.json");

    private string LogPath => Path.Combine(DataDir, "logs", EngineLog.FileName);

    /// <summary>
    /// The numbers are the POSIX signal numbers handed to kill; the names are what the log must
    /// show.
    /// </summary>
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_second_copy_on_the_same_folder_is_refused_and_the_first_then_closes_cleanly_on_a_signal(int signal, string name)
    {
        Directory.CreateDirectory(DataDir);
        // Written before the game starts, so that finding 4321 at the end shows the run and its
        // closing save kept the player's values.
        File.WriteAllText(SettingsPath, "{\"Cash\": 4321, \"Tutorial\": 1}");
        using var first = StartLongRun();
        try
        {
            // A started process is not enough: the second copy and the signal must wait until the
            // first has logged that it started on the folder. File.Exists comes first because
            // ReadLog throws if the log is not there yet.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(LogPath) && ReadLog().Contains("Skyhaul started on the data folder", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), "the first copy started");

            var (code, output) = Executable.Run("--headless", "--frames", "10", "--data-dir", DataDir);

            Assert.Equal(RunFiles.ExitAlreadyRunning, code);
            Assert.Contains($"the game is already running on the data folder {DataDir}", output);
            Assert.False(File.Exists(Path.Combine(DataDir, "logs", EngineLog.EarlierFileName(1))), "the second copy left the first one's log alone");
            Assert.False(first.HasExited, "the first copy is still running");

            Assert.Equal(0, Kill(first.Id, signal));
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(30)), $"the first copy closed on {name}");
            // Zero means the game handled the signal and left normally. A process ended by the
            // signal itself is reported as 128 plus its number, such as 143 for SIGTERM.
            Assert.Equal(0, first.ExitCode);
            var log = ReadLog();
            Assert.Contains($"{name} received: closing the game and saving progress.", log);
            // Dropping empty entries removes the piece after the final newline, so the last
            // element is the last real line.
            Assert.StartsWith("Headless run finished after ", log.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
            using var settings = JsonDocument.Parse(File.ReadAllBytes(SettingsPath));
            Assert.Equal(4321, settings.RootElement.GetProperty("Cash").GetInt32());

            var (again, againOutput) = Executable.Run("--headless", "--frames", "10", "--data-dir", DataDir);
            Assert.True(again == 0, $"once the first copy has gone the folder is free again: {againOutput}");
        }
        finally
        {
            // Reached with the game alive only when an assertion failed. It would otherwise run on
            // in the folder that Dispose deletes.
            if (!first.HasExited)
                first.Kill();
        }
    }

    /// <summary>
    /// The message names the file in the way, not the folder asked for: file/data is refused
    /// because of file.
    /// </summary>
    [Theory]
    [InlineData("file", "file")]
    [InlineData("file/data", "file")]
    public void A_data_folder_that_is_or_lies_under_a_file_ends_with_a_clear_message_and_code_2(string dataDir, string blocker)
    {
        File.WriteAllText(Path.Combine(_folder, "file"), "");

        var (code, output) = Executable.Run("--headless", "--frames", "10", "--data-dir", Path.Combine(_folder, dataDir));

        Assert.Equal(2, code);
        Assert.Contains($"skyhaul: cannot use the data folder: {Path.Combine(_folder, blocker)} is a file", output);
        // .NET stack frames begin this way, so the player must not be shown a stack trace.
        Assert.DoesNotContain("   at ", output);
    }

    [SmallFileSystemFact]
    public void A_read_only_data_folder_runs_the_game_with_one_clear_line_and_changes_nothing()
    {
        using var disk = new SmallFileSystem(2048);
        // A first run while the disk is writable lets the game create its files. The settings are
        // replaced only afterwards, so this run cannot overwrite them.
        var (first, firstOutput) = Executable.Run("--headless", "--frames", "30", "--data-dir", disk.Path);
        Assert.True(first == 0, firstOutput);
        File.WriteAllText(disk.File("settings.json"), "{\"Cash\": 5000, \"0CarWings\": 1}");
        var before = Snapshot(disk.Path);
        disk.MakeReadOnly();

        var (code, output) = Executable.Run("--headless", "--frames", "200", "--data-dir", disk.Path);

        Assert.True(code == 0, output);
        Assert.Single(output.Split('\n'), line => line.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Contains($"The data folder {disk.Path} cannot be written: the game runs, but saves no progress", output);
        Assert.Equal(before, Snapshot(disk.Path));
    }

    [Fact]
    public void An_unhandled_exception_is_written_to_the_log_with_its_stack_before_the_game_ends()
    {
        var (code, output) = Executable.Run("--headless", "--frames", "100000000", "--sandbox", "crash", "--data-dir", DataDir);

        Assert.NotEqual(0, code);
        var lines = File.ReadAllLines(LogPath);
        var crash = Array.FindIndex(lines, line => line.StartsWith("ERROR Unhandled exception; the game ends: System.InvalidOperationException: The crash sandbox crashes on purpose.", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, so this must hold before the line after the
        // crash is read.
        Assert.True(crash >= 0, string.Join('\n', lines) + output);
        // The stack's lines carry the level too: "ERROR ", then the frame's own three spaces and
        // "at".
        Assert.StartsWith("ERROR    at ", lines[crash + 1]);
    }

    /// <summary>
    /// Starts a game with so many frames that it is expected to end by signal or kill, not by
    /// itself. The caller has to stop and dispose it.
    /// </summary>
    private Process StartLongRun()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "skyhaul.dll"));
        foreach (var arg in new[] { "--headless", "--frames", "100000000", "--data-dir", DataDir })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        // The output is read and thrown away. With nobody reading the redirected pipes, they could
        // fill up and block the game.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    // Shared, as the game holds the file open for writing.
    private string ReadLog()
    {
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Gives one string per entry: the path, plus the content in hex for a file. Sorting makes two
    /// snapshots comparable, as enumeration order is not guaranteed, so an added, removed or
    /// altered file shows up as a difference.
    /// </summary>
    private static string[] Snapshot(string folder) =>
        [.. Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(path => File.Exists(path) ? $"{path} {Convert.ToHexString(File.ReadAllBytes(path))}" : path)];

#pragma warning disable SYSLIB1054 // a test needs no source-generated marshalling for two ints
    /// <summary>
    /// Process.Kill sends SIGKILL, which a program cannot handle, so the signals under test go
    /// through libc. It returns 0 when the signal was sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
#pragma warning restore SYSLIB1054
}
