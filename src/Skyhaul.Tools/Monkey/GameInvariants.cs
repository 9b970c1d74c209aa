using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skyhaul.Engine;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Tools.State;

namespace Skyhaul.Tools.Monkey;

/// <summary>One broken promise: when (the game's clock, pauses included), which rule, and what was seen.</summary>
public sealed record Violation(double ClockSeconds, string Rule, string Message)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{ClockSeconds,8:0.00} s  {Rule}: {Message}");
}

/// <summary>
/// The promises the game keeps to a player, checked after every frame:
/// <list type="bullet">
/// <item>the truck is held only while something holds it (a panel, the garage, a mission stop, an
/// empty tank or a respawn), is let go within a few frames of the last of them ending, and the holds
/// that end by themselves do end;</item>
/// <item>at most one mission offer shows, never while a mission runs or its end window shows, and
/// at most one mission is in the world;</item>
/// <item>the balance never falls and rises only by what coins and missions pay (<see cref="BalanceLedger"/>);</item>
/// <item>a reset (its key or its button) leaves the truck upright, and free unless something holds it;</item>
/// <item>the settings file always parses as an object of whole numbers;</item>
/// <item>no exception reaches the log.</item>
/// </list>
/// A broken rule is reported once for each time it breaks, not on every frame it stays broken.
/// </summary>
public sealed class GameInvariants
{
    public const string HeldRule = "held";
    public const string HoldEndsRule = "hold ends";
    public const string OfferRule = "offers";
    public const string BalanceRule = "balance";
    public const string ResetRule = "reset";
    public const string SettingsRule = "settings";
    public const string ExceptionRule = "exception";

    /// <summary>Frames the truck may stay held after its last hold ended: the release lands in the next frame or so.</summary>
    public const int HeldGraceFrames = 3;

    /// <summary>Frames after a reset at which the truck must stand upright and free.</summary>
    public const int ResetFrames = 3;

    /// <summary>A picked-up coin vanishes within this distance of the truck; one hidden farther away was not picked up.</summary>
    private const float PickUpReach = 8f;

    /// <summary>The holds that end by themselves, and the scaled seconds each may last at most.</summary>
    private static readonly (string What, double Seconds, Func<GameState, bool> Lasts)[] SelfEndingHolds =
    [
        ("the black screen of a respawn", 2.5, static s => s.Shows("blackScreen")),
        ("the loading panel", 5.0, static s => s.Shows("LoadingPanel")),
        ("a mission's end without its end window", 3.0, static s => s.Mission.CopyInWorld && !s.Mission.Running && !s.Mission.EndWindowShown),
        // The gauge reads 0 % a tick (1 s) before the tank's last tick stops the truck, and the panel follows 1 s later.
        ("an empty tank without the fuel panel", 3.5, static s => s.Fuel == 0 && !s.Shows("fuelEndPanel")),
        ("a passenger's walk", 120.0, static s => s.Mission.PassengerWalking),
    ];

    private static readonly JsonDocumentOptions StrictJson = new();

    private readonly Runtime _runtime;
    private readonly string? _settingsPath;
    private readonly LogWatch _log;
    private readonly BalanceLedger _ledger = new();
    private readonly List<Violation> _violations = [];
    private readonly Dictionary<string, int> _counts = [];
    private readonly List<string> _errors = [];
    private readonly double?[] _selfEndingSince = new double?[SelfEndingHolds.Length];
    private readonly HashSet<string> _templateNames = [];
    private List<(SceneObject Coin, bool WasActive)> _coins = [];
    private int _sceneLoads = -1;
    private GameState? _previous;
    private int _heldWithoutHoldFrames;
    private bool _offerBroken;
    private bool _copiesBroken;
    private DateTime _settingsWritten;
    private int? _framesSinceReset;
    private readonly Dictionary<string, double> _heldFor = [];

    public GameInvariants(Runtime runtime, string? settingsPath, LogWatch log)
    {
        _runtime = runtime;
        _settingsPath = settingsPath;
        _log = log;
    }

    /// <summary>The first violations, in order; <see cref="Counts"/> has them all by rule.</summary>
    public IReadOnlyList<Violation> Violations => _violations;

    public IReadOnlyDictionary<string, int> Counts => _counts;

    public int ViolationCount => _counts.Values.Sum();

    /// <summary>Error lines of the log that were not exceptions, kept for the report.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public BalanceLedger Ledger => _ledger;

    /// <summary>Seconds of the game's clock the truck spent held, by what held it: what the run put the holds through.</summary>
    public IReadOnlyDictionary<string, double> HeldFor => _heldFor;

    /// <summary>Why the truck may be held in this state, or null when nothing holds it.</summary>
    public static string? HoldReason(GameState state)
    {
        if (state.TimeScale == 0 || state.Shows("Pause_Panel") || state.Shows("Quit_Panel") || state.Shows("fuelEndPanel") ||
            state.Shows("LoadingPanel") || state.Shows("loading_advert_panel"))
            return "a panel";
        if (state.Shows("VehicleSelectionPanel"))
            return "the garage";
        if (state.Mission.PassengerWalking || (state.Mission.CopyInWorld && !state.Mission.Running))
            return "a mission stop";
        if (state.Fuel == 0)
            return "an empty tank";
        if (state.Shows("blackScreen"))
            return "a respawn";
        return null;
    }

    public void Check(GameState state)
    {
        if (_runtime.Scenes.LoadCount != _sceneLoads)
            SceneLoaded();
        CheckHeld(state);
        CheckSelfEndingHolds(state);
        CheckReset(state);
        CheckOffers(state);
        CheckBalance(state);
        CheckSettings(state);
        CheckLog(state);
        _previous = state;
    }

    /// <summary>The frame itself threw, which the engine should have caught and logged.</summary>
    public void FrameThrew(GameState? state, Exception exception) =>
        Report(state?.ClockSeconds ?? _runtime.Time.RealTimeSinceStart, ExceptionRule, $"the frame threw {exception.GetType().Name}: {exception.Message}");

    /// <summary>Records a broken rule seen by the caller (the game quitting by itself, for one).</summary>
    public void Report(double clockSeconds, string rule, string message)
    {
        _counts[rule] = _counts.GetValueOrDefault(rule) + 1;
        if (_violations.Count < 100)
            _violations.Add(new Violation(clockSeconds, rule, message));
    }

    private void SceneLoaded()
    {
        _sceneLoads = _runtime.Scenes.LoadCount;
        _coins = [];
        foreach (var found in _runtime.AllObjects())
        {
            if (found.Tag == GameplayScene.CoinTag)
                _coins.Add((found, found.ActiveInScene));
        }
        _templateNames.Clear();
        foreach (var template in canvas_handler.instance?.mission_Templates ?? [])
            _templateNames.Add(template.Name);
        _ledger.MissionForgotten();
        _previous = null;
        Array.Clear(_selfEndingSince);
        _framesSinceReset = null;
        // Told after the game's own listener, so the check sees the truck as the reset left it.
        _runtime.FindIncludingInactive("ResetButton")?.GetComponent<Button>()?.Clicked.AddListener(() => _framesSinceReset = 0);
    }

    private void CheckReset(GameState state)
    {
        if (_framesSinceReset is not { } frames)
            return;
        _framesSinceReset = frames + 1;
        if (_framesSinceReset < ResetFrames)
            return;
        _framesSinceReset = null;
        if (state.Truck is not { } truck)
            return;
        if (!truck.Upright)
            Report(state.ClockSeconds, ResetRule, $"the truck is not upright {ResetFrames} frames after a reset ({Describe(state, truck)})");
        else if (truck.Held && HoldReason(state) is null)
            Report(state.ClockSeconds, ResetRule, $"the truck is still held {ResetFrames} frames after a reset ({Describe(state, truck)})");
    }

    private void CheckHeld(GameState state)
    {
        var reason = HoldReason(state);
        if (state.Truck is { Held: true } && reason is not null && _previous is not null)
            _heldFor[reason] = _heldFor.GetValueOrDefault(reason) + (state.ClockSeconds - _previous.ClockSeconds);
        if (state.Truck is not { Held: true } truck || reason is not null)
        {
            _heldWithoutHoldFrames = 0;
            return;
        }
        if (++_heldWithoutHoldFrames == HeldGraceFrames + 1)
        {
            Report(state.ClockSeconds, HeldRule, string.Create(CultureInfo.InvariantCulture,
                $"the truck is held with nothing holding it ({Describe(state, truck)})"));
        }
    }

    private void CheckSelfEndingHolds(GameState state)
    {
        for (var i = 0; i < SelfEndingHolds.Length; i++)
        {
            var (what, limit, lasts) = SelfEndingHolds[i];
            if (!lasts(state))
            {
                _selfEndingSince[i] = null;
                continue;
            }
            _selfEndingSince[i] ??= state.Time;
            if (state.Time - _selfEndingSince[i] > limit)
            {
                Report(state.ClockSeconds, HoldEndsRule, string.Create(CultureInfo.InvariantCulture,
                    $"{what} has lasted more than {limit} s (panels: {string.Join(", ", state.Panels)})"));
                // Once reported, the same hold is not reported again however long it goes on.
                _selfEndingSince[i] = double.PositiveInfinity;
            }
        }
    }

    private void CheckOffers(GameState state)
    {
        var mission = state.Mission;
        var problem = mission.OfferShown && (mission.Running || mission.EndWindowShown || mission.CopyInWorld)
            ? $"mission {mission.Number} is offered while {(mission.Running ? "a mission runs" : "a mission's end window is due or shows")}"
            : _log.NewOffers > 1 || (_log.NewOffers == 1 && _previous is { Mission.OfferShown: true } && mission.OfferShown)
                ? "a second offer came while one was showing"
                : null;
        if (problem is not null && !_offerBroken)
            Report(state.ClockSeconds, OfferRule, problem);
        _offerBroken = problem is not null;

        var copies = 0;
        foreach (var root in _runtime.RootObjects)
        {
            if (root.ActiveInScene && _templateNames.Contains(root.Name))
                copies++;
        }
        if (copies > 1 && !_copiesBroken)
            Report(state.ClockSeconds, OfferRule, $"{copies} missions are in the world at once");
        _copiesBroken = copies > 1;
    }

    private void CheckBalance(GameState state)
    {
        var truckAt = state.Truck is { } truck ? new Vector3(truck.Position[0], truck.Position[1], truck.Position[2]) : (Vector3?)null;
        for (var i = 0; i < _coins.Count; i++)
        {
            var (coin, wasActive) = _coins[i];
            var active = coin.ActiveInScene;
            if (wasActive && !active && !coin.IsDestroyed && truckAt is { } at && Vector3.Distance(at, coin.Transform.Position) < PickUpReach)
                _ledger.CoinPickedUp(state.Time);
            _coins[i] = (coin, active);
        }
        if (_previous is { Mission.Running: true } && !state.Mission.Running && state.Mission.CopyInWorld)
            _ledger.MissionEnded();
        string? problem = null;
        if (_previous is { Mission.Completed: null } && state.Mission.Completed is { } completed)
            problem = _ledger.MissionJudged(completed);
        problem ??= _ledger.Balance(state.Cash, state.Time);
        if (problem is not null)
            Report(state.ClockSeconds, BalanceRule, problem);
    }

    private void CheckSettings(GameState state)
    {
        if (_settingsPath is null || !File.Exists(_settingsPath))
            return;
        var written = File.GetLastWriteTimeUtc(_settingsPath);
        if (written == _settingsWritten)
            return;
        _settingsWritten = written;
        if (SettingsProblem(_settingsPath) is { } problem)
            Report(state.ClockSeconds, SettingsRule, problem);
    }

    /// <summary>What keeps the file from being an object of whole numbers, or null if it is one.</summary>
    public static string? SettingsProblem(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path), StrictJson);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return $"{path} does not hold a JSON object";
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out _))
                    return $"{path}: \"{property.Name}\" is {property.Value.GetRawText()}, not a whole number";
            }
            return null;
        }
        catch (JsonException problem)
        {
            return $"{path} does not parse: {problem.Message}";
        }
        catch (IOException)
        {
            // Replaced between the look and the read: the next change is read again.
            return null;
        }
    }

    private void CheckLog(GameState state)
    {
        foreach (var line in _log.NewErrors)
        {
            if (LogWatch.IsException(line))
                Report(state.ClockSeconds, ExceptionRule, line.Split('\n')[0]);
            else if (_errors.Count < 100)
                _errors.Add(line);
        }
        _log.Taken();
    }

    private static string Describe(GameState state, TruckState truck) => string.Create(CultureInfo.InvariantCulture,
        $"{truck.Mode}, wings {(truck.Wings ? "out" : "in")}, at {truck.Position[0]:0.0} {truck.Position[1]:0.0} {truck.Position[2]:0.0}, panels: {string.Join(", ", state.Panels)}, mission running: {state.Mission.Running}");
}
