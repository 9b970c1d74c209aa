/*
 * Plays a passenger mission from pick-up to drop-off and inspects the camera after each frame
 * watched on the way. The test stops the truck at both points with an extra turn, and Watch steps
 * the scene while a condition holds, measuring the lens against DrawnBody in the truck's own axes.
 * A wrong view does not stop the run: its message goes into one shared list, which must be empty
 * at the end, so a failure names the phase and frame of each bad view.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Cameras;
using Skyhaul.Game.Missions;
using Bounds = Skyhaul.Engine.Visuals.Bounds;

namespace Skyhaul.Game.Tests.Missions;

/// <summary>The view while a passenger walks to and from the truck, frame by frame through the built scene.</summary>
public sealed class PassengerCameraTests : MissionTest
{
    private Skyhaul.Engine.Scene.Transform Lens => Controller.MainCamera!.GetComponentInChildren<Camera>()!.Transform;

    /// <summary>The truck stops at each point turned by <paramref name="turn"/> degrees from the kerb, as a player may leave it.</summary>
    [Theory]
    [InlineData(2, 0f)]
    [InlineData(2, 90f)]
    [InlineData(4, 180f)]
    [InlineData(7, 45f)]
    public void Through_both_walks_the_lens_stays_outside_the_trucks_body_and_upright(int missionNo, float turn)
    {
        StartDrivingAfterTheTour();
        Accept(missionNo);
        var handler = Handler;
        Seconds(5);
        var views = new List<string>();
        StopAt(handler.PickPoint!, turn, views);
        Watch("boarding", () => handler.CalculateDistance, views);
        Check(handler.IsthisPickPoint == false && Truck.PassangerSitting[missionNo]!.ActiveSelf, "The passenger boarded.");
        Watch("riding", frames: 60, views);
        StopAt(handler.DropPoint!, turn, views);
        Watch("leaving", () => handler.CalculateDistance, views);
        Watch("arrived", frames: 60, views);
        Check(!Controller.mission_continue, "The passenger reached the destination.");
        Assert.Empty(views);
        Check(Controller.MainCamera!.GetComponent<RCC_Camera>()!.playerCar == Controller.Player, "The camera follows the truck again.");
    }

    private void StopAt(ActivateTrigger point, float turn, List<string> views)
    {
        // The turn is added in degrees, before the conversion: a point facing 90 with a turn of 45
        // gives 135 degrees, or about 2.36 radians.
        PlaceTruck(point.Transform.Position + Up(0.3f), (point.Transform.EulerAnglesWorld.Y + turn) * MathF.PI / 180f);
        var zone = point.GetComponent<BoxCollider>()!;
        // The zone switches off once the stop is accepted; watching for that, instead of just
        // waiting, also checks the views while the truck settles.
        Watch($"stopping at {point.Object.Name}", () => zone.Enabled, views);
    }

    private void Watch(string phase, int frames, List<string> views)
    {
        // The lambda counts this copy down once per test, so 60 lets exactly 60 frames through.
        var left = frames;
        Watch(phase, () => left-- > 0, views);
    }

    /// <summary>Steps frames while <paramref name="going"/> holds and notes every frame whose view is wrong.</summary>
    private void Watch(string phase, Func<bool> going, List<string> views)
    {
        for (var frame = 1; going(); frame++)
        {
            // Fails at the 3000th pass, before its frame is stepped, so a walk that never finishes
            // cannot hang the run.
            Assert.True(frame < 3000, $"{phase} never ended.");
            Frames(1);
            var truck = Controller.Player!.Transform;
            Assert.True(Matrix4x4.Invert(truck.LocalToWorld, out var toTruck));
            var inTruck = Vector3.Transform(Lens.Position, toTruck);
            if (DrawnBody(toTruck).Contains(inTruck))
                views.Add($"{phase}, frame {frame}: the lens is inside the truck at {inTruck} in the truck's axes.");
            // A level view keeps its right axis horizontal; 0.01 allows a roll of about 0.6
            // degrees.
            if (Lens.Up.Y <= 0f || MathF.Abs(Lens.Right.Y) > 0.01f)
                views.Add($"{phase}, frame {frame}: the view is upside down or rolled (up {Lens.Up}, right {Lens.Right}).");
        }
    }

    /// <summary>The box around everything drawn of the truck, in the truck's own axes.</summary>
    private static Bounds DrawnBody(Matrix4x4 toTruck)
    {
        // The inverted start makes the first mesh's box replace both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in Controller.Player!.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.IsActiveAndEnabled || renderer.Mesh is not { } mesh)
                continue;
            // Row-vector order: the mesh goes to the world first, then into the truck's axes.
            var placed = Bounds.Transformed(new Bounds(mesh.BoundsMin, mesh.BoundsMax), renderer.Transform.LocalToWorld * toTruck);
            min = Vector3.Min(min, placed.Min);
            max = Vector3.Max(max, placed.Max);
        }
        return new Bounds(min, max);
    }
}
