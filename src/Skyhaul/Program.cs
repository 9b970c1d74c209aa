/*
 * Turns the command line into help or version text, a monkey run, a headless run or a windowed
 * game. The two game runs share one set-up: the run files come first, because the crash handler,
 * host services and runtime are built from their paths, log and settings, and the scenes are
 * registered before the first one loads. The using declarations dispose in reverse order, so the
 * window and runtime go before the options store, and the run files go last.
 */
using Skyhaul;
using Skyhaul.Desktop;
using Skyhaul.Engine;
using Skyhaul.Engine.Host;
using Skyhaul.Game;
using Skyhaul.Game.Options;
using Skyhaul.Game.Scenes.Content;
using Skyhaul.Tools.Monkey;
using Skyhaul.Tools.Play;

var (options, error) = CommandLine.Parse(args);
if (options is null)
{
    Console.Error.WriteLine($"skyhaul: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine($"skyhaul {BuildInfo.Version}");
    return 0;
}

if (options.MonkeySeed is { } seed)
{
    try
    {
        var report = MonkeyRun.Run(new MonkeyOptions(seed, options.GameSeconds ?? MonkeyOptions.DefaultGameSeconds, options.FrameTime ?? HeadlessRun.HeadlessFrameTime, options.DataDir));
        Console.WriteLine(report.Summary());
        return report.ViolationCount == 0 ? 0 : 1;
    }
    catch (IOException problem)
    {
        Console.Error.WriteLine($"skyhaul: {problem.Message}");
        return RunFiles.ExitAlreadyRunning;
    }
}

// Prepared before the run files are opened, so a bad script ends with exit code 2 before the data
// folder is locked.
var (play, scriptError) = PlaySession.Prepare(options.Script, options.DumpState);
if (play is null)
{
    Console.Error.WriteLine($"skyhaul: {scriptError}");
    return 2;
}

var (files, filesExitCode) = RunFiles.Open(options.DataDir, Console.Error);
if (files is null)
    return filesExitCode;
using var runFiles = files;
var (paths, log, settings) = (files.Paths, files.Log, files.Settings);
var crashNotice = new CrashNotice(Path.Combine(paths.LogDirectory, EngineLog.FileName), Console.Error);
// The callback reads the notice's Window only when it runs, so a crash before the window opens
// gives just the line on standard error. Settings are flushed first, so that step does not wait on
// the window.
CrashLog.Install(log, () =>
{
    settings.Flush();
    crashNotice.Show();
});
var host = new HostServices(new UrlOpener(log), paths.PersistentDataDirectory)
{
    ScreenWidth = options.Width,
    ScreenHeight = options.Height,
};
using var optionsStore = files.OpenStore(paths.OptionsFile);
using var quitSignals = QuitSignals.Register(host.Quit, log);
log.Info($"Skyhaul started on the data folder {paths.DataDirectory}.");
using var runtime = new Runtime(log, settings, host);
var defaults = new GameOptions();
PlayerOptions.Open(runtime, optionsStore).TakeWindowFromCommandLine(options.Width, options.Height, options.Fullscreen, defaults.Width, defaults.Height);
Skyhaul.Game.Ads.AdServices.Install(runtime, options.Ads, paths.DataDirectory, steppedClock: options.Headless);
runtime.Services.Set(new Skyhaul.Game.CrossPromo.CrossPromoOptions { FeedUrl = options.Feed });
GameScenes.Register(runtime);

if (options.Headless)
    return play.Finish(runtime, HeadlessRun.Run(runtime, options, play), Console.Error);

// The size comes from host.Display, read after the player options are opened, and not straight
// from the command line.
using var window = DesktopHost.TryOpen(runtime, new DesktopOptions
{
    Width = host.Display.WindowWidth,
    Height = host.Display.WindowHeight,
    Frames = options.Frames,
    ScreenshotPath = options.Screenshot,
    Stats = options.Stats,
    FixedFrameSeconds = options.FrameTime,
    ScreenshotDirectory = paths.ScreenshotDirectory,
    Icon = Icons.Game(64),
}, Console.Error);
if (window is null)
    return 1;
crashNotice.Window = window;
play.Attach(runtime);
GameScenes.LoadFirst(runtime, options.Sandbox);
return play.Finish(runtime, window.Run(), Console.Error);
