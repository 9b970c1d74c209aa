/*
 * Checks the loose street props of the real gameplay scene, first at rest and then under the
 * truck. Both tests go through StartDriving, after which the props are drawn and those in view
 * gain colliders. Each look at the props reads the manager's current list, so the scene has to be
 * up before it is used.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenery;

namespace Skyhaul.Game.Tests.Scenery;

public sealed class CityPropsTests : GameplayTest
{
    private static UnfreezeOnCollision[] Props => UnfreezeManager.Instance!.UnfreezeRigidbodies;

    private static bool Drawn(UnfreezeOnCollision prop) => prop.GetComponent<MeshRenderer>()!.Enabled;

    private static bool Colliding(UnfreezeOnCollision prop) => prop.GetComponent<BoxCollider>()!.Enabled;

    [Fact]
    public void The_street_props_stay_hidden_until_play_then_only_those_in_view_collide()
    {
        Assert.True(Props.Length > 100, $"The city's street furniture is loose, not {Props.Length} props.");
        Check(Props.All(p => !Drawn(p) && !Colliding(p)), "Before play every prop is hidden and has no collider.");

        StartDriving();
        Check(Props.All(Drawn), "Play shows every prop.");
        var colliding = Props.Count(Colliding);
        Assert.InRange(colliding, 1, Props.Length / 2);
        Check(Props.Where(p => !Colliding(p)).All(p => p.GetComponent<PhysicsBody>()!.IsKinematic), "The props nobody sees are kinematic.");
    }

    [Fact]
    public void A_truck_coasting_into_a_street_prop_knocks_it_away_and_keeps_its_speed()
    {
        StartDriving();
        var truck = Controller.Player!;
        // Only a prop with a collider can be struck, so the filter comes before the search for the
        // nearest.
        var prop = Props.Where(Colliding).MinBy(p => Vector3.Distance(p.Transform.Position, truck.Transform.Position))!;
        var start = prop.Transform.Position - (truck.Transform.Forward * 10f);
        truck.Transform.Position = start with { Y = truck.Transform.Position.Y };
        var toward = Vector3.Normalize((prop.Transform.Position - truck.Transform.Position) with { Y = 0 });
        // A yaw of zero faces +Z, hence x before z: a prop due +X gives Atan2(1, 0), a quarter
        // turn.
        truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toward.X, toward.Z));
        Frames(2);
        for (var i = 0; i < 25; i++)
            MoveTruckAt(12f);

        Until("the truck hits the prop", () => prop.HasTriggered, timeoutSeconds: 2);
        Seconds(0.3);
        // The truck was sent off at 12, so the hit may cost it less than 2.
        Assert.True(TruckBody.Velocity.Length() > 10f, $"A frozen prop is no wall: the truck still goes {TruckBody.Velocity.Length()} m/s.");
        Assert.True(Vector3.Distance(prop.SpawnPosition, prop.Transform.Position) > 1f, "The loose prop was shoved away.");
    }
}
