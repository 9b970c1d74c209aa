using System.Diagnostics;
using System.Globalization;
using System.Text;
using Skyhaul.Engine;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;
using Skyhaul.Game;
using Skyhaul.Game.Core;
using Skyhaul.Tools.Play;
using Skyhaul.Tools.State;

namespace Skyhaul.Tools.Monkey;

/// <summary>How long a monkey plays, with which seed, and where it keeps its data.</summary>
/// <param name="DataDir">The data folder; null for a fresh one that is removed afterwards.</param>
public sealed record MonkeyOptions(int Seed, double GameSeconds, double FrameTime = HeadlessHost.DefaultFrameTime, string? DataDir = null)
{
    public const double DefaultGameSeconds = 300;
}

/// <summary>What a monkey run saw: how much it played, and every promise the game broke.</summary>
public sealed record MonkeyReport(
    MonkeyOptions Options,
    long Frames,
    double ClockSeconds,
    TimeSpan Wall,
    int Actions,
    int Offers,
    int CoinsPickedUp,
    int MissionsPaid,
    int CashAtStart,
    int CashAtEnd,
    IReadOnlyList<Violation> Violations,
    IReadOnlyDictionary<string, int> ViolationCounts,
    IReadOnlyList<string> Errors,
    IReadOnlyDictionary<string, double> HeldFor,
    string LogPath)
{
    public int ViolationCount => ViolationCounts.Values.Sum();

    /// <summary>What the game's frames allocated after the first second, and the collections meanwhile.</summary>
    public string Allocations { get; init; } = "";

    public string Summary()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Monkey seed {Options.Seed}: {ClockSeconds:0.0} s of game time in {Frames} frames ({Wall.TotalSeconds:0.0} s wall), ");
        text.Append(CultureInfo.InvariantCulture, $"{Actions} actions, {Offers} offers, {CoinsPickedUp} coins, {MissionsPaid} missions paid, balance {CashAtStart} -> {CashAtEnd}.");
        text.AppendLine();
        if (HeldFor.Count > 0)
            text.AppendLine(CultureInfo.InvariantCulture, $"Truck held by {string.Join(", ", HeldFor.OrderByDescending(h => h.Value).Select(h => string.Create(CultureInfo.InvariantCulture, $"{h.Key} {h.Value:0} s")))}.");
        if (ViolationCount == 0)
        {
            text.AppendLine("No promise broken.");
        }
        else
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"{ViolationCount} broken: {string.Join(", ", ViolationCounts.Select(c => $"{c.Key} {c.Value}"))}.");
            foreach (var violation in Violations)
                text.AppendLine(violation.ToString());
        }
        foreach (var error in Errors)
            text.AppendLine(CultureInfo.InvariantCulture, $"Logged error: {error}");
        if (Allocations.Length > 0)
            text.AppendLine(CultureInfo.InvariantCulture, $"{Allocations} The frames' bytes leave out the monkey's own choices; the process's do not, nor its checks between frames.");
        text.Append(CultureInfo.InvariantCulture, $"Log: {LogPath}");
        return text.ToString();
    }
}

/// <summary>
/// Plays the game headless with a <see cref="MonkeyPlayer"/> for a length of game time, checking
/// <see cref="GameInvariants"/> after every frame. The game runs as the executable runs it: its
/// scenes, a settings file on disk, a log file, on a simulated clock.
/// </summary>
public static class MonkeyRun
{
    public const string LogFileName = "monkey.log";

    /// <summary>
    /// Plays and checks; throws <see cref="IOException"/> when the data folder cannot be used or a
    /// game is already running on it.
    /// </summary>
    public static MonkeyReport Run(MonkeyOptions options)
    {
        var fresh = options.DataDir is null;
        var dataDir = options.DataDir ?? Directory.CreateTempSubdirectory("skyhaul-monkey-").FullName;
        var paths = DataPaths.Resolve(dataDir);
        if (paths.TryCreateFolders() is { } problem)
            throw new IOException(problem);
        var logPath = Path.Combine(paths.LogDirectory, LogFileName);
        MonkeyReport report;
        // One data folder has one running game, and the monkey plays one.
        using (var folderLock = InstanceLock.Acquire(paths.DataDirectory))
        {
            if (folderLock.State == InstanceLockState.HeldByAnotherGame)
                throw new IOException($"the game is already running on the data folder {paths.DataDirectory}; give the monkey a folder of its own.");
            using var watch = new LogWatch(fresh ? null : logPath);
            report = Play(options, paths, watch, fresh ? "(not kept: give --data-dir to keep it)" : logPath);
        }
        if (fresh)
            Directory.Delete(dataDir, recursive: true);
        return report;
    }

    private static MonkeyReport Play(MonkeyOptions options, DataPaths paths, LogWatch watch, string logPath)
    {
        var clock = Stopwatch.StartNew();
        using var log = new EngineLog(watch);
        using var settings = SettingsStore.Open(paths.SettingsFile, log);
        var services = new HostServices(new UrlOpener(log, static _ => true), paths.PersistentDataDirectory)
        {
            InternetReachableOverride = false,
        };
        using var runtime = new Runtime(log, settings, services);
        GameScenes.Register(runtime);
        var host = new HeadlessHost(runtime, options.FrameTime);
        var hands = PlayerHands.Attach(runtime);
        var allocations = new FrameAllocations(driverBytes: () => hands.HandlerBytes);
        host.Allocations = allocations;
        var monkey = new MonkeyPlayer(runtime, hands, options.Seed);
        var checks = new GameInvariants(runtime, paths.SettingsFile, watch);
        watch.Clock = () => runtime.Time.RealTimeSinceStart;
        var offers = 0;
        var sceneLoads = 0;
        GameScenes.LoadFirst(runtime, sandbox: null);
        var cashAtStart = GameState.Capture(runtime).Cash;
        GameState? state = null;
        while (runtime.Time.RealTimeSinceStart < options.GameSeconds)
        {
            try
            {
                host.Step();
            }
            catch (Exception exception)
            {
                checks.FrameThrew(state, exception);
                break;
            }
            if (runtime.Scenes.LoadCount != sceneLoads && canvas_handler.instance is { } game)
            {
                // The offers are drawn at random too; from the seed, so that a seed plays the same game again.
                sceneLoads = runtime.Scenes.LoadCount;
                game.MissionRandom = new Random(unchecked((options.Seed * 7919) + sceneLoads));
            }
            offers += watch.NewOffers;
            state = GameState.Capture(runtime);
            checks.Check(state);
            monkey.Seen = state;
            if (runtime.Host.QuitRequested)
            {
                checks.Report(state.ClockSeconds, "quit", "the game quit, though the monkey never says yes to quitting");
                break;
            }
        }
        settings.Flush();
        if (GameInvariants.SettingsProblem(paths.SettingsFile) is { } problem && File.Exists(paths.SettingsFile))
            checks.Report(runtime.Time.RealTimeSinceStart, GameInvariants.SettingsRule, problem);
        return new MonkeyReport(
            options,
            runtime.Time.FrameCount,
            runtime.Time.RealTimeSinceStart,
            clock.Elapsed,
            monkey.Actions,
            offers,
            checks.Ledger.CoinsPickedUp,
            checks.Ledger.MissionsPaid,
            cashAtStart,
            state?.Cash ?? cashAtStart,
            [.. checks.Violations],
            new Dictionary<string, int>(checks.Counts),
            [.. checks.Errors],
            new Dictionary<string, double>(checks.HeldFor),
            logPath)
        {
            Allocations = allocations.Summary(),
        };
    }
}
