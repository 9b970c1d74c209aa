using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Tests;

/// <summary>
/// Kills the real game with SIGKILL at random moments (0.5 to 5 s of wall time, up to two minutes and a
/// half of game time, after its first action) while the monkey plays it, again and again
/// on one data folder, and checks what the next start finds: a settings file (and its last good
/// copy) that parses, holds only integers, and whose counters never went back. SKYHAUL_GAME_KILLS
/// sets the number of kills (a long run for a reliability figure); four lanes run at once.
/// </summary>
public sealed class GameKillTests
{
    private const int Lanes = 4;
    private static readonly string[] GrowingCounters = ["Cash", "MissionPlayed", "TotalWatchedVideos"];

    [Fact]
    public async Task The_game_killed_at_any_moment_of_play_leaves_settings_that_parse_and_never_go_back()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("SKYHAUL_GAME_KILLS"), CultureInfo.InvariantCulture, out var fromEnvironment)
            ? fromEnvironment
            : 12;
        var perLane = Math.Max(1, kills / Lanes);

        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(lane, perLane)));
        var results = await Task.WhenAll(lanes);

        Console.WriteLine($"game kill test: {results.Sum(result => result.Kills)} SIGKILLs during monkey play, every settings file whole and no counter back; cash grew by {results.Sum(result => result.FinalCash - 10)} in all");
        Assert.Equal(perLane * Lanes, results.Sum(result => result.Kills));
    }

    private static (int Kills, int FinalCash) RunLane(int lane, int kills)
    {
        var folder = Directory.CreateTempSubdirectory($"skyhaul-kill-{lane}-").FullName;
        try
        {
            var random = new Random(lane);
            var settingsPath = Path.Combine(folder, DataPaths.SettingsFileName);
            var last = new Dictionary<string, int>();
            for (var kill = 1; kill <= kills; kill++)
            {
                var context = $"lane {lane}, kill {kill}";
                PlayAndKill(folder, seed: (lane * 100_000) + kill, TimeSpan.FromMilliseconds(random.Next(500, 5_000)));

                var values = Read(settingsPath, context);
                Assert.True(values.Count > 0, $"{context}: the settings file is gone");
                Read(settingsPath + ".last-good", context + ", last good copy");
                foreach (var key in GrowingCounters)
                {
                    if (values.TryGetValue(key, out var now) && last.TryGetValue(key, out var before))
                        Assert.True(now >= before, $"{context}: {key} went back from {before} to {now}");
                    if (values.TryGetValue(key, out now))
                        last[key] = now;
                }
                Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
            }
            return (kills, last.GetValueOrDefault("Cash", 10));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Starts the monkey, waits until it plays (its log has its first action) and the folder has a
    /// settings file (on a loaded machine the first save can take a while), then kills it after
    /// <paramref name="delay"/>.
    /// </summary>
    private static void PlayAndKill(string folder, int seed, TimeSpan delay)
    {
        var monkeyLog = Path.Combine(folder, "logs", Skyhaul.Tools.Monkey.MonkeyRun.LogFileName);
        if (File.Exists(monkeyLog))
            File.Delete(monkeyLog);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "skyhaul.dll"));
        foreach (var arg in new[] { "--monkey", seed.ToString(CultureInfo.InvariantCulture), "--game-seconds", "100000", "--data-dir", folder })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var settingsPath = Path.Combine(folder, DataPaths.SettingsFileName);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(monkeyLog) && new FileInfo(monkeyLog).Length > 0 && File.Exists(settingsPath), TimeSpan.FromSeconds(90)), "the monkey started playing and saved");
        Thread.Sleep(delay);
        process.Kill();
        process.WaitForExit();
        _ = output.Result + errors.Result;
    }

    private static Dictionary<string, int> Read(string path, string context)
    {
        var values = new Dictionary<string, int>();
        if (!File.Exists(path))
            return values;
        var bytes = File.ReadAllBytes(path);
        using var document = JsonDocument.Parse(bytes);
        Assert.True(document.RootElement.ValueKind == JsonValueKind.Object, $"{context}: {path} holds no object");
        foreach (var property in document.RootElement.EnumerateObject())
        {
            Assert.True(property.Value.TryGetInt32(out var value), $"{context}: {property.Name} is not an integer in {path}");
            values[property.Name] = value;
        }
        return values;
    }
}
