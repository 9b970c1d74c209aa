using System.Numerics;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using static Skyhaul.Game.Scenes.Missions.Steering;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>
/// Drives the truck along the streets to a goal as a careful player would: slowing for corners and
/// for the stop, backing round when the goal is behind, and backing off a kerb it is pushing against.
/// </summary>
internal sealed class StreetDriver(StreetRouter router, EngineLog log, string who)
{
    /// <summary>Cruising speed on the streets, units per second.</summary>
    public float CruiseSpeed = 16f;

    private List<Vector3> _route = [];
    private Vector3? _routeFor;
    private bool _reversing;
    private float _stuckFor;
    private double _backOffUntil;

    public PilotControls DriveTo(Transform truck, PhysicsBody body, Vector3 goal, Vector3? arriveAlong, double now, float deltaTime)
    {
        var at = truck.Position;
        if (_routeFor != goal)
        {
            _routeFor = goal;
            _route = router.Route(at, truck.Forward, goal, arriveAlong);
            log.Info($"{who}: route of {_route.Count} points to {goal}");
        }
        while (_route.Count > 1 && FlatDistance(at, _route[0]) < 9f)
            _route.RemoveAt(0);
        var target = _route[0];
        var distance = FlatDistance(at, target);
        var last = _route.Count == 1;
        var error = HeadingError(truck.Forward, target - at);
        var speed = Vector3.Dot(body.Velocity, truck.Forward);

        var wanted = CruiseSpeed * Math.Clamp(1.2f - (MathF.Abs(error) / 1.2f), 0.3f, 1f);
        if (last)
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * 3f * MathF.Max(distance - 1.5f, 0f)));
        else
        {
            var turn = MathF.Abs(HeadingError(target - at, _route[1] - target));
            if (turn > 0.6f)
                wanted = MathF.Min(wanted, 5f + (MathF.Max(distance - 10f, 0f) * 0.6f));
        }
        if (last && distance < 2.5f)
            return new PilotControls(0f, speed > 0.3f ? -1f : 0f, 0f);
        return SteerTowards(error, speed, wanted, now, deltaTime);
    }

    /// <summary>Forwards towards the target; with the target well behind, backs round first, as in a three-point turn.</summary>
    public PilotControls SteerTowards(float error, float speed, float wanted, double now, float deltaTime)
    {
        // Pushing against a kerb or a parapet: back off for a moment, steering the other way.
        _stuckFor = wanted > 3f && MathF.Abs(speed) < 0.4f && !_reversing ? _stuckFor + deltaTime : 0f;
        if (_stuckFor > 2f)
            _backOffUntil = now + 1.5;
        if (now < _backOffUntil)
            return new PilotControls(-MathF.Sign(error), -0.8f, 0f);
        if (MathF.Abs(error) > 1.9f || (_reversing && MathF.Abs(error) > 1.1f))
        {
            _reversing = true;
            return new PilotControls(-MathF.Sign(error), speed > 0.5f ? -1f : -0.6f, 0f);
        }
        _reversing = false;
        var throttle = speed < wanted - 1f ? 1f : speed > wanted + 1.5f && speed > 0.5f ? -1f : 0.2f;
        return new PilotControls(Math.Clamp(error * 2f, -1f, 1f), throttle, 0f);
    }
}
