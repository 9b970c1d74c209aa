/*
 * Checks that options survive a restart and that damaged files fall back to defaults. Run stands
 * for one start of the game: it builds a new in-memory host, opens the settings file, hands both
 * to the test and closes them again. The file in the temporary folder is the only thing two runs
 * share, so a value seen in the second must have been saved and loaded. Tests of bad files write
 * the text first and then do a single run.
 */
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Core;
using Skyhaul.Game.Options;
using Skyhaul.Testing;
using Keys = Skyhaul.Game.Options.PlayerOptions.Keys;

namespace Skyhaul.Game.Tests.Options;

/// <summary>The options file as a player meets it across runs: what was chosen comes back, and a bad file never stops the game.</summary>
public sealed class PlayerOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each has its own folder and options
    /// file.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string OptionsFile => _folder.File(DataPaths.OptionsFileName);

    public void Dispose() => _folder.Dispose();

    /// <summary>One run of the game on the options file: a fresh runtime that opens it, then closes.</summary>
    private void Run(Action<HeadlessHost, PlayerOptions> play)
    {
        using var host = HeadlessHost.CreateInMemory();
        // The store logs to this host, which lets tests find its messages in LogLines. Being
        // declared last, it is disposed before the host it depends on.
        using var store = SettingsStore.Open(OptionsFile, host.Runtime.Log);
        play(host, PlayerOptions.Open(host.Runtime, store));
    }

    [Fact]
    public void Every_kind_of_option_applies_at_once_and_comes_back_at_the_next_start()
    {
        Run((host, options) =>
        {
            options.Set(Keys.WindowMode, (int)WindowMode.Fullscreen);
            options.Set(Keys.WindowWidth, 1600);
            options.Set(Keys.FrameRateCap, 120);
            options.Set(Keys.UiScale, 90);
            options.Set(Keys.Fog, 0);
            options.Set(Keys.MusicVolume, 40);
            options.Set(Keys.DeadZone, 30);
            options.Set(Keys.InvertPitch, 1);
            var bindings = host.Runtime.Input.Bindings!;
            bindings.BindKey(bindings.IndexOf("steer_left"), 0, Key.J, swap: false);
            // X is in use by wings_quick, so the binding needs a swap. Boost's second slot was
            // empty, and that emptiness goes to wings_quick, which the second run reads as None.
            bindings.BindButton(bindings.IndexOf("boost"), 1, PadButton.X, swap: true);
            Assert.Equal(WindowMode.Fullscreen, host.Runtime.Host.Display.Mode);
            // Options hold whole percents while the audio bus takes a fraction: 40 becomes 0.4.
            // The UI scale and the dead zone convert alike, 90 to 0.9 and 30 to 0.3.
            Assert.Equal(0.4f, AudioSystem.Of(host.Runtime).BusVolume(SoundBus.Music));
        });

        Run((host, options) =>
        {
            var display = host.Runtime.Host.Display;
            Assert.Equal((WindowMode.Fullscreen, 1600, 120, 0.9f, false), (display.Mode, display.WindowWidth, display.FrameRateCap, display.UiScale, display.Fog));
            Assert.Equal(0.4f, AudioSystem.Of(host.Runtime).BusVolume(SoundBus.Music));
            Assert.Equal(0.3f, host.Runtime.Input.StickDeadZone);
            Check(options.InvertFlightPitch, "The flight pitch stays inverted.");
            var bindings = host.Runtime.Input.Bindings!;
            Assert.Equal(Key.J, bindings.KeyOf(bindings.IndexOf("steer_left"), 0));
            Assert.Equal(PadButton.X, bindings.ButtonOf(bindings.IndexOf("boost"), 1));
            Assert.Equal(PadButton.None, bindings.ButtonOf(bindings.IndexOf("wings_quick"), 0));
        });
    }

    [Fact]
    public void Full_screen_by_the_window_key_is_kept_too()
    {
        Run((host, _) =>
        {
            // Sets the mode on the display itself, bypassing the options; the Changed call is what
            // announces it, and the new mode must still reach the file.
            host.Runtime.Host.Display.Mode = WindowMode.Borderless;
            host.Runtime.Host.Display.Changed();
        });
        Run((host, options) => Assert.Equal((int)WindowMode.Borderless, options[Keys.WindowMode]));
    }

    /// <summary>
    /// Both files hold three bad values and one good one: too large in the first, negative in the
    /// second, which also ends in a trailing comma that must be tolerated. A cap of 45 is refused
    /// in each and becomes 60, the volume returns to 100, and fog keeps its valid 0.
    /// </summary>
    [Theory]
    [InlineData("{\"display.frame_rate_cap\": 45, \"sound.master_percent\": 250, \"controls.steer_left.key1\": 9999, \"graphics.fog\": 0}")]
    [InlineData("{\"display.frame_rate_cap\": 45, \"sound.master_percent\": -1, \"controls.steer_left.key1\": -3, \"graphics.fog\": 0,}")]
    public void Out_of_range_values_take_their_defaults_with_a_line_each_and_the_rest_loads(string file)
    {
        File.WriteAllText(OptionsFile, file);
        Run((host, options) =>
        {
            Assert.Equal((60, 100, 0), (options[Keys.FrameRateCap], options[Keys.MasterVolume], options[Keys.Fog]));
            Assert.Equal(Key.A, host.Runtime.Input.Bindings!.KeyOf(0, 0));
            var lines = host.LogLines!.Lines;
            // Exactly one line may name each refused key, neither none nor a repeat.
            Assert.Single(lines, line => line.Contains("display.frame_rate_cap", StringComparison.Ordinal));
            Assert.Single(lines, line => line.Contains("sound.master_percent", StringComparison.Ordinal));
            Assert.Single(lines, line => line.Contains("controls.steer_left.key1", StringComparison.Ordinal));
        });
    }

    /// <summary>
    /// Three ways to be unreadable: text cut off inside a name, nothing but NUL characters, and
    /// valid JSON whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"display.vsync\": 0, \"sound.master")]
    [InlineData("\u0000\u0000\u0000")]
    [InlineData("[1, 2]")]
    public void A_corrupt_or_truncated_file_is_set_aside_and_the_defaults_used(string file)
    {
        File.WriteAllText(OptionsFile, file);
        Run((host, options) =>
        {
            // Nothing is rescued from a broken file: even the readable vsync of 0 in the first
            // case gives way to its default.
            Assert.All(options.All, option => Assert.Equal(option.Default, option.Current));
            Check(host.Runtime.Host.Display.VSync, "The default vsync is on.");
        });
        // The bad file is kept under a new name, and one start leaves exactly one such copy.
        Assert.Single(Directory.GetFiles(_folder.Path, DataPaths.OptionsFileName + ".corrupt-*"));
    }

    private static void Check(bool condition, string sentence) => Assert.True(condition, sentence);
}
