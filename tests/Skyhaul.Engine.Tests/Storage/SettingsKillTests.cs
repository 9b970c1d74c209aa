using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Engine.Tests.Storage;

/// <summary>
/// Kills a process that is busy writing settings, at random moments, and checks what the next run
/// finds: a file that parses and holds one recent state of the store.
/// </summary>
public sealed class SettingsKillTests
{
    private const int KeyCount = 40;

    // SKYHAUL_KILLS_PER_LANE raises the number for a long reliability run; eight lanes run at once.
    private static readonly int KillsPerLane =
        int.TryParse(Environment.GetEnvironmentVariable("SKYHAUL_KILLS_PER_LANE"), CultureInfo.InvariantCulture, out var kills) ? kills : 40;

    // "flush" saves every state itself, so kills land inside the replace of the file as often as
    // possible; "frames" and "unframed" leave saving to the background writer, as the game does,
    // and live long enough for a few saves.
    [Fact]
    public async Task A_process_killed_while_writing_always_leaves_one_whole_recent_state()
    {
        string[] modes = ["flush", "flush", "flush", "frames", "frames", "frames", "unframed", "unframed"];
        var lanes = modes.Select((mode, seed) => Task.Run(() => RunLane(mode, new Random(seed))));

        var kills = (await Task.WhenAll(lanes)).Sum();

        Console.WriteLine($"settings kill test: {kills} kills, every file whole and never older than before");
        Assert.Equal(modes.Length * KillsPerLane, kills);
    }

    private static int RunLane(string mode, Random random)
    {
        var maxKillDelayMs = mode == "flush" ? 100 : 700;
        using var folder = new TempFolder();
        var settingsPath = folder.File(DataPaths.SettingsFileName);
        var stateOnDisk = 0;
        for (var kill = 1; kill <= KillsPerLane; kill++)
        {
            var lastFlushed = RunAndKill(settingsPath, mode, TimeSpan.FromMilliseconds(random.Next(maxKillDelayMs)));
            var context = $"{mode} lane, kill {kill}";

            var state = ReadState(settingsPath, wholeStatesOnly: mode != "unframed", context);
            Assert.True(state >= stateOnDisk, $"{context}: the file went back from state {stateOnDisk} to {state}");
            var lastGood = ReadState(settingsPath + ".last-good", wholeStatesOnly: mode != "unframed", context + ", last good copy");
            Assert.True(lastGood <= state, $"{context}: the last good copy holds state {lastGood}, newer than the file's {state}");
            if (lastFlushed is { } flushed)
            {
                Assert.True(state == flushed || state == flushed + 1,
                    $"{context}: state {flushed} was flushed last, yet the file holds state {state}");
            }
            stateOnDisk = state;
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        using (SettingsStore.Open(settingsPath, new EngineLog()))
        {
            Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp*"));
        }
        Assert.True(stateOnDisk > 0, $"{mode} lane: nothing was ever saved");
        return KillsPerLane;
    }

    /// <summary>Runs the writer until a delay after it said it is writing; returns the last state it reported flushed.</summary>
    private static int? RunAndKill(string settingsPath, string mode, TimeSpan delay)
    {
        var start = new ProcessStartInfo(WriterExecutable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(settingsPath);
        start.ArgumentList.Add(KeyCount.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(mode);

        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var firstLine = process.StandardOutput.ReadLineAsync();
        if (!firstLine.Wait(TimeSpan.FromSeconds(20)) || firstLine.Result != "writing")
        {
            process.Kill();
            Assert.Fail($"the writer did not start: {firstLine.Status} {errors.Result}");
        }
        var rest = process.StandardOutput.ReadToEndAsync();
        Thread.Sleep(delay);
        process.Kill();
        process.WaitForExit();

        Assert.True(errors.Result.Length == 0, $"the writer logged: {errors.Result}");
        // A line without its end may have been cut by the kill; only whole lines count.
        var whole = rest.Result.Split('\n')[..^1];
        return whole.Length == 0 ? null : int.Parse(whole[^1], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The state in the file: with whole states only, every key holds the same one. Otherwise the
    /// file may have been copied between two writes of a state, but never anything else: the keys
    /// written so far hold state n + 1 and the rest state n.
    /// </summary>
    private static int ReadState(string settingsPath, bool wholeStatesOnly, string context)
    {
        if (!File.Exists(settingsPath))
        {
            return 0;
        }
        using var document = JsonDocument.Parse(File.ReadAllBytes(settingsPath));
        var values = Enumerable.Range(0, KeyCount)
            .Select(index => document.RootElement.TryGetProperty($"Key{index}", out var value) ? value.GetInt32() : -1)
            .ToArray();
        var described = $"{context}: keys hold {string.Join(", ", values)}";
        Assert.True(document.RootElement.EnumerateObject().Count() == KeyCount, described);
        var oldest = values[^1];
        if (wholeStatesOnly)
        {
            Assert.True(values.All(value => value == oldest), described);
            return oldest;
        }
        var newer = values.TakeWhile(value => value == oldest + 1).Count();
        Assert.True(values.Skip(newer).All(value => value == oldest), described);
        return oldest;
    }

    private static string WriterExecutable =>
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Skyhaul.SettingsWriter.exe" : "Skyhaul.SettingsWriter");
}
