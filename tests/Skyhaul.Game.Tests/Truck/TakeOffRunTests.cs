/*
 * Measures how straight trucks run on the spawn avenue and how they answer the steering keys with
 * the wings out. The stored truck, wing and tutorial settings are written before `StartDriving`,
 * and a second of settling comes before any position is recorded. The first test splits each
 * frame's movement into a part along the starting heading and a part across it. The second
 * compares the heading before and after a one second key press.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Trucks;

namespace Skyhaul.Game.Tests.Truck;

/// <summary>A run down the spawn avenue at full throttle: every truck keeps to its line, wings out or folded.</summary>
public sealed class TakeOffRunTests : GameplayTest
{
    private const double RunSeconds = 8;

    /// <summary>
    /// Every truck runs with the first and the last wing style out, and once more with the first
    /// style folded.
    /// </summary>
    public static TheoryData<int, int, bool> Runs()
    {
        var runs = new TheoryData<int, int, bool>();
        var lastWing = TruckWings.Styles.Count - 1;
        for (var truck = 0; truck < TruckCatalogue.Count; truck++)
        {
            runs.Add(truck, 0, true);
            runs.Add(truck, lastWing, true);
            runs.Add(truck, 0, false);
        }
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Full_throttle_down_the_avenue_drifts_less_than_a_unit_sideways(int truck, int wing, bool wingsOut)
    {
        Runtime.Settings.SetInt(StoredKeys.PlayerNo, truck);
        Runtime.Settings.SetInt(StoredKeys.CarWings(truck), wing);
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
        Seconds(1);
        var player = Controller.Player!.Transform;
        var start = player.Position;
        // Dropping the Y part keeps the line level even if the truck sits slightly nose up or
        // down. The cross product then gives the truck's right: for a heading of +Z it is +X.
        var heading = Vector3.Normalize(player.Forward with { Y = 0 });
        var side = Vector3.Cross(Vector3.UnitY, heading);

        if (wingsOut)
            Controller.Fly();
        HoldKey(Key.W);
        var widest = 0f;
        var frames = (int)Math.Ceiling(RunSeconds / Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            Frames(1);
            // Keeps the widest offset to either side over the whole run, so a truck that wanders
            // off and comes back still fails.
            widest = MathF.Max(widest, MathF.Abs(Vector3.Dot(player.Position - start, side)));
        }
        ReleaseKey(Key.W);

        var travelled = Vector3.Dot(player.Position - start, heading);
        var run = $"Truck {truck} with wing {wing} {(wingsOut ? "out" : "folded")}";
        Check(travelled > 60f, $"{run} ran well down the avenue ({travelled:0.0} m).");
        // Only runs with the wings out must end in aeroplane mode; folded runs pass this check
        // whatever the mode.
        Check(!wingsOut || Truck.currentControl == Skyhaul.Game.Truck.Control.Aeroplane, $"{run} took off.");
        Check(widest < 1f, $"{run} drifted {widest:0.00} m sideways.");
    }

    /// <summary>
    /// With the wings out and the wheels still on the road the steering keys turn the truck as a nose
    /// wheel would, either way alike, so a crooked run can be straightened before the kerb.
    /// </summary>
    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.A, -1f)]
    public void Wings_out_on_the_road_the_steering_keys_turn_the_truck_their_way(Key key, float sense)
    {
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
        StartDriving();
        Seconds(1);
        HoldKey(Key.W);
        Seconds(4);
        PressKey(Key.E);
        Seconds(0.5);
        Check(Truck.currentControl == Skyhaul.Game.Truck.Control.Aeroplane, "The truck runs as an aeroplane.");
        var player = Controller.Player!.Transform;
        var before = player.EulerAnglesWorld.Y;
        HoldKey(key);
        Seconds(1);
        ReleaseKey(key);
        // The raw difference can be out by a full turn where the angle wraps, so it goes through
        // `Signed` first. Multiplying by `sense` makes a turn the key's own way positive: -12
        // degrees on A counts as 12.
        var turned = Skyhaul.Engine.Scene.EulerAngles.Signed(player.EulerAnglesWorld.Y - before) * sense;
        // A low height shows that the turn was made on the road and not by banking in the air.
        Check(player.Position.Y < 0.5f, $"The truck is still on its wheels (at {player.Position.Y:0.00}).");
        Check(turned > 8f, $"A second of {key} turned the truck {turned:0.0} degrees its way.");
    }
}
