using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Game.Core;
using Skyhaul.Game.Missions;
using Skyhaul.Game.Scenes.Missions;

namespace Skyhaul.Game.Hud;

/// <summary>The kinds of place a running mission asks the player to reach.</summary>
public enum TargetKind
{
    Ring,
    Star,
    PickUp,
    DropOff,
    EndPoint,
    Finish,
}

/// <summary>
/// What the running mission wants reached next, read from the mission as it stands: the first ring
/// or star of the course not yet collected (every one counts, so a missed one is the next), then the
/// finish once it shows; the pick-up point until the passenger boards, then the drop-off point; or
/// the end point. Nothing while the passenger walks (both points are hidden then) or once the
/// mission is over.
/// </summary>
public static class MissionTargets
{
    public static bool TryFind(canvas_handler controller, out Vector3 position, out TargetKind kind) =>
        TryFind(controller, out position, out kind, out _);

    /// <summary>As the other overload, with the mission's object that stands for the target (the ring, the finish, the point).</summary>
    public static bool TryFind(canvas_handler controller, out Vector3 position, out TargetKind kind, out SceneObject? place)
    {
        position = default;
        kind = default;
        place = null;
        if (!controller.mission_continue || controller.CurrentMission is not { IsDestroyed: false } mission)
            return false;
        if (mission.GetComponent<MissionHandler>() is { } passenger)
            return TryPassengerTarget(passenger, out position, out kind, out place);

        SceneObject? finish = null;
        SceneObject? endPoint = null;
        var children = mission.Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).Object;
            if (!child.ActiveSelf)
                continue;
            if (child.Tag == MissionTemplates.RingTag)
            {
                position = child.Transform.Position;
                kind = child.Name.StartsWith("Star", StringComparison.Ordinal) ? TargetKind.Star : TargetKind.Ring;
                place = child;
                return true;
            }
            if (child.Tag == MissionTemplates.WinsTag)
                finish ??= child;
            else if (child.GetComponent<ActivateTrigger>() is { EndPoint: true })
                endPoint ??= child;
        }
        if (finish is not null)
        {
            (position, kind, place) = (finish.Transform.Position, TargetKind.Finish, finish);
            return true;
        }
        if (endPoint?.GetComponent<ActivateTrigger>() is { } end)
        {
            (position, kind, place) = ((end.PickPos ?? end.Transform).Position, TargetKind.EndPoint, endPoint);
            return true;
        }
        return false;
    }

    private static bool TryPassengerTarget(MissionHandler mission, out Vector3 position, out TargetKind kind, out SceneObject? place)
    {
        position = default;
        kind = default;
        place = null;
        if (mission.PickPoint is { Object.ActiveSelf: true } pickUp)
        {
            (position, kind, place) = ((pickUp.DropPos ?? pickUp.Transform).Position, TargetKind.PickUp, pickUp.Object);
            return true;
        }
        if (mission.DropPoint is { Object.ActiveSelf: true } dropOff)
        {
            (position, kind, place) = ((dropOff.PickPos ?? dropOff.Transform).Position, TargetKind.DropOff, dropOff.Object);
            return true;
        }
        return false;
    }
}
