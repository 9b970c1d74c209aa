/*
 * Drives trucks at the edge of the spawn avenue and at lamp posts, and checks that they get
 * through. Each test starts a drive after the tour, places the truck at a measured distance from
 * the kerb or post, lets it settle, then holds W and looks at where it ended up. The kerb and the
 * first lamp post test read their obstacles from `City`, while the clipping test builds its own
 * post with `PlaceLampPost`. A truck choice has to be stored in the settings before the drive
 * starts.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenery;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Scenes.Trucks;
using Skyhaul.Game.Tests.Missions;

namespace Skyhaul.Game.Tests.Truck;

/// <summary>The street edge as a truck meets it: the kerb up to a block, and the lamp posts just behind it.</summary>
public sealed class KerbTests : MissionTest
{
    /// <summary>The spawn avenue's east kerb: the spawn stands in the lane a quarter of the avenue's width from the middle.</summary>
    private static float EastKerbX => City.SpawnPoint.Position.X + 5f;

    /// <summary>
    /// Each catalogue truck gets two approaches, one square to the kerb and one turned 50 degrees
    /// away from square.
    /// </summary>
    public static TheoryData<int, float> TrucksAndApproaches()
    {
        var cases = new TheoryData<int, float>();
        for (var truck = 0; truck < TruckCatalogue.Count; truck++)
        {
            cases.Add(truck, 0f);
            cases.Add(truck, 50f);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(TrucksAndApproaches))]
    public void Every_truck_climbs_the_kerb_from_standstill_with_its_front_wheels_against_it(int truck, float degreesOffSquare)
    {
        Runtime.Settings.SetInt(StoredKeys.PlayerNo, truck);
        StartDrivingAfterTheTour();
        var spawn = City.SpawnPoint.Position;
        // Picks the nearest block east of the spawn whose Z range contains it, so the truck faces
        // a kerb directly beside the spawn. The assert after it ties that block's edge to
        // `EastKerbX`.
        var block = City.Blocks.Where(b => b.Area.MinX > spawn.X && b.Area.MinZ < spawn.Z && b.Area.MaxZ > spawn.Z).MinBy(b => b.Area.MinX)!;
        Assert.Equal(EastKerbX, block.Area.MinX, 0.01f);
        var design = TruckCatalogue.All[truck];
        // Headings count from +Z towards +X, so square to the east kerb is 90 degrees and
        // `towards` is (1, 0, 0). At 50 degrees off square the heading is 40 degrees and `towards`
        // is about (0.64, 0, 0.77).
        var heading = (MathF.PI / 2f) - (degreesOffSquare * MathF.PI / 180f);
        var towards = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading));
        // Backs the truck's middle off by half its length plus 0.1 along its heading, which leaves
        // the nose no run-up. For a truck 5 long that is 2.6.
        PlaceTruck(new Vector3(block.Area.MinX, 0.3f, spawn.Z) - (towards * ((design.Length * 0.5f) + 0.1f)), heading);
        Seconds(2);

        HoldKey(Key.W);
        Seconds(4);
        ReleaseKey(Key.W);

        var at = Controller.Player!.Transform.Position;
        // The truck's middle must be more than half a length past the kerb line, so getting only
        // the front wheels up is not enough.
        Check(at.X > block.Area.MinX + (design.Length * 0.5f), $"Truck {truck} got up the kerb at {degreesOffSquare}° off square ({at.X - block.Area.MinX:0.0} m past it).");
        Check(at.Y > CityGenerator.KerbHeight * 0.5f, $"Truck {truck} stands on the block (y = {at.Y:0.00}).");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_lamp_post_at_the_kerb_gives_way_to_a_truck_with_its_wings_out(int truck)
    {
        Runtime.Settings.SetInt(StoredKeys.PlayerNo, truck);
        StartDrivingAfterTheTour();
        // Takes the first post more than 10 ahead of the spawn that stands 0.5 to 0.9 behind the
        // east kerb line.
        var lamp = City.Props
            .Where(p => p.Kind == PropKind.LampPost && MathF.Abs(p.Position.X - EastKerbX - 0.7f) < 0.2f && p.Position.Z > City.SpawnPoint.Position.Z + 10f)
            .MinBy(p => p.Position.Z)!;
        // Stopped in the kerb lane, as at a pick-up point, with the right wing reaching over the pavement.
        PlaceTruck(new Vector3(EastKerbX - 2.5f, 0.3f, lamp.Position.Z - 12f));
        Controller.Fly();
        Seconds(1.5);

        HoldKey(Key.W);
        Seconds(4);
        ReleaseKey(Key.W);

        // `City.Props` only describes the post, so the live object is found by the spawn position
        // nearest to it. The current position would not do, since the post has been knocked away
        // by now.
        var post = Runtime.AllObjects().Select(o => o.GetComponent<UnfreezeOnCollision>()).OfType<UnfreezeOnCollision>().MinBy(p => Vector3.Distance(p.SpawnPosition, lamp.Position))!;
        Check(post.HasTriggered, "The wing knocked the lamp post loose.");
        var past = Controller.Player!.Transform.Position.Z - lamp.Position.Z;
        Check(past > 8f && TruckBody.Velocity.Length() > 8f, $"Truck {truck} drove on past the post ({past:0.0} m, {TruckBody.Velocity.Length():0.0} m/s).");
    }

    /// <summary>A lamp post like the city's, standing frozen in the middle of the spawn avenue.</summary>
    private UnfreezeOnCollision PlaceLampPost(Vector3 at)
    {
        // The index in `City.Props` is used as the child index under "City/Props", so both must
        // keep the same order. The mesh and the collider's shape then come from that city lamp.
        var lampIndex = City.Props.ToList().FindIndex(p => p.Kind == PropKind.LampPost);
        var cityLamp = Runtime.FindIncludingInactive("World")!.FindChild("City/Props")!.Transform.GetChild(lampIndex).Object;
        var pole = cityLamp.GetComponent<BoxCollider>()!;
        var lamp = Runtime.CreateObject("AvenueLampPost");
        lamp.Transform.Position = at;
        lamp.AddComponent<MeshRenderer>().Mesh = cityLamp.GetComponent<MeshRenderer>()!.Mesh;
        lamp.AddComponent<BoxCollider>(b =>
        {
            b.Center = pole.Center;
            b.Size = pole.Size;
        });
        lamp.AddComponent<PhysicsBody>(b => b.Mass = UnfreezeManager.PropMass);
        var post = lamp.AddComponent<UnfreezeOnCollision>();
        post.Show();
        return post;
    }

    [Theory]
    [InlineData(3.3f, 11f)]
    [InlineData(3.3f, 18f)]
    [InlineData(-3.6f, 14f)]
    [InlineData(0.9f, 14f)]
    public void A_lamp_post_clipped_with_the_wings_out_comes_loose_without_turning_the_truck(float postToTheRight, float startSpeed)
    {
        StartDrivingAfterTheTour();
        var spawn = City.SpawnPoint.Position;
        var post = PlaceLampPost(new Vector3(spawn.X - 3f, 0f, spawn.Z + 70f));
        // A positive offset puts the truck's line to the left of the post and a negative one to
        // the right. With 3.3 the post stands off the right side, with -3.6 off the left, and with
        // 0.9 close to the truck's middle.
        var line = post.SpawnPosition.X - postToTheRight;
        PlaceTruck(new Vector3(line, 0.3f, post.SpawnPosition.Z - 20f));
        Controller.Fly();
        Seconds(1.5);
        var player = Controller.Player!.Transform;
        // Reads 0 degrees when the truck faces +Z along the avenue, so its absolute value is the
        // deviation from the run's direction.
        float Heading() => MathF.Atan2(player.Forward.X, player.Forward.Z) * 180f / MathF.PI;

        MoveTruckAt(startSpeed);
        HoldKey(Key.W);
        Until("the truck reaches the post", () => post.HasTriggered, timeoutSeconds: 4);
        // Taken at the moment of contact and turned from m/s into km/h, so 14 becomes 50.4. The
        // last check compares the final speed with it.
        var hitSpeed = TruckBody.Velocity.Length() * 3.6f;
        float turned = 0f, drift = 0f;
        // Watches two seconds after the hit, rounded up to whole frames, and keeps the largest
        // turn and drift. A truck that swings out and recovers would pass on its final values
        // alone.
        for (var i = 0; i < (int)Math.Ceiling(2.0 / Host.FrameTime); i++)
        {
            Frames(1);
            turned = MathF.Max(turned, MathF.Abs(Heading()));
            drift = MathF.Max(drift, MathF.Abs(player.Position.X - line));
        }
        ReleaseKey(Key.W);

        var run = $"The post {postToTheRight} m right of the truck at {hitSpeed:0} km/h";
        Check(Vector3.Distance(post.Transform.Position, post.SpawnPosition) > 2f, $"{run} was knocked away.");
        Check(turned < 8f && drift < 4f, $"{run} turned the truck by up to {turned:0.0}° and pushed it {drift:0.0} m aside.");
        Check(TruckBody.Velocity.Length() * 3.6f > hitSpeed, $"{run}: the truck drove on.");
    }
}
