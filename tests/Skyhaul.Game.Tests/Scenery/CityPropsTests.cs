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
    public void The_truck_knocks_a_street_prop_loose()
    {
        StartDriving();
        var truckAt = Controller.Player!.Transform.Position;
        var prop = Props.Where(Colliding).MinBy(p => Vector3.Distance(p.Transform.Position, truckAt))!;

        Controller.Player.Transform.Position = prop.Transform.Position + Up(3f);
        TruckBody.Velocity = Vector3.Zero;
        Until("the truck's fall sets the prop loose", () => prop.HasTriggered, timeoutSeconds: 2);
        Seconds(1);
        Assert.True(Vector3.Distance(prop.SpawnPosition, prop.Transform.Position) > 0.2f, "The loose prop was pushed away.");
    }
}
