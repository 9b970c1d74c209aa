/*
 * Runs a truck with its wings out past an obstacle that one wing tip overlaps, taps a steering key
 * and watches the heading. The test picks a long street, settles the truck on its centre line and
 * unfolds the wings. Only then does it place the boxes, measured from the wing's reach. The
 * heading is recorded before the truck is set moving, and the largest turn after the tap is judged
 * for both size and direction.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Scenes.Trucks;

namespace Skyhaul.Game.Tests.Truck;

/// <summary>
/// A take-off run down a 12 m street with the wings out, something solid beside it that the wing tip
/// brushes, and a short steering tap: the tap nudges the heading its own way and the brush never
/// swings the truck round into the street's side.
/// </summary>
public sealed class WingTouchTests : GameplayTest
{
    /// <summary>How far past the wing tip the obstacle reaches in towards the truck.</summary>
    private const float Overlap = 0.25f;

    /// <summary>
    /// In degrees either way, measured from the heading before the run.
    /// </summary>
    private const float MostTurn = 6f;

    public enum Beside
    {
        /// <summary>
        /// One unbroken wall, 80 long.
        /// </summary>
        Front,
        /// <summary>
        /// A row of slim posts with gaps between them, which the wing meets one after another.
        /// </summary>
        Posts,
    }

    /// <summary>13 units/s rolls on the wheels, 20 is a hop from lift-off, 24 has just left the road.</summary>
    public static TheoryData<Key, double, float, int, Beside> Taps() => new()
    {
        { Key.A, 0.15, 13f, -1, Beside.Front },
        { Key.D, 0.15, 13f, 1, Beside.Front },
        { Key.A, 0.2, 20f, 1, Beside.Front },
        { Key.D, 0.2, 20f, -1, Beside.Front },
        { Key.A, 0.3, 24f, -1, Beside.Posts },
        { Key.D, 0.3, 24f, 1, Beside.Posts },
        { Key.A, 0.2, 20f, 1, Beside.Posts },
        { Key.D, 0.15, 13f, -1, Beside.Posts },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_short_tap_beside_what_the_wing_brushes_turns_the_truck_a_little_its_own_way(Key key, double tap, float speed, int side, Beside beside)
    {
        // The width may be 11.5 to 12.5, and a length over 100 leaves room for the obstacles,
        // which reach about 85 ahead of the start.
        var street = City.Roads.First(r => r.Kind == RoadKind.Street && MathF.Abs(r.Width - 12f) < 0.5f && r.Length > 100f);
        var heading = street.AlongX ? CityHeadings.East : CityHeadings.North;
        var forward = CityHeadings.Forward(heading);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var start = street.AlongX
            ? new Vector3(street.Area.MinX + 5f, CityGenerator.SpawnHeight, street.Area.CenterZ)
            : new Vector3(street.Area.CenterX, CityGenerator.SpawnHeight, street.Area.MinZ + 5f);
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
        Seconds(1);
        PlaceTruck(start, heading);
        PressKey(Key.E);
        Seconds(1.5);

        var reach = TruckWings.HingeOffset + TruckWings.HalfSpan(WingStyle.Straight);
        // Signed distance from the centre line to the obstacle's near face, negative on the left.
        // With a reach of 5 on the right it is 4.75, so the tip overlaps by 0.25.
        var inner = side * (reach - Overlap);
        // Half the box's width is added outwards so that its near face, not its middle, lies at
        // `inner`. The wall spans 5 to 85 ahead of the start; the posts stand every 11 from 8 to
        // 74, seven in all.
        if (beside == Beside.Front)
            AddBox(start + (forward * 45f) + (right * (inner + (side * 0.5f))), heading, new Vector3(1f, 8f, 80f));
        else
            for (var along = 8f; along < 85f; along += 11f)
                AddBox(start + (forward * along) + (right * (inner + (side * 0.22f))), heading, new Vector3(0.44f, 8f, 0.44f));

        var player = Controller.Player!.Transform;
        var before = player.EulerAnglesWorld.Y;
        HoldKey(Key.W);
        MoveTruckAt(speed);
        HoldKey(key);
        Seconds(tap);
        ReleaseKey(key);
        var most = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            Frames(1);
            var turned = EulerAngles.Signed(player.EulerAnglesWorld.Y - before);
            // Compares sizes but stores the signed value, so the final check can still tell which
            // way the truck swung furthest.
            if (MathF.Abs(turned) > MathF.Abs(most))
                most = turned;
        }
        ReleaseKey(Key.W);

        var sense = key == Key.D ? 1f : -1f;
        var run = $"A {tap} s {key} tap at {speed} units/s beside {beside} on the {(side > 0 ? "right" : "left")}";
        Check(Truck.WingsColliders!.ActiveSelf, $"{run}: the wings' colliders are out.");
        // The furthest swing must go the key's way: -4 degrees after A passes, while +4 fails
        // because the brush won over the tap.
        Check(most * sense > 0f && MathF.Abs(most) < MostTurn, $"{run} turned the truck {most:0.0} degrees at most.");
    }

    /// <summary>
    /// Moves both the transform and the physics body to the same pose, and clears both velocities
    /// so that no earlier motion carries into the run.
    /// </summary>
    private void PlaceTruck(Vector3 position, float heading)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        Controller.Player!.Transform.SetPositionAndRotation(position, rotation);
        TruckBody.MovePosition(position);
        TruckBody.MoveRotation(rotation);
        TruckBody.Velocity = Vector3.Zero;
        TruckBody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Stands the box on y = 0 whatever height `footCentre` has: one 8 high is centred at 4. Its Z
    /// size runs along the heading.
    /// </summary>
    private void AddBox(Vector3 footCentre, float heading, Vector3 size)
    {
        var box = Runtime.CreateObject("TestObstacle");
        box.Transform.SetPositionAndRotation(footCentre with { Y = size.Y * 0.5f }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
        box.AddComponent<BoxCollider>(c => c.Size = size);
    }
}
