using System.Globalization;
using System.Numerics;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Game.Core;
using Skyhaul.Game.Truck;
using Skyhaul.Vehicles;
using static Skyhaul.Game.Scenes.Missions.Steering;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>
/// Flies a ring course as a player would: drives to the start of the take-off run, lines up, runs up on
/// the wheels and puts the wings out, then follows a smooth line through the rings, aiming a little
/// ahead along it, and heads for a finish target once the rings are through.
/// </summary>
internal sealed class CoursePilot(IReadOnlyList<Vector3> course, StreetDriver driver, EngineLog log, string who)
{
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

    /// <summary>The bank a full sideways stick asks for.</summary>
    private const float MaxAskedBank = 80f * MathF.PI / 180f;

    private readonly CoursePath _path = PathFor(course);
    private bool _wingsOut;
    private bool _liningUp;

    public PilotControls Fly(canvas_handler game, SceneObject truck, PhysicsBody body, ControlsSwitcher cs, SceneObject mission, double now, float deltaTime)
    {
        var at = truck.Transform.Position;
        var target = NextTarget(mission, at);
        if (target is null)
            return PilotControls.Idle;
        var airborne = cs.currentControl == Control.Aeroplane && at.Y > 2.5f;
        if (!airborne)
            return TakeOff(game, truck.Transform, body, now, deltaTime);
        if (!_path.Finished && RingsLeft(mission))
        {
            _path.Track(at);
            target = _path.Ahead(MathF.Max(MinLookAhead, body.Velocity.Length() * LookAheadSeconds));
        }
        return FlyTowards(truck.Transform, body, truck.GetComponent<AircraftController>()!, target.Value);
    }

    /// <summary>Drive to the start of the take-off run, then out with the wings and full throttle along it.</summary>
    private PilotControls TakeOff(canvas_handler game, Transform truck, PhysicsBody body, double now, float deltaTime)
    {
        var at = truck.Position;
        var first = course[0] with { Y = 0f };
        var along = Vector3.Normalize((course[1] - course[0]) with { Y = 0f });
        if (_wingsOut)
        {
            var runwayEnd = first + (along * 40f);
            return new PilotControls(Math.Clamp(HeadingError(truck.Forward, runwayEnd - at) * 2f, -0.3f, 0.3f), 1f, 0f);
        }
        var runwayStart = first - (along * 140f);
        // Once at the runway, the truck lines up there even if turning round carries it back a little,
        // then runs up on its wheels, which steer it straighter than the folded-down wings would.
        var toFirst = Vector3.Dot(first - (at with { Y = 0f }), along);
        var fromFirst = (at with { Y = 0f }) - first;
        var offLine = MathF.Abs((fromFirst.X * along.Z) - (fromFirst.Z * along.X));
        _liningUp = FlatDistance(at, runwayStart) < 35f || (_liningUp && toFirst > 60f && offLine < 20f);
        if (!_liningUp)
            return driver.DriveTo(truck, body, runwayStart, arriveAlong: null, now, deltaTime);
        var speed = Vector3.Dot(body.Velocity, truck.Forward);
        var aligned = Vector3.Dot(truck.Forward, along) > 0.95f;
        if (aligned && speed > WingsOutSpeed)
        {
            game.Fly();
            _wingsOut = true;
            log.Info(string.Create(CultureInfo.InvariantCulture, $"{who} at {now:0.0} s: wings out"));
            return new PilotControls(0f, 1f, 0f);
        }
        var aheadOnLine = first - (along * MathF.Max(toFirst - 40f, 0f));
        return driver.SteerTowards(HeadingError(truck.Forward, aheadOnLine - at), speed, aligned ? WingsOutSpeed + 4f : 5f, now, deltaTime);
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

    private static bool RingsLeft(SceneObject mission) =>
        mission.Transform.Children.Any(c => c.Object.ActiveSelf && c.Object.Tag == MissionTemplates.RingTag);

    /// <summary>The first ring still to fly through, or the finish once they are all through, or nothing when the mission is done.</summary>
    private static Vector3? NextTarget(SceneObject mission, Vector3 from)
    {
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

    private static PilotControls FlyTowards(Transform truck, PhysicsBody body, AircraftController plane, Vector3 target)
    {
        var at = truck.Position;
        // Steering for where the heading will be a moment from now, so the bank comes off before the ring, not after.
        var error = HeadingError(truck.Forward, target - at) - (body.AngularVelocity.Y * 0.45f);
        var bank = Math.Clamp(error * 2.5f, -1f, 1f);
        var distance = MathF.Max(FlatDistance(at, target), 15f);
        // The throttle opens with any push of the stick, so the stick stays pushed: up to climb, down to
        // dive, chosen by the height still to gain and the rate of climb already reached.
        var wantedRate = Math.Clamp((target.Y - at.Y) * 0.8f, -8f, 8f) * MathF.Min(1f, 40f / distance);
        var push = Math.Clamp((wantedRate - body.Velocity.Y) * 0.3f, -1f, 1f);
        var vertical = MathF.Sign(push) * MathF.Max(MathF.Abs(push), 0.85f);
        // Pushing the nose down in a bank swings it out of the turn; there the stick is let go instead.
        if (vertical < 0f && MathF.Abs(plane.RollAngle) > BankWithoutPush)
            vertical = 0f;
        return new PilotControls(bank / MaxAskedBank, vertical, 0f);
    }
}
