/*
 * Tests how the engine uses its data folder: locking it, creating it, and saving settings or logs
 * when the disk is read-only or full. Each test works in a temporary folder or on a small file
 * system of its own, which it can fill or make read-only. Problems are expected as return values,
 * states or log lines and not as exceptions, so the tests check those after each failing step. Log
 * lines end up in _sink, where a test can count them.
 */
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Storage;

/// <summary>The data folder: one game at a time, a clear word for a folder that cannot be, and disks that fail.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly EngineLog _log;

    public DataFolderTests()
    {
        _log = new EngineLog(_sink);
    }

    /// <summary>
    /// The log is closed before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_second_lock_on_the_folder_is_refused_until_the_first_is_released()
    {
        using (var first = InstanceLock.Acquire(_folder.Path))
        {
            Assert.Equal(InstanceLockState.Held, first.State);
            // Both locks are taken in this one process, so a second handle is refused even without
            // a second program.
            using var second = InstanceLock.Acquire(_folder.Path);
            Assert.Equal(InstanceLockState.HeldByAnotherGame, second.State);
        }

        using var third = InstanceLock.Acquire(_folder.Path);
        Assert.Equal(InstanceLockState.Held, third.State);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file/under")]
    [InlineData("file/under/deeper")]
    public void A_data_folder_that_is_or_lies_under_a_file_is_named_in_a_clear_problem(string relative)
    {
        // The rows make the data folder the file itself, one level below it and two levels below
        // it; the message must name that same file each time.
        File.WriteAllText(_folder.File("file"), "");
        var paths = DataPaths.Resolve(Path.Combine(_folder.Path, relative));

        var problem = paths.TryCreateFolders();

        Assert.Equal($"{_folder.File("file")} is a file, so the folder {paths.ConfigDirectory} cannot be made there.", problem);
    }

    [SmallFileSystemFact]
    public void A_read_only_data_folder_is_reported_as_such_and_still_keeps_two_games_apart()
    {
        using var disk = new SmallFileSystem(256);
        var paths = DataPaths.Resolve(disk.Path);
        Assert.Null(paths.TryCreateFolders());
        // A lock is taken and released while the disk can still be written, unlike in the next
        // test, where the folder has never been locked.
        InstanceLock.Acquire(paths.DataDirectory).Dispose();
        disk.MakeReadOnly();

        Assert.Null(paths.TryCreateFolders());
        using var first = InstanceLock.Acquire(paths.DataDirectory);
        // ReadOnlyFolder still counts as holding the folder: while this lock is open, the second
        // one is refused.
        Assert.Equal(InstanceLockState.ReadOnlyFolder, first.State);
        using var second = InstanceLock.Acquire(paths.DataDirectory);
        Assert.Equal(InstanceLockState.HeldByAnotherGame, second.State);
    }

    [SmallFileSystemFact]
    public void A_read_only_data_folder_missing_its_inner_folders_is_usable_but_one_that_cannot_be_created_is_not()
    {
        using var disk = new SmallFileSystem(64);
        Directory.CreateDirectory(disk.File("existing"));
        disk.MakeReadOnly();

        // Null means no problem: a folder that exists is accepted although nothing can be created
        // inside it.
        Assert.Null(DataPaths.Resolve(disk.File("existing")).TryCreateFolders());
        Assert.StartsWith($"the folder {disk.File("missing")} cannot be created: ", DataPaths.Resolve(disk.File("missing")).TryCreateFolders());
        Assert.Equal(InstanceLockState.ReadOnlyFolder, InstanceLock.Acquire(disk.File("existing")).State);
    }

    [SmallFileSystemFact]
    public void A_save_on_a_full_disk_keeps_the_old_file_whole_says_so_and_succeeds_once_there_is_room()
    {
        using var disk = new SmallFileSystem(64);
        var settingsPath = disk.File(DataPaths.SettingsFileName);
        using var store = SettingsStore.Open(settingsPath, _log);
        store.SetInt("Cash", 40);
        store.Flush();
        // The bytes of the last good save, against which the file is compared after the failed
        // one.
        var saved = File.ReadAllBytes(settingsPath);
        var filler = disk.Fill();

        // 200 new keys make the next save much larger than the saved file with its single value.
        for (var key = 0; key < 200; key++)
        {
            store.SetInt($"Key{key}", key);
        }
        // The flush must not throw on the full disk; the failure shows in SaveFailing and the log.
        store.Flush();

        Assert.True(store.SaveFailing, "the store says progress is not being saved");
        Assert.Equal(saved, File.ReadAllBytes(settingsPath));
        Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp*"));
        // Exactly one line, even if the store has tried to save more than once by now.
        Assert.Single(_sink.Lines, line => line.StartsWith("Settings could not be saved", StringComparison.Ordinal));

        // Past the background writer's own attempt, so only a retry without a change can save it.
        Thread.Sleep(SettingsStore.WriteInterval * 3);
        File.Delete(filler);
        // Nothing is set or flushed after the space is freed, so only the store's own retry can
        // clear the flag. The wait polls because that retry runs in the background.
        Assert.True(SpinWait.SpinUntil(() => !store.SaveFailing, TimeSpan.FromSeconds(10)), "the store retries by itself once there is room");
        // The last key set while the disk was full is in the file, so the failed save did not drop
        // the change.
        Assert.Contains("\"Key199\": 199", File.ReadAllText(settingsPath));
    }

    [SmallFileSystemFact]
    public void A_log_on_a_full_disk_keeps_logging_to_the_console_sinks_and_closes_without_throwing()
    {
        using var disk = new SmallFileSystem(64);
        var memory = new MemoryLogSink();
        var log = new EngineLog(memory, new FileLogSink(disk.File(EngineLog.FileName)));
        // Filled after the file sink is constructed, so the sink is in place before the space runs
        // out.
        disk.Fill();

        for (var line = 0; line < 2_000; line++)
        {
            log.Info($"line {line} of a run on a full disk");
        }
        log.Dispose();

        // An exact count: the failing file costs the memory sink no line and adds none about the
        // failure.
        Assert.Equal(2_000, memory.Lines.Count);
    }
}
