using System.Globalization;
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Game.Core;
using Skyhaul.Game.Missions;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Truck;
using Skyhaul.Vehicles;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>
/// Plays one mission as a player would, through the HUD's axes and buttons: presses play, takes the
/// mission when it is offered, drives the streets to its stops or takes off and flies its course,
/// and continues from the end window. It logs each stage with the game time, for measuring.
/// </summary>
public sealed class MissionAutopilot : Component
{
    public int MissionNo;

    /// <summary>Cruising speed on the streets, units per second.</summary>
    public float DriveSpeed = 16f;

    private const float DegreesPerRadian = 180f / MathF.PI;
    private const float MaxAskedAngle = 80f / DegreesPerRadian;

    private AxisSource _steer = null!;
    private AxisSource _vertical = null!;
    // The handbrake stays on until the HUD's release request, so the autopilot stops with the foot brake only.
    private AxisSource _brake = null!;
    private StreetRouter _router = null!;
    private MissionCourses _courses = null!;
    private List<Vector3> _route = [];
    private Stage _stage;
    private double _stageStart;
    private double _missionStart;
    private double _missionTime;
    private bool _continued;
    private Vector3? _routeFor;

    private enum Stage
    {
        Menu,
        WaitingForHud,
        Offered,
        Running,
        Ended,
        Done,
    }

    protected override void OnCreated()
    {
        var city = CityGenerator.Generate(Gameplay.GameplayScene.DefaultCitySeed);
        _router = new StreetRouter(city);
        _courses = new MissionCourses(city);
        _steer = Runtime.Input.CreateSource(InputState.Horizontal);
        _vertical = Runtime.Input.CreateSource(InputState.Vertical);
        _brake = Runtime.Input.CreateSource(InputState.Fire1);
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
    }

    protected override void OnDestroyed()
    {
        Runtime.Input.RemoveSource(_steer);
        Runtime.Input.RemoveSource(_vertical);
        Runtime.Input.RemoveSource(_brake);
    }

    private double Now => Runtime.Time.TimeSinceStart;

    private void Enter(Stage stage, string what)
    {
        _stage = stage;
        _stageStart = Now;
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autopilot {MissionNo} at {Now:0.0} s: {what}"));
    }

    protected override void OnFrame()
    {
        var game = canvas_handler.instance;
        if (game is null)
            return;
        switch (_stage)
        {
            case Stage.Menu when Now > 1.0:
                game.Play();
                Enter(Stage.WaitingForHud, "play pressed");
                break;
            case Stage.WaitingForHud when game.mission_Assign_panel is { ActiveSelf: true }:
                // The game's own first offer, turned into the mission asked for.
                game.Mission_Assign_Fn(MissionNo);
                Enter(Stage.Offered, "mission offered");
                break;
            case Stage.Offered when Now - _stageStart > 2.0:
                game.GO();
                _missionStart = Now;
                Enter(Stage.Running, "mission accepted");
                break;
            case Stage.Running:
                if (!game.mission_continue)
                {
                    Hold(0f, 0f, 0f);
                    _missionTime = Now - _missionStart;
                    Enter(Stage.Ended, "mission over");
                    break;
                }
                Play(game);
                break;
            case Stage.Ended when game.MissionEndWindow is { ActiveSelf: true } || game.MissionEndWindowFail is { ActiveSelf: true }:
                var outcome = game.MissionEndWindow is { ActiveSelf: true } ? "complete" : "failed";
                Enter(Stage.Done, string.Create(CultureInfo.InvariantCulture, $"mission {outcome} after {_missionTime:0.0} s"));
                break;
            case Stage.Done when Now - _stageStart > 3.0 && !_continued:
                _continued = true;
                game.Continue();
                Runtime.Log.Info($"Autopilot {MissionNo}: continued");
                break;
        }
    }

    private void Play(canvas_handler game)
    {
        if (game.Player is not { } truck || game.CS is not { } cs || truck.GetComponent<PhysicsBody>() is not { } body)
            return;
        var mission = game.CurrentMission;
        if (mission?.GetComponent<MissionHandler>() is { } handler)
        {
            var point = handler.PickPoint is { Object.ActiveSelf: true } ? handler.PickPoint : handler.DropPoint;
            if (handler.CalculateDistance || point is null || !point.Object.ActiveSelf || body.IsKinematic)
            {
                Hold(0f, 0f, 0f);
                return;
            }
            DriveTo(truck, body, StopOf(point), arriveAlong: point.Transform.Forward);
            return;
        }
        if (mission?.GetComponentInChildren<ActivateTrigger>() is { } end)
        {
            DriveTo(truck, body, StopOf(end), arriveAlong: end.Transform.Forward);
            return;
        }
        Fly(game, truck, body, cs, mission);
    }

    /// <summary>Where the truck is meant to stop for a point: a pick-up's DropPos, an end point's PickPos.</summary>
    private static Vector3 StopOf(ActivateTrigger point) =>
        (point.EndPoint ? point.PickPos : point.DropPos)?.Position ?? point.Transform.Position;

    private void DriveTo(SceneObject truck, PhysicsBody body, Vector3 goal, Vector3? arriveAlong)
    {
        var at = truck.Transform.Position;
        if (_routeFor != goal)
        {
            _routeFor = goal;
            _route = _router.Route(at, truck.Transform.Forward, goal, arriveAlong);
            Runtime.Log.Info($"Autopilot {MissionNo}: route of {_route.Count} points to {goal}");
        }
        while (_route.Count > 1 && FlatDistance(at, _route[0]) < 9f)
            _route.RemoveAt(0);
        var target = _route[0];
        var distance = FlatDistance(at, target);
        var last = _route.Count == 1;
        var error = HeadingError(truck.Transform.Forward, target - at);
        var speed = Vector3.Dot(body.Velocity, truck.Transform.Forward);

        var wanted = DriveSpeed * Math.Clamp(1.2f - (MathF.Abs(error) / 1.2f), 0.3f, 1f);
        if (last)
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * 3f * MathF.Max(distance - 1.5f, 0f)));
        else if (_route.Count > 1)
        {
            var turn = MathF.Abs(HeadingError(target - at, _route[1] - target));
            if (turn > 0.6f)
                wanted = MathF.Min(wanted, 5f + (MathF.Max(distance - 10f, 0f) * 0.6f));
        }
        if (last && distance < 2.5f)
        {
            Hold(0f, speed > 0.3f ? -1f : 0f, 0f);
            return;
        }
        SteerTowards(error, speed, wanted);
    }

    /// <summary>Forwards towards the target; with the target well behind, backs round first, as in a three-point turn.</summary>
    private void SteerTowards(float error, float speed, float wanted)
    {
        // Pushing against a kerb or a parapet: back off for a moment, steering the other way.
        _stuckFor = wanted > 3f && MathF.Abs(speed) < 0.4f && !_reversing ? _stuckFor + Time.DeltaTime : 0f;
        if (_stuckFor > 2f)
            _backOffUntil = Now + 1.5;
        if (Now < _backOffUntil)
        {
            Hold(-MathF.Sign(error), -0.8f, 0f);
            return;
        }
        if (MathF.Abs(error) > 1.9f || (_reversing && MathF.Abs(error) > 1.1f))
        {
            _reversing = true;
            Hold(-MathF.Sign(error), speed > 0.5f ? -1f : -0.6f, 0f);
            return;
        }
        _reversing = false;
        var throttle = speed < wanted - 1f ? 1f : speed > wanted + 1.5f && speed > 0.5f ? -1f : 0.2f;
        Hold(Math.Clamp(error * 2f, -1f, 1f), throttle, 0f);
    }

    private bool _reversing;
    private float _stuckFor;
    private double _backOffUntil;

    private bool _wingsOut;
    private bool _liningUp;
    private CoursePath? _path;

    /// <summary>
    /// How far along the course line the pilot aims, in seconds of flight: the bank takes about a second to
    /// build and the nose as long again to swing round, so a bend is begun well before its first ring.
    /// </summary>
    private const float LookAheadSeconds = 1.8f;
    private const float MinLookAhead = 25f;

    /// <summary>Speed on the take-off run, units per second, at which the wings go out: well past the switch to flight.</summary>
    private const float WingsOutSpeed = 14f;

    /// <summary>Bank, in radians, beyond which the pilot no longer pushes the stick down.</summary>
    private const float BankWithoutPush = 0.35f;

    private void Fly(canvas_handler game, SceneObject truck, PhysicsBody body, ControlsSwitcher cs, SceneObject? mission)
    {
        var target = NextTarget(mission, truck.Transform.Position);
        if (target is null)
        {
            Hold(0f, 0f, 0f);
            return;
        }
        var course = _courses.Course(MissionNo);
        var at = truck.Transform.Position;
        var airborne = cs.currentControl == Control.Aeroplane && at.Y > 2.5f;
        if (!airborne)
        {
            // Drive to the start of the take-off run, then out with the wings and full throttle along it.
            var along = Vector3.Normalize((course[1] - course[0]) with { Y = 0f });
            var runwayStart = (course[0] with { Y = 0f }) - (along * 140f);
            if (!_wingsOut)
            {
                // Once at the runway, the truck lines up there even if turning round carries it back a little,
                // then runs up on its wheels, which steer it straighter than the folded-down wings would.
                var toFirst = Vector3.Dot((course[0] with { Y = 0f }) - (at with { Y = 0f }), along);
                var fromFirst = (at - course[0]) with { Y = 0f };
                var offLine = MathF.Abs((fromFirst.X * along.Z) - (fromFirst.Z * along.X));
                _liningUp = FlatDistance(at, runwayStart) < 35f || (_liningUp && toFirst > 60f && offLine < 20f);
                var speed = Vector3.Dot(body.Velocity, truck.Transform.Forward);
                var aligned = Vector3.Dot(truck.Transform.Forward, along) > 0.95f;
                if (_liningUp && aligned && speed > WingsOutSpeed)
                {
                    game.Fly();
                    _wingsOut = true;
                    Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autopilot {MissionNo} at {Now:0.0} s: wings out"));
                }
                else if (_liningUp)
                {
                    var aheadOnLine = (course[0] with { Y = 0f }) - (along * MathF.Max(toFirst - 40f, 0f));
                    SteerTowards(HeadingError(truck.Transform.Forward, aheadOnLine - at), speed, aligned ? WingsOutSpeed + 4f : 5f);
                    return;
                }
                else
                {
                    DriveTo(truck, body, runwayStart, arriveAlong: null);
                    return;
                }
            }
            var runwayEnd = (course[0] with { Y = 0f }) + (along * 40f);
            Hold(Math.Clamp(HeadingError(truck.Transform.Forward, runwayEnd - at) * 2f, -0.3f, 0.3f), 1f, 0f);
            return;
        }
        _path ??= PathFor(course);
        if (!_path.Finished && CourseRingsLeft(mission))
        {
            _path.Track(at);
            target = _path.Ahead(MathF.Max(MinLookAhead, body.Velocity.Length() * LookAheadSeconds));
        }
        FlyTowards(truck, body, truck.GetComponent<AircraftController>()!, target.Value);
    }

    /// <summary>
    /// The line to fly: from the take-off run through every ring, then straight on for a while, so the
    /// look-ahead past the last ring still points the way the course went.
    /// </summary>
    private static CoursePath PathFor(IReadOnlyList<Vector3> course)
    {
        var start = Vector3.Normalize((course[1] - course[0]) with { Y = 0f });
        var end = Vector3.Normalize((course[^1] - course[^2]) with { Y = 0f });
        return new CoursePath([(course[0] with { Y = 3f }) - (start * 60f), .. course, course[^1] + (end * 80f)]);
    }

    private static bool CourseRingsLeft(SceneObject? mission) =>
        mission is not null && mission.Transform.Children.Any(c => c.Object.ActiveSelf && c.Object.Tag == MissionTemplates.RingTag);

    private static Vector3? NextTarget(SceneObject? mission, Vector3 from)
    {
        if (mission is null)
            return null;
        var children = mission.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (child.ActiveSelf && child.Tag == MissionTemplates.RingTag)
                return child.Transform.Position;
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (child.ActiveSelf && child.Tag == MissionTemplates.WinsTag)
            {
                // Over the roofs until the square is near, then down a gentle slope to just above it.
                var finish = child.Transform.Position;
                return finish + new Vector3(0f, 12f + Math.Clamp((FlatDistance(from, finish) - 40f) * 0.4f, 0f, 45f), 0f);
            }
        }
        return null;
    }

    private void FlyTowards(SceneObject truck, PhysicsBody body, AircraftController plane, Vector3 target)
    {
        var at = truck.Transform.Position;
        var forward = truck.Transform.Forward;
        // Steering for where the heading will be a moment from now, so the bank comes off before the ring, not after.
        var error = HeadingError(forward, target - at) - (body.AngularVelocity.Y * 0.45f);
        var bank = Math.Clamp(error * 2.5f, -1f, 1f);
        var distance = MathF.Max(FlatDistance(at, target), 15f);
        var climbRate = body.Velocity.Y;
        // The throttle opens with any push of the stick, so the stick stays pushed: up to climb, down to
        // dive, chosen by the height still to gain and the rate of climb already reached.
        var wantedRate = Math.Clamp((target.Y - at.Y) * 0.8f, -8f, 8f) * MathF.Min(1f, 40f / distance);
        var push = Math.Clamp((wantedRate - climbRate) * 0.3f, -1f, 1f);
        var vertical = MathF.Sign(push) * MathF.Max(MathF.Abs(push), 0.85f);
        // Pushing the nose down in a bank swings it out of the turn; there the stick is let go instead.
        if (vertical < 0f && MathF.Abs(plane.RollAngle) > BankWithoutPush)
            vertical = 0f;
        Hold(bank / MaxAskedAngle, vertical, 0f);
    }

    private void Hold(float steer, float vertical, float brake)
    {
        _steer.Value = steer;
        _vertical.Value = vertical;
        _brake.Value = brake;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Signed angle in radians from <paramref name="forward"/> to <paramref name="towards"/> about the vertical, positive to the right.</summary>
    private static float HeadingError(Vector3 forward, Vector3 towards) =>
        MathF.Atan2((forward.Z * towards.X) - (forward.X * towards.Z), (forward.X * towards.X) + (forward.Z * towards.Z));
}
