/*
 * Holds the current value of each option in a table of OptionValue entries, and carries changes to
 * the display, audio and input objects and to the settings store. Creation fills the table, loads
 * and applies the stored values, and only then listens for changes made elsewhere. After that Set
 * is the usual way in: it checks, stores and applies one value. Key bindings live in KeyBindings,
 * and are just copied to and from the store here. Of and Open share one GetOrCreate slot per
 * runtime, so Open has to run before the first Of for the file to be used.
 */
using Skyhaul.Engine;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Storage;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Options;

/// <summary>
/// The player's desktop options — display, graphics, sound, controls, camera — kept in a file of
/// their own beside the game's settings, with the same write guarantees. Every value is checked
/// when it loads: one that is unknown or out of range takes its default, with one log line. A
/// change applies to the running game at once and is saved at once.
/// </summary>
public sealed class PlayerOptions
{
    /// <summary>
    /// Passed to the frame-rate option as its list of choices, so a number in between, such as 90,
    /// is not allowed even though it lies between that option's limits.
    /// </summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, 0];

    /// <summary>Window sizes offered, smallest first; the screen lists the ones that fit the monitor.</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
        [(1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    private readonly Runtime _runtime;
    private readonly ISettingsStore _store;
    private readonly Dictionary<string, OptionValue> _values = [];
    /// <summary>
    /// True while Apply announces its own change, so that SaveDisplay can tell it from a change
    /// that began in the window.
    /// </summary>
    private bool _applyingDisplay;

    private PlayerOptions(Runtime runtime, ISettingsStore store)
    {
        _runtime = runtime;
        _store = store;
        foreach (var value in Values())
            _values[value.Key] = value;
        // Loads before the two subscriptions below. LoadBindings binds slot by slot, and a save
        // set off by the first bind would write the defaults of the later slots over what the
        // store holds for them.
        Load();
        runtime.Host.Display.ChangedEvent += SaveDisplay;
        GameControls.Install(runtime).Changed += SaveBindings;
    }

    /// <summary>The options of a runtime: those opened from a file by <see cref="Open"/>, else defaults kept in memory.</summary>
    public static PlayerOptions Of(Runtime runtime) =>
        runtime.Services.GetOrCreate(runtime, static r => new PlayerOptions(r, SettingsStore.InMemory()));

    /// <summary>Loads the options from <paramref name="store"/> and applies them; call before the first scene loads.</summary>
    public static PlayerOptions Open(Runtime runtime, ISettingsStore store) =>
        runtime.Services.GetOrCreate((runtime, store), static args => new PlayerOptions(args.runtime, args.store));

    /// <summary>
    /// A key that is not in the table throws; use the constants in Keys.
    /// </summary>
    public int this[string key] => _values[key].Current;

    public OptionValue Value(string key) => _values[key];

    public IEnumerable<OptionValue> All => _values.Values;

    /// <summary>
    /// A signed factor, with the sign carrying the inversion: 150 percent with InvertOrbit at 1
    /// gives -1.5.
    /// </summary>
    public float OrbitSensitivity => this[Keys.OrbitSensitivity] / 100f * (this[Keys.InvertOrbit] == 1 ? -1f : 1f);

    public bool InvertFlightPitch => this[Keys.InvertPitch] == 1;

    public float FollowDistanceScale => this[Keys.FollowDistance] / 100f;

    /// <summary>Sets an option (clamped to what it allows), applies it and saves it.</summary>
    public void Set(string key, int value)
    {
        var option = _values[key];
        // For a range this clamps, so a window width of 500 becomes 640. For a list of choices it
        // falls back to the default instead, so a frame-rate cap of 90 becomes 60.
        var checkedValue = option.Allows(value) ? value : option.Nearest(value);
        // An unchanged value is neither stored nor applied again, which spares the display a
        // needless Changed call.
        if (checkedValue == option.Current)
            return;
        // Current has to be set before Apply, which reads the value back through the indexer.
        option.Current = checkedValue;
        _store.SetInt(key, checkedValue);
        Apply(key);
    }

    /// <summary>What the command line asked of the window, where it asked anything, wins over the file.</summary>
    public void TakeWindowFromCommandLine(int width, int height, bool fullscreen, int defaultWidth, int defaultHeight)
    {
        // A size equal to the defaults counts as not asked for. If either number differs both are
        // set, so 1280 × 800 against defaults of 1280 × 720 stores the pair. As this goes through
        // Set, the size is saved for later runs too.
        if (width != defaultWidth || height != defaultHeight)
        {
            Set(Keys.WindowWidth, width);
            Set(Keys.WindowHeight, height);
        }
        // Without the flag the stored mode is left alone; it does not force a window.
        if (fullscreen)
            Set(Keys.WindowMode, (int)WindowMode.Borderless);
    }

    /// <summary>Low settings that suit a machine drawing without a graphics card.</summary>
    public void UseSoftwarePreset()
    {
        // These go through Set as well, so they replace the player's own four values in the store.
        Set(Keys.DrawDistance, 70);
        Set(Keys.Shadows, 0);
        Set(Keys.Fog, 1);
        Set(Keys.Particles, 50);
    }

    /// <summary>
    /// Covers the bindings alone: the dead zone, steering sensitivity and inversion options keep
    /// their values. Saving is left to SaveBindings, through the Changed event.
    /// </summary>
    public void ResetControls() => GameControls.Install(_runtime).ResetToDefaults();

    private void Load()
    {
        foreach (var option in _values.Values)
        {
            var stored = _store.GetInt(option.Key, option.Default);
            if (option.Allows(stored))
            {
                option.Current = stored;
            }
            else
            {
                // The default is used but not written back, so the bad value stays in the store,
                // and is logged at each load, until Set or SaveDisplay writes that option.
                _runtime.Log.Warning($"Option {option.Key} = {stored} is out of range; using {option.Default}");
                option.Current = option.Default;
            }
        }
        LoadBindings();
        foreach (var option in _values.Values)
            Apply(option.Key);
    }

    /// <summary>
    /// Pushes one value to the object that uses it, turning percentages into factors (70 becomes
    /// 0.7). Display cases break, to reach the Changed call at the end; audio and input cases
    /// return, as they have nothing to announce. Options with no case, such as InvertPitch and
    /// FollowDistance, are read through this class when needed, so they have nothing to push.
    /// </summary>
    private void Apply(string key)
    {
        var display = _runtime.Host.Display;
        var audio = AudioSystem.Of(_runtime);
        var input = _runtime.Input;
        switch (key)
        {
            case Keys.WindowWidth: display.WindowWidth = this[key]; break;
            case Keys.WindowHeight: display.WindowHeight = this[key]; break;
            case Keys.WindowMode: display.Mode = (WindowMode)this[key]; break;
            case Keys.VSync: display.VSync = this[key] == 1; break;
            case Keys.FrameRateCap: display.FrameRateCap = this[key]; break;
            case Keys.UiScale: display.UiScale = this[key] / 100f; break;
            case Keys.DrawDistance: display.DrawDistanceScale = this[key] / 100f; break;
            case Keys.Shadows: display.Shadows = this[key] == 1; break;
            case Keys.Fog: display.Fog = this[key] == 1; break;
            case Keys.Particles: display.ParticleAmount = this[key] / 100f; break;
            case Keys.MasterVolume: audio.MasterVolume = this[key] / 100f; return;
            case Keys.MusicVolume: audio.SetBusVolume(SoundBus.Music, this[key] / 100f); return;
            case Keys.EffectsVolume: audio.SetBusVolume(SoundBus.Effects, this[key] / 100f); return;
            case Keys.DeadZone: input.StickDeadZone = this[key] / 100f; return;
            case Keys.SteeringSensitivity: input.SteeringSensitivity = this[key] / 100f; return;
            default: return;
        }
        // Without the flag, the display's event would lead back into SaveDisplay for a value that
        // Set has already stored.
        _applyingDisplay = true;
        display.Changed();
        _applyingDisplay = false;
    }

    // The window changed by itself (F11): keep the mode it ended in.
    private void SaveDisplay()
    {
        if (_applyingDisplay)
            return;
        var mode = (int)_runtime.Host.Display.Mode;
        // Writes Current and the store directly instead of calling Set, which would apply the mode
        // and announce a display change from inside the handler for one. Only the mode is kept;
        // the stored width and height stay as they were.
        _values[Keys.WindowMode].Current = mode;
        _store.SetInt(Keys.WindowMode, mode);
    }

    private void LoadBindings()
    {
        var bindings = GameControls.Install(_runtime);
        for (var i = 0; i < bindings.Actions.Count; i++)
        {
            var id = bindings.Actions[i].Id;
            for (var slot = 0; slot < KeyBindings.Slots; slot++)
            {
                // The fallback is what the slot holds at this moment, so a binding absent from the
                // store keeps its present key or button.
                var key = _store.GetInt(BindingKey(id, "key", slot), (int)bindings.KeyOf(i, slot));
                var button = _store.GetInt(BindingKey(id, "pad", slot), (int)bindings.ButtonOf(i, slot));
                // Count is an exclusive upper bound, checked before the cast. Binding uses swap:
                // true because the stored layout may give this action a key that another still
                // holds by default; with swap: false that bind would be refused and the player's
                // layout would be lost.
                if (key is >= 0 and < (int)Key.Count)
                    bindings.BindKey(i, slot, (Key)key, swap: true);
                else
                    _runtime.Log.Warning($"Option {BindingKey(id, "key", slot)} = {key} is no key; keeping {bindings.KeyOf(i, slot)}");
                if (button is >= 0 and < (int)PadButton.Count)
                    bindings.BindButton(i, slot, (PadButton)button, swap: true);
                else
                    _runtime.Log.Warning($"Option {BindingKey(id, "pad", slot)} = {button} is no pad button; keeping {bindings.ButtonOf(i, slot)}");
            }
        }
    }

    /// <summary>
    /// Writes out each slot of each action instead of one entry, because a swap changes two actions
    /// at once.
    /// </summary>
    private void SaveBindings()
    {
        var bindings = GameControls.Install(_runtime);
        for (var i = 0; i < bindings.Actions.Count; i++)
        {
            var id = bindings.Actions[i].Id;
            for (var slot = 0; slot < KeyBindings.Slots; slot++)
            {
                _store.SetInt(BindingKey(id, "key", slot), (int)bindings.KeyOf(i, slot));
                _store.SetInt(BindingKey(id, "pad", slot), (int)bindings.ButtonOf(i, slot));
            }
        }
    }

    /// <summary>
    /// Slots count from 0 in code and from 1 in the store, so slot 0 of the keys ends in "key1".
    /// The action's Id is part of the name, so changing an Id cuts it off from its saved bindings.
    /// </summary>
    private static string BindingKey(string action, string kind, int slot) => $"controls.{action}.{kind}{slot + 1}";

    /// <summary>
    /// The numbers are default, minimum and maximum, in that order. A default must itself be
    /// allowed, since Load and Nearest fall back on it unchecked. The window limits are wider than
    /// WindowSizes, so a size from the command line need not be on that list.
    /// </summary>
    private static IEnumerable<OptionValue> Values() =>
    [
        new(Keys.WindowWidth, 1280, 640, 7680),
        new(Keys.WindowHeight, 720, 360, 4320),
        new(Keys.WindowMode, 0, 0, 2),
        new(Keys.VSync, 1, 0, 1),
        new(Keys.FrameRateCap, 60, 0, 120, FrameRateCaps),
        new(Keys.UiScale, 100, 60, 100),
        new(Keys.DrawDistance, 100, 50, 150),
        new(Keys.Shadows, 1, 0, 1),
        new(Keys.Fog, 1, 0, 1),
        new(Keys.Particles, 100, 0, 100),
        new(Keys.MasterVolume, 100, 0, 100),
        new(Keys.MusicVolume, 100, 0, 100),
        new(Keys.EffectsVolume, 100, 0, 100),
        new(Keys.DeadZone, 20, 0, 50),
        new(Keys.SteeringSensitivity, 100, 50, 200),
        new(Keys.InvertPitch, 0, 0, 1),
        new(Keys.OrbitSensitivity, 100, 25, 300),
        new(Keys.InvertOrbit, 0, 0, 1),
        new(Keys.FollowDistance, 100, 60, 200),
    ];

    /// <summary>The names the options have in the file.</summary>
    public static class Keys
    {
        /// <summary>
        /// These strings are the stored names: changing one makes the saved value unreachable, and
        /// the option starts from its default. Names ending in _percent hold whole percentages,
        /// which are divided by 100 where they are used.
        /// </summary>
        public const string WindowWidth = "display.window_width";
        public const string WindowHeight = "display.window_height";
        public const string WindowMode = "display.window_mode";
        public const string VSync = "display.vsync";
        public const string FrameRateCap = "display.frame_rate_cap";
        public const string UiScale = "display.ui_scale_percent";
        public const string DrawDistance = "graphics.drawing_distance_percent";
        public const string Shadows = "graphics.shadows";
        public const string Fog = "graphics.fog";
        public const string Particles = "graphics.particles_percent";
        public const string MasterVolume = "sound.master_percent";
        public const string MusicVolume = "sound.music_percent";
        public const string EffectsVolume = "sound.effects_percent";
        public const string DeadZone = "controls.stick_dead_zone_percent";
        public const string SteeringSensitivity = "controls.steering_sensitivity_percent";
        public const string InvertPitch = "controls.invert_flight_pitch";
        public const string OrbitSensitivity = "camera.orbit_sensitivity_percent";
        public const string InvertOrbit = "camera.invert_orbit";
        public const string FollowDistance = "camera.follow_distance_percent";
    }
}

/// <summary>One option: its name in the file, its default and what it allows.</summary>
public sealed class OptionValue(string key, int defaultValue, int minimum, int maximum, int[]? choices = null)
{
    public string Key { get; } = key;
    public int Default { get; } = defaultValue;
    public int Minimum { get; } = minimum;
    public int Maximum { get; } = maximum;

    /// <summary>The only values allowed, where the option is a list rather than a range.</summary>
    public int[]? Choices { get; } = choices;

    /// <summary>
    /// The setter neither checks, stores nor applies; PlayerOptions does that around it, so other
    /// code should go through Set.
    /// </summary>
    public int Current { get; internal set; } = defaultValue;

    /// <summary>
    /// When Choices is given it alone decides, and Minimum and Maximum are not consulted.
    /// </summary>
    public bool Allows(int value) => Choices is null ? value >= Minimum && value <= Maximum : Array.IndexOf(Choices, value) >= 0;

    /// <summary>
    /// With a list this gives the default, not the closest entry: 119 for the frame-rate cap gives
    /// 60, not 120.
    /// </summary>
    public int Nearest(int value) => Choices is null ? Math.Clamp(value, Minimum, Maximum) : Default;
}
