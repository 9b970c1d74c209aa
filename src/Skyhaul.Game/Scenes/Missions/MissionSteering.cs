using System.Numerics;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Game.Core;
using Skyhaul.Game.Missions;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Truck;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>
/// What to hold to play the running mission, frame by frame: drive the streets to its next stop, or
/// take off and fly its course. The mission autopilot plays a whole mission with it; the monkey test
/// lends it a hand now and then so that missions get finished.
/// </summary>
internal sealed class MissionSteering
{
    private readonly StreetDriver _driver;
    private readonly CoursePilot? _pilot;

    public MissionSteering(CityLayout city, int missionNo, EngineLog log, string who)
    {
        _driver = new StreetDriver(new StreetRouter(city), log, who);
        var course = new MissionCourses(city).Course(missionNo);
        if (course.Count > 1)
            _pilot = new CoursePilot(course, _driver, log, who);
    }

    public PilotControls Controls(canvas_handler game, double now, float deltaTime)
    {
        if (game.Player is not { } truck || game.CS is not { } cs || truck.GetComponent<PhysicsBody>() is not { } body ||
            game.CurrentMission is not { } mission)
            return PilotControls.Idle;
        if (mission.GetComponent<MissionHandler>() is { } handler)
        {
            var point = handler.PickPoint is { Object.ActiveSelf: true } ? handler.PickPoint : handler.DropPoint;
            if (handler.CalculateDistance || point is null || !point.Object.ActiveSelf || body.IsKinematic)
                return PilotControls.Idle;
            return _driver.DriveTo(truck.Transform, body, StopOf(point), arriveAlong: point.Transform.Forward, now, deltaTime);
        }
        if (mission.GetComponentInChildren<ActivateTrigger>() is { } end)
            return _driver.DriveTo(truck.Transform, body, StopOf(end), arriveAlong: end.Transform.Forward, now, deltaTime);
        return _pilot?.Fly(game, truck, body, cs, mission, now, deltaTime) ?? PilotControls.Idle;
    }

    /// <summary>Where the truck is meant to stop for a point: a pick-up's DropPos, an end point's PickPos.</summary>
    private static Vector3 StopOf(ActivateTrigger point) =>
        (point.EndPoint ? point.PickPos : point.DropPos)?.Position ?? point.Transform.Position;
}
