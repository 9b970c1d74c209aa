/*
 * Runs built trucks through the physics and judges them by where they end up: at rest, under
 * throttle, with the wings swinging, and after the change to an aeroplane. Spawn builds a floor, a
 * template and an active copy in the test's own runtime; the test then steps time and reads the
 * copy's transform, body and ControlsSwitcher. Trucks need a second or two to settle before a
 * measurement from rest means anything. The comparison of two trucks uses TruckRun instead, which
 * gives each one a separate runtime.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Game.Scenes.Trucks;
using Skyhaul.Game.Truck;
using Skyhaul.Testing;

namespace Skyhaul.Game.Tests.Trucks;

/// <summary>A copy of each template, spawned as the controller does it, on a flat floor.</summary>
public sealed class TruckDrivingTests : SceneTest
{
    /// <summary>
    /// One drawn frame then lasts exactly one physics step, so a test that looks after every frame
    /// sees each step's result. A test that needs another rate sets it again before it spawns.
    /// </summary>
    public TruckDrivingTests() => Host.FrameTime = Time.FixedDeltaTime;

    public static TheoryData<int> Numbers => TruckTemplateTests.Numbers;

    /// <summary>
    /// The floor box is 1 m high and centred at -0.5, which puts its top at y = 0, and the default
    /// place drops the truck from 0.3 m above it. The template is built inactive, so the copy has
    /// to be switched on before it takes part in the scene.
    /// </summary>
    private SceneObject Spawn(int number, Vector3? place = null)
    {
        var floor = Runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
        var template = TruckFactory.BuildTemplate(Runtime, TruckCatalogue.All[number], Runtime.CreateObject("Templates"));
        var truck = Runtime.Instantiate(template, place ?? new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        truck.SetActive(true);
        return truck;
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_spawned_truck_settles_on_its_four_wheels(int number)
    {
        var truck = Spawn(number);
        var body = truck.GetComponent<PhysicsBody>()!;
        var wheels = truck.GetComponent<ControlsSwitcher>()!.wheelColliders;

        // The peak is taken frame by frame, as a bounce that had died down by the end would not
        // show in the final height.
        var highest = float.MinValue;
        for (var i = 0; i < 150; i++)
        {
            Frames(1);
            highest = MathF.Max(highest, truck.Transform.Position.Y);
        }
        var settled = truck.Transform.Position;
        // A further second separates a truck that has settled from one still sinking or creeping:
        // its height may change by less than 2 cm.
        Seconds(1);

        Check(highest < 0.6f, $"The truck never bounces up off the floor (highest {highest:0.00} m).");
        Check(wheels.All(w => w!.IsGrounded), "All four wheels stand on the floor.");
        Check(body.Velocity.Length() < 0.2f, $"The truck has come to rest (v = {body.Velocity.Length():0.00}).");
        Check(MathF.Abs(truck.Transform.Position.Y - settled.Y) < 0.02f, "It stays at the height it settled at.");
        Check(truck.Transform.Position.Y is > -0.25f and < 0.25f, $"It rides at its designed height (y = {truck.Transform.Position.Y:0.00}).");
        Check(truck.Transform.Up.Y > 0.995f, "It stands level.");
    }

    [Fact]
    public void A_truck_spawned_far_from_the_origin_at_sixty_frames_a_second_stays_where_it_was_put()
    {
        // Drawn frames fall between physics steps here, so the truck is interpolated from its first frame on.
        Host.FrameTime = 1.0 / 60.0;
        var place = new Vector3(48f, 0.3f, 190f);
        var truck = Spawn(0, place);

        Seconds(2);

        var settled = truck.Transform.Position;
        Check(MathF.Abs(settled.X - place.X) < 0.05f && MathF.Abs(settled.Z - place.Z) < 0.05f, $"The truck stays at its spawn point ({settled}).");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Holding_the_throttle_drives_it_forwards(int number)
    {
        var truck = Spawn(number);
        Seconds(2);
        var start = truck.Transform.Position;

        var throttle = HoldAxis(InputState.Vertical, 1f);
        Seconds(3);
        throttle.Value = 0f;

        // The truck spawns with no rotation, so forwards is +Z and drift to either side shows up
        // in X.
        var travelled = Vector3.Dot(truck.Transform.Position - start, Vector3.UnitZ);
        var sideways = MathF.Abs(truck.Transform.Position.X - start.X);
        Check(travelled > 8f, $"Three seconds of throttle take it well forwards ({travelled:0.0} m).");
        Check(sideways < 1f, $"It keeps straight ({sideways:0.00} m sideways).");
        Check(truck.Transform.Up.Y > 0.98f, "It stays on its wheels.");
    }

    [Fact]
    public void The_fly_button_swings_the_wings_out_and_back_in_about_a_second()
    {
        var truck = Spawn(3);
        var cs = truck.GetComponent<ControlsSwitcher>()!;
        Frames(2);
        var wings = cs.Wings[0];

        cs.Fly();
        Seconds(0.5);
        // The wing's own X axis points along its span. Turned into the parent's space, an X near 1
        // means straight out to the side, so a value between 0.2 and 0.98 is a wing caught in
        // mid-swing.
        var halfway = Vector3.Transform(Vector3.UnitX, wings.FindChild("RightWing")!.Transform.LocalRotation);
        Check(halfway.X is > 0.2f and < 0.98f, $"Half-way through, the wings are still swinging out ({halfway}).");
        // Makes 1.2 s since the button, enough for a clip of about a second to reach its end.
        Seconds(0.7);
        var span = Vector3.Transform(Vector3.UnitX, wings.FindChild("RightWing")!.Transform.LocalRotation);
        Check(span.X > 0.999f, $"The right wing stands out flat to the right ({span}).");
        Check(cs.ShadowWings!.ActiveSelf && cs.WingsColliders!.ActiveSelf && !cs.Shadow!.ActiveSelf, "The wing shadow and colliders are in place.");

        // The same call folds the wings again, so it has to come after the outward swing has been
        // checked.
        cs.Fly();
        Seconds(1.2);
        Check(TruckTemplateTests.Folded(wings), "Folded back along the roof.");
        Check(!cs.WingsColliders!.ActiveSelf && cs.Shadow!.ActiveSelf, "The plain shadow is back and the wing colliders gone.");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void With_the_wings_out_at_speed_it_turns_into_an_aeroplane(int number)
    {
        var truck = Spawn(number);
        var cs = truck.GetComponent<ControlsSwitcher>()!;
        Seconds(1);
        cs.Fly();
        var throttle = HoldAxis(InputState.Vertical, 1f);

        // The throttle stays down until the mode changes, since the switch needs speed as well as
        // open wings. Eight seconds is the limit for getting there.
        Until("the truck has switched to aeroplane mode", () => cs.currentControl == Control.Aeroplane, timeoutSeconds: 8);
        throttle.Value = 0f;

        Check(cs.Boost!.ActiveSelf && cs.NosParticles.Count >= 2, "The exhaust of the boost shows, with its emitters found.");
        Check(cs.NosParticles.All(p => p.IsPlaying), "The exhaust is blowing.");
        // Measures how far each wheel's up axis leans to the side, whichever side that is. An X
        // part above 0.5 means a lean of more than 30 degrees, as the sine of 30 degrees is 0.5.
        var folded = cs.wheelTransform.Select(w => MathF.Abs(Vector3.Transform(Vector3.UnitY, w!.LocalRotation).X)).ToArray();
        Check(folded.All(x => x > 0.5f), "The wheels have folded sideways.");
        // Compared without a tolerance: the body has to carry the very value from the settings.
        Check(truck.GetComponent<PhysicsBody>()!.Drag == cs.aeroplaneRigidbodySettings.drag, "The body took the aeroplane drag.");
        Check(cs.wheelColliders.All(w => w!.SuspensionDistance < cs.carWheelSetting.suspensionDistance), "The wheels hang on their short aeroplane springs.");
    }

    [Fact]
    public void A_quicker_truck_pulls_away_faster()
    {
        // Each run is disposed before the next begins, so the two trucks never share a floor or
        // push each other.
        float DistanceAfterThrottle(int number)
        {
            using var scene = new TruckRun(number);
            return scene.DistanceAfter(3f);
        }

        var first = DistanceAfterThrottle(0);
        var last = DistanceAfterThrottle(TruckCatalogue.Count - 1);
        // The margin is a tenth: if truck 0 covered 20 m, truck 9 would have to pass 22 m.
        Check(last > first * 1.1f, $"Truck 9 covers more ground than truck 0 in three seconds ({last:0.0} m against {first:0.0} m).");
    }

    /// <summary>One truck on its own floor in its own runtime, for comparing trucks.</summary>
    private sealed class TruckRun : SceneTest
    {
        private readonly SceneObject _truck;

        public TruckRun(int number)
        {
            Host.FrameTime = Time.FixedDeltaTime;
            var floor = Runtime.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
            var template = TruckFactory.BuildTemplate(Runtime, TruckCatalogue.All[number], Runtime.CreateObject("Templates"));
            _truck = Runtime.Instantiate(template, new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
            _truck.SetActive(true);
            // Lets the drop from 0.3 m die down, so that DistanceAfter starts from a standing
            // truck.
            Seconds(2);
        }

        /// <summary>
        /// Returns the signed distance along +Z, so rolling backwards would count as negative. The
        /// throttle is left held at the end, which suits a run that is measured once and then
        /// disposed.
        /// </summary>
        public float DistanceAfter(float seconds)
        {
            var start = _truck.Transform.Position.Z;
            HoldAxis(InputState.Vertical, 1f);
            Seconds(seconds);
            return _truck.Transform.Position.Z - start;
        }
    }
}
