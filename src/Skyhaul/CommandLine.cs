/*
 * Turns the argument list into an immutable GameOptions record or a single error message; exactly
 * one of the two is non-null. Parse walks the arguments once from left to right, and each known
 * option replaces the record with a changed copy. The small parsers below it check one value each
 * and report a bad one by throwing FormatException, which Parse catches and returns as text. Rules
 * that span several options run after the loop, on the finished record, so the order in which
 * options are typed does not affect them.
 */
using System.Globalization;
using Skyhaul.Sdk.Ads;

namespace Skyhaul;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null means that no count was given; zero cannot stand for that or appear here, since
    /// PositiveInt rejects it.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>Game time a frame advances; null: 1/60 s headless, the measured time in a window.</summary>
    public double? FrameTime { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// The usage text repeats this default and the height by hand, so change them together.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? Screenshot { get; init; }
    public bool Stats { get; init; }
    public string? Sandbox { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    public string? Script { get; init; }
    public string? DumpState { get; init; }
    /// <summary>
    /// Nullable because 0 and negative numbers are valid seeds, so no number is free to mean "no
    /// monkey".
    /// </summary>
    public int? MonkeySeed { get; init; }
    /// <summary>
    /// Stays null when not given, which lets Parse tell an explicit length from the default and
    /// refuse it without --monkey.
    /// </summary>
    public double? GameSeconds { get; init; }
    public AdFill Ads { get; init; } = AdFill.Normal;
    public string? Feed { get; init; }
}

public static class CommandLine
{
    /// <summary>
    /// Written by hand, apart from the switch in Parse: a new option needs an entry in both. The
    /// indentation of the closing quotes is stripped from every line.
    /// </summary>
    public const string Usage = """
        Usage: skyhaul [options]

          --headless            run without a window on a simulated clock (needs --frames or --script)
          --frames N            run N frames, then exit
          --frame-time SECONDS  frame time of a headless run (default 1/60); in a window, every
                                frame advances the game by it, so that timed runs play alike
          --data-dir DIR        keep settings, logs and data under DIR
          --width W --height H  window size in pixels (default 1280x720)
          --fullscreen          start in full screen (F11 toggles)
          --screenshot FILE     with --frames: save the last frame as a PNG
          --stats               print what play allocated at exit (in a window: frame times too)
          --sandbox NAME        start a sandbox scene instead of the game
          --script FILE         play timed input from FILE (headless: runs until its end)
          --dump-state FILE     write the game's state as JSON to FILE at exit
          --monkey SEED         play headless at random with SEED, checking the game's promises
          --game-seconds N      how long the monkey plays (default 300)
          --ads MODE            test adverts: normal, nofill, offline or slow (default normal)
          --feed URL            take the cross-promotion feed from URL (http or https)
          --version             print the version and exit
          --help                show this text

        Exit codes: 0 done, 1 no window (for --monkey: a promise broke), 2 bad option or data folder,
        3 a script click missed, 4 the game is already running on this data folder.
        """;

    /// <summary>Parses the arguments; returns the options or a message saying what is wrong.</summary>
    public static (GameOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                // A following option is not taken as a value: "--frames --stats" reports that
                // --frames needs one. A single dash passes, so "--monkey -5" works, and so does an
                // empty string, which is left to the option's own check.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value.");
                // Advances the loop's own counter, so the value is not read again as an option.
                // With "--frames 10 --stats", i goes from 0 to 1 here and the loop moves on to 2.
                return args[++i];
            }
            try
            {
                // Names match exactly, including case. A repeated option overwrites the earlier
                // one: "--width 800 --width 1024" gives 1024.
                options = arg switch
                {
                    "--headless" => options with { Headless = true },
                    "--frames" => options with { Frames = PositiveInt(arg, Value()) },
                    "--frame-time" => options with { FrameTime = PositiveDouble(arg, Value()) },
                    "--data-dir" => options with { DataDir = Folder(arg, Value()) },
                    "--width" => options with { Width = WindowSide(arg, Value()) },
                    "--height" => options with { Height = WindowSide(arg, Value()) },
                    "--fullscreen" => options with { Fullscreen = true },
                    "--screenshot" => options with { Screenshot = Value() },
                    "--stats" => options with { Stats = true },
                    "--sandbox" => options with { Sandbox = SandboxName(Value()) },
                    "--ads" => options with { Ads = AdsMode(Value()) },
                    "--feed" => options with { Feed = Value() },
                    "--help" or "-h" => options with { ShowHelp = true },
                    "--version" => options with { ShowVersion = true },
                    "--script" => options with { Script = Value() },
                    "--dump-state" => options with { DumpState = Value() },
                    "--monkey" => options with { MonkeySeed = WholeNumber(arg, Value()) },
                    "--game-seconds" => options with { GameSeconds = PositiveDouble(arg, Value()) },
                    _ => throw new FormatException($"Unknown option '{arg}'."),
                };
            }
            catch (FormatException problem)
            {
                // The first bad argument ends parsing, and the options gathered so far are
                // dropped.
                return (null, problem.Message);
            }
        }
        if (options.Headless && options.Frames is null && options.Script is null)
            return (null, "--headless needs --frames N or --script FILE.");
        if (options.MonkeySeed is not null && options.Script is not null)
            return (null, "--monkey plays by itself; it takes no --script.");
        if (options.GameSeconds is not null && options.MonkeySeed is null)
            return (null, "--game-seconds goes with --monkey SEED.");
        // Tested before the headless rule, so a headless script run with --screenshot but no
        // --frames gets this message first.
        if (options.Screenshot is not null && options.Frames is null)
            return (null, "--screenshot needs --frames N.");
        if (options.Screenshot is not null && options.Headless)
            return (null, "--screenshot needs a window; a --headless run draws nothing.");
        return (options, null);
    }

    /// <summary>No display is this large; X aborts on sizes past its limits long before.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// PositiveInt runs first, so 0 or "abc" gets its message; only a valid number that is too
    /// large, such as 16385, gets the one here. 16384 itself passes.
    /// </summary>
    private static int WindowSide(string option, string text) =>
        PositiveInt(option, text) is var side and <= MaxWindowSide
            ? side
            : throw new FormatException($"{option} takes a number of pixels from 1 to {MaxWindowSide}, not '{text}'.");

    // An empty folder name would silently mean the player's own folders.
    private static string Folder(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new FormatException($"{option} needs a folder name, not an empty one.") : text;

    /// <summary>
    /// Looked up while parsing, so a mistyped name fails here with the list of known ones. The name
    /// is kept as typed; the entry found is not.
    /// </summary>
    private static string SandboxName(string name) =>
        Game.Scenes.Sandboxes.SandboxRegistry.Find(name) is not null
            ? name
            : throw new FormatException($"There is no sandbox '{name}'; there are: {Game.Scenes.Sandboxes.SandboxRegistry.Names}.");

    private static AdFill AdsMode(string text) =>
        AdNetworkOptions.TryParseFill(text, out var fill)
            ? fill
            : throw new FormatException($"--ads takes one of {string.Join(", ", AdNetworkOptions.FillNames)}, not '{text}'.");

    /// <summary>
    /// NumberStyles.None accepts digits alone, so "+5", " 5" and "1,000" fail. A number too large
    /// for an int fails the parse as well and gets the same message.
    /// </summary>
    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new FormatException($"{option} takes a whole number above 0, not '{text}'.");

    /// <summary>
    /// Unlike PositiveInt, this allows a sign and zero: "-7", "+7" and "0" all pass.
    /// </summary>
    private static int WholeNumber(string option, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{option} takes a whole number, not '{text}'.");

    /// <summary>
    /// The invariant culture reads "0.5" alike on every system and refuses "0,5"; exponents such as
    /// "1e-3" are allowed. NaN fails the comparison with 0, while "Infinity" passes it and is
    /// stopped only by IsFinite.
    /// </summary>
    private static double PositiveDouble(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 && double.IsFinite(value)
            ? value
            : throw new FormatException($"{option} takes a number of seconds above 0, not '{text}'.");
}
