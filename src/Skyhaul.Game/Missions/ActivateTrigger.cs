using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Trucks;

namespace Skyhaul.Game.Missions;

/// <summary>
/// A mission point: a trigger zone that reacts once when the player's truck comes to a near stop
/// inside it. A pick-up point calls the passenger over; an end point lets the passenger out, or in
/// the plain delivery missions completes the mission at once.
/// </summary>
public sealed class ActivateTrigger : Component
{
    /// <summary>Below this speed, in units per second, the truck counts as stopped.</summary>
    public const float StopSpeed = 1f;

    public bool EndPoint;
    public bool PickPoint;

    /// <summary>Pick-up point: where the passenger waits. End point: where the truck is meant to stop.</summary>
    public Transform? PickPos;

    /// <summary>Pick-up point: where the truck is meant to stop. End point: the passenger's destination.</summary>
    public Transform? DropPos;

    [NotCopied] public PhysicsBody? Player_rigidbody;

    protected override void OnCreated() =>
        Player_rigidbody = canvas_handler.instance?.Player?.GetComponent<PhysicsBody>();

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag != TruckFactory.PlayerTag)
            return;
        if (Player_rigidbody is null || Player_rigidbody.Velocity.Length() >= StopSpeed)
            return;
        var handler = canvas_handler.instance;
        if (handler is null)
            return;
        if (EndPoint)
        {
            if (handler.CurrentMissionNo is 1 or 10)
                handler.MissionEnd(true, 1f, "Mission Complete");
            else
                handler.GoAway();
        }
        else if (PickPoint)
        {
            handler.PickThings();
        }
        else
        {
            return;
        }
        var zone = GetComponent<BoxCollider>();
        if (zone is not null)
            zone.Enabled = false;
    }
}
