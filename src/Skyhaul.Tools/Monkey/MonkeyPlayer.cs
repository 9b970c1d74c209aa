using System.Globalization;
using Skyhaul.Engine;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Scenes.Missions;
using Skyhaul.Tools.Play;
using Skyhaul.Tools.State;

namespace Skyhaul.Tools.Monkey;

/// <summary>
/// Plays at random through a pair of <see cref="PlayerHands"/>, the same way a script does: every
/// so often it drives (accelerate, brake, steer, handbrake for a while), taps a key of the controls
/// table (wings, reset, camera, pause, back, the menu and offer keys), holds boost, clicks a shown
/// button or holds one down (pedals, garage, offers, end windows, panels), or lets go of everything.
/// A mission offer on screen is answered more often than not, and most missions taken get a hand
/// from the mission autopilot's steering on the sticks (with a random key or click now and then),
/// so that missions also get finished. Now and then it only drives for a few minutes, which a
/// tank lasts, so that it also runs out of fuel. It never answers yes to quitting, the one way out of the
/// game. The same seed plays the same game.
/// </summary>
public sealed class MonkeyPlayer
{
    private static readonly Key[] DriveKeys = [Key.W, Key.S, Key.A, Key.D, Key.Space];

    private static readonly Key[] TapKeys =
    [
        Key.E, Key.E, Key.F, Key.R, Key.R, Key.C, Key.P, Key.P, Key.Escape, Key.Escape, Key.Enter, Key.Enter,
        Key.G, Key.X, Key.N, Key.M, Key.Q, Key.Backspace, Key.Left, Key.Up,
    ];

    /// <summary>Buttons the monkey leaves alone: saying yes to quitting ends the run.</summary>
    private static readonly HashSet<string> Untouchable = ["QuitYesButton"];

    private readonly Runtime _runtime;
    private readonly PlayerHands _hands;
    private readonly Random _random;
    private readonly List<Button> _shown = [];
    private readonly List<(double Until, Key Key)> _heldKeys = [];
    private readonly List<(double Until, int Finger)> _heldFingers = [];
    private double _nextDecision;
    private CityLayout? _city;
    private MissionSteering? _helping;
    private bool _missionWasRunning;
    private double _onlyDrivingUntil;

    public MonkeyPlayer(Runtime runtime, PlayerHands hands, int seed)
    {
        _runtime = runtime;
        _hands = hands;
        _random = new Random(seed);
        hands.FrameStarting += Play;
    }

    public int Actions { get; private set; }

    /// <summary>The state after the last frame, for the choices of the next one.</summary>
    public GameState? Seen { get; set; }

    private void Play(double now)
    {
        LetGoOfWhatIsDue(now);
        LendMissionsAHand();
        if (now < _nextDecision)
            return;
        _nextDecision = now + 0.1 + (_random.NextDouble() * 1.4);
        if (_helping is not null && _random.NextDouble() < 0.9)
            return;
        Actions++;
        if (now < _onlyDrivingUntil)
        {
            Drive(now);
            return;
        }
        if (_helping is null && Seen is { Truck: not null, Mission.Running: false } && _random.NextDouble() < 0.01)
        {
            // A tank lasts two minutes of driving; this long without a stop it runs dry.
            _onlyDrivingUntil = now + 150;
            Say("only drives for a while");
            LetGoOfEverything();
            Drive(now);
            return;
        }
        if (Seen is { Mission.OfferShown: true } && _random.NextDouble() < 0.5)
        {
            AnswerOffer();
            return;
        }
        switch (_random.Next(_helping is null ? 100 : 60) + (_helping is null ? 0 : 40))
        {
            case < 40:
                Drive(now);
                break;
            case < 65:
                Tap(TapKeys[_random.Next(TapKeys.Length)], now);
                break;
            case < 70:
                Hold(Key.LeftShift, now, 0.5 + (_random.NextDouble() * 2.5));
                break;
            case < 85:
                ClickSomething();
                break;
            case < 95:
                HoldSomething(now);
                break;
            default:
                LetGoOfEverything();
                break;
        }
    }

    /// <summary>As a mission starts, most of the time, steers it to its end with the autopilot's steering until it is over.</summary>
    private void LendMissionsAHand()
    {
        var running = Seen is { Mission.Running: true };
        if (running && !_missionWasRunning && _random.NextDouble() < 0.7)
        {
            Say($"lends mission {Seen!.Mission.Number} a hand");
            foreach (var key in DriveKeys)
                Release(key);
            _city ??= SharedCities.Layout(GameplayScene.DefaultCitySeed);
            _helping = new MissionSteering(_city, Seen.Mission.Number, _runtime.Log, "Monkey");
        }
        _missionWasRunning = running;
        if (!running && _helping is not null)
        {
            _helping = null;
            Tilt(PilotControls.Idle);
        }
        if (_helping is not null && canvas_handler.instance is { } game)
            Tilt(_helping.Controls(game, _runtime.Time.TimeSinceStart, _runtime.Time.DeltaTime));
    }

    private void Tilt(PilotControls controls)
    {
        _hands.Stick(InputState.Horizontal, controls.Steer);
        _hands.Stick(InputState.Vertical, controls.Vertical);
        _hands.Stick(InputState.Fire1, controls.Brake);
    }

    /// <summary>Drives for a while: mostly forwards, now and then backwards, with a turn and a touch of handbrake.</summary>
    private void Drive(double now)
    {
        foreach (var key in DriveKeys)
            Release(key);
        var seconds = 0.5 + (_random.NextDouble() * 4.0);
        var pedal = _random.Next(10);
        if (pedal < 7)
            Hold(Key.W, now, seconds);
        else if (pedal < 9)
            Hold(Key.S, now, seconds);
        var steer = _random.Next(3);
        if (steer == 1)
            Hold(Key.A, now, seconds * _random.NextDouble());
        else if (steer == 2)
            Hold(Key.D, now, seconds * _random.NextDouble());
        if (_random.Next(10) == 0)
            Hold(Key.Space, now, 0.2 + _random.NextDouble());
    }

    private void Tap(Key key, double now) => Hold(key, now, PlayScript.TapSeconds);

    private void Hold(Key key, double now, double seconds)
    {
        Say(seconds <= PlayScript.TapSeconds ? $"tap {key}" : string.Create(CultureInfo.InvariantCulture, $"down {key} for {seconds:0.0} s"));
        _hands.Down(key);
        _heldKeys.RemoveAll(held => held.Key == key);
        _heldKeys.Add((now + seconds, key));
    }

    private void Release(Key key)
    {
        _hands.Up(key);
        _heldKeys.RemoveAll(held => held.Key == key);
    }

    private void AnswerOffer()
    {
        var offer = canvas_handler.instance?.mission_Assign_panel;
        if (offer is null)
            return;
        var buttons = offer.GetComponentsInChildren<Button>();
        // Taking the offer more often than declining it, so that missions get played.
        buttons.Sort(static (a, b) => string.CompareOrdinal(a.Object.Name, b.Object.Name));
        var shown = buttons.FindAll(_hands.Reaches);
        if (shown.Count == 0)
            return;
        var take = shown.Find(static b => b.Object.Name.StartsWith("Go", StringComparison.OrdinalIgnoreCase) || b.Object.Name.Contains("Take", StringComparison.OrdinalIgnoreCase));
        Click(take is not null && _random.NextDouble() < 0.75 ? take : shown[_random.Next(shown.Count)]);
    }

    private void ClickSomething()
    {
        if (PickShownButton() is { } button)
            Click(button);
    }

    private void Click(Button button)
    {
        Say($"click {button.Object.Name}");
        _hands.Click(button);
    }

    private void Say(string what) => _runtime.Log.Info("Monkey: " + what);

    private void HoldSomething(double now)
    {
        if (PickShownButton() is { } button)
        {
            Say($"press {button.Object.Name}");
            _heldFingers.Add((now + 0.2 + (_random.NextDouble() * 3.0), _hands.Touch(button)));
        }
    }

    private Button? PickShownButton()
    {
        _shown.Clear();
        foreach (var found in _runtime.AllObjects(includeInactive: false))
        {
            if (found.GetComponent<Button>() is { } button && !Untouchable.Contains(found.Name) && _hands.Reaches(button))
                _shown.Add(button);
        }
        return _shown.Count == 0 ? null : _shown[_random.Next(_shown.Count)];
    }

    private void LetGoOfWhatIsDue(double now)
    {
        for (var i = _heldKeys.Count - 1; i >= 0; i--)
        {
            if (_heldKeys[i].Until <= now)
            {
                _hands.Up(_heldKeys[i].Key);
                _heldKeys.RemoveAt(i);
            }
        }
        for (var i = _heldFingers.Count - 1; i >= 0; i--)
        {
            if (_heldFingers[i].Until <= now)
            {
                _hands.Lift(_heldFingers[i].Finger);
                _heldFingers.RemoveAt(i);
            }
        }
    }

    private void LetGoOfEverything()
    {
        Say("let go of everything");
        _hands.ReleaseKeys();
        _hands.LiftAll();
        _heldKeys.Clear();
        _heldFingers.Clear();
    }
}
