/*
 * Builds truck templates and inspects their wiring: the components on the root, the references
 * held by the ControlsSwitcher, wheel order, tags, wings, passengers, driver and the rig-free
 * display model. Nothing is stepped, so what is checked is the state the factory leaves behind,
 * before any component has had a frame to change it. Most tests run once per catalogue number
 * through Numbers and get their truck from Template. Numbers and Folded also serve
 * TruckDrivingTests, so a change to either reaches the driving checks.
 */
using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.Trucks;
using Skyhaul.Game.Truck;
using Skyhaul.Testing;
using Skyhaul.Vehicles;

namespace Skyhaul.Game.Tests.Trucks;

/// <summary>What every truck template has to carry for the truck's own components to find it wired.</summary>
public sealed class TruckTemplateTests : SceneTest
{
    /// <summary>
    /// Taken from the catalogue's count, so a truck added there gets its own case in each theory
    /// that uses this.
    /// </summary>
    public static TheoryData<int> Numbers => [.. Enumerable.Range(0, TruckCatalogue.Count)];

    /// <summary>
    /// Each call builds a new truck under a new parent object, so a test that needs the switcher
    /// and the root has to keep the first result instead of calling twice.
    /// </summary>
    private SceneObject Template(int number) =>
        TruckFactory.BuildTemplate(Runtime, TruckCatalogue.All[number], Runtime.CreateObject("Templates"));

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_template_is_inactive_and_carries_both_rigs_on_its_root(int number)
    {
        var truck = Template(number);

        Check(!truck.ActiveSelf, "The template waits inactive until the controller copies it.");
        Check(truck.GetComponent<PhysicsBody>() is not null, "The root has a physics body.");
        var car = truck.GetComponent<CarController>();
        Check(car is not null, "The root has the wheeled-vehicle controller.");
        Check(truck.GetComponent<CarUserControl>() is not null && truck.GetComponent<CarEngineAudio>()?.EngineClip is not null,
            "The car rig has its drive input and an engine sound to play.");
        var plane = truck.GetComponent<AircraftController>();
        // The range is open at 20 and closed at 25.1, so exactly 25.1 passes. The null test comes
        // first because the pattern reads the power through the same variable.
        Check(plane is not null && plane.MaxEnginePower is > 20f and <= 25.1f,
            $"The aircraft controller starts near the boost's resting power ({plane?.MaxEnginePower}).");
        Check(truck.GetComponent<AeroplaneUserControl2Axis>() is not null, "The aircraft has its flight input.");
        var planeAudio = truck.GetComponent<AircraftAudio>();
        // A property pattern fails on a null object as well, so this covers a missing component
        // and a missing clip in one go.
        Check(planeAudio is { EngineClip: not null, WindClip: not null }, "The aircraft audio has engine and wind loops.");
        var surfaces = truck.GetComponent<ControlSurfaceAnimator>();
        Check(surfaces is { Elevator: not null, Rudder: not null }, "The control-surface animator moves an elevator and a rudder.");
        // The whole template is inactive, so a search without includeInactive could miss
        // propellers that are in fact there.
        var propellers = truck.GetComponentsInChildren<PropellerAnimator>(includeInactive: true);
        Check(propellers.Count >= 1 && propellers.All(p => p.Propeller?.GetComponent<MeshRenderer>() is not null),
            "At least one propeller animator spins a visible fan.");
        Check(truck.GetComponent<ControlsSwitcher>() is not null, "The root carries the mode switcher.");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_switcher_fields_are_wired_to_the_parts_they_name(int number)
    {
        var truck = Template(number);
        var cs = truck.GetComponent<ControlsSwitcher>()!;

        // Boost has its own flag set while the template's root is off. ActiveSelf reads that own
        // flag, and the search has to include inactive objects to find the emitters below it.
        var exhausts = cs.Boost!.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Check(cs.Boost.ActiveSelf && exhausts.Count >= 2, $"Boost is active and holds the exhaust emitters ({exhausts.Count}).");
        Check(cs.BoostParticle is { ActiveSelf: false } && cs.BoostParticle.GetComponentsInChildren<ParticleSystem>(true).Count > 0,
            "The boost flame waits hidden with its emitters.");
        Check(cs.BrakeParticle is { ActiveSelf: false } && cs.BrakeParticle.GetComponentsInChildren<ParticleSystem>(true).Count > 0,
            "The air-brake puffs wait hidden with their emitters.");
        // With no spark object the result is null and the pattern below fails, so no separate null
        // check is needed.
        var sparks = cs.contactSparkeObj?.GetComponent<ParticleSystem>();
        Check(sparks is { Looping: false, PlayOnActivate: false, BurstCount: > 0 }, "The contact sparks are a single burst played on demand.");
        Check(cs.Shadow is not null && cs.ShadowWings is not null && cs.Shadow != cs.ShadowWings, "Both shadows are there.");
        // Compares the widths of the meshes themselves; a scale on either shadow's transform does
        // not enter into it.
        Check(cs.ShadowWings!.GetComponent<MeshRenderer>()!.Mesh!.BoundsSize.X > cs.Shadow!.GetComponent<MeshRenderer>()!.Mesh!.BoundsSize.X,
            "The wing shadow is the wider one.");
        Check(cs.WingsColliders is { ActiveSelf: false } && cs.WingsColliders.GetComponentsInChildren<BoxCollider>(true).Count == 2,
            "The wing colliders wait hidden, one box a side.");

        Check(cs.Cams.Count == TruckFactory.MaximumTruckCams, $"The truck has {TruckFactory.MaximumTruckCams} extra views.");
        // Both switches have to be off: the object's own flag and the camera component's Enabled.
        foreach (var cam in cs.Cams)
            Check(!cam.ActiveSelf && cam.GetComponent<Camera>() is { Enabled: false }, $"{cam.Name} waits inactive with its camera off.");

        var car = truck.GetComponent<CarController>()!;
        // SequenceEqual looks at order too, so the switcher and the car have to agree on which
        // wheel is entry 0, 1, 2 and 3. Four matching wheels in another order would fail.
        Check(cs.wheelColliders.Count(w => w is not null) == 4 && cs.wheelColliders.SequenceEqual(car.WheelColliders),
            "The switcher tunes the same four wheel colliders the car drives.");
        Check(car.WheelMeshes.All(m => m?.GetComponent<MeshRenderer>() is not null), "Every wheel collider has a visible wheel.");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Rear_wheels_are_entries_two_and_three(int number)
    {
        var car = Template(number).GetComponent<CarController>()!;
        // Local positions are enough here, because the checks only compare the wheels with one
        // another and with the truck's centre line. A smaller Z is further back and a negative X
        // is on the left.
        var z = car.WheelColliders.Select(w => w!.Transform.LocalPosition.Z).ToArray();
        var x = car.WheelColliders.Select(w => w!.Transform.LocalPosition.X).ToArray();

        // Each rear wheel is compared with the front wheel on its own side: 2 with 0 on the left,
        // 3 with 1 on the right.
        Check(z[2] < z[0] && z[3] < z[1], "Entries 2 and 3 sit behind entries 0 and 1.");
        Check(x[0] < 0 && x[2] < 0 && x[1] > 0 && x[3] > 0, "Even entries are on the left, odd ones on the right.");
        for (var i = 0; i < 4; i++)
        {
            // Only X and Z have to match, within a tenth of a millimetre. Height is left open, so
            // a wheel may hang lower or higher than its collider.
            var mesh = car.WheelMeshes[i]!.Transform.LocalPosition;
            Check(MathF.Abs(mesh.X - x[i]) < 1e-4f && MathF.Abs(mesh.Z - z[i]) < 1e-4f, $"Wheel mesh {i} stands under wheel collider {i}.");
        }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Every_collider_object_is_tagged_player(int number)
    {
        var truck = Template(number);

        var colliders = truck.GetComponentsInChildren<Collider>(includeInactive: true);
        // The floor of three keeps the loop below from passing on an empty list: two wing boxes
        // and one for the chassis already make three.
        Check(colliders.Count >= 3, $"The chassis and wings have colliders ({colliders.Count}).");
        foreach (var collider in colliders)
            Check(collider.Object.Tag == TruckFactory.PlayerTag, $"{collider.Name} is tagged \"Player\".");
        Check(truck.Tag == TruckFactory.PlayerTag, "The root is tagged \"Player\" too.");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Six_wing_variants_each_fold_and_unfold(int number)
    {
        var truck = Template(number);
        var cs = truck.GetComponent<ControlsSwitcher>()!;

        Check(cs.Wings.Count == 6, $"Six wing variants ({cs.Wings.Count}).");
        // Code that picks a wing by index depends on this order, so reordering the children of the
        // Wings parent without the list would fail here.
        Check(cs.Wings.SequenceEqual(TruckFactory.WingVariants(truck)), "The switcher lists them in the order of the Wings parent.");
        foreach (var variant in cs.Wings)
        {
            var clips = variant.GetComponent<AnimationClips>();
            // If the component is missing, the first pattern fails and the second lookup is not
            // reached. Both lengths have to lie strictly between half a second and one and a half.
            Check(clips?.Get(TruckWings.WingsOn) is { Length: > 0.5f and < 1.5f } && clips.Get(TruckWings.WingsOff) is { Length: > 0.5f and < 1.5f },
                $"{variant.Name} has WingsOn and WingsOff of about a second.");
            Check(Folded(variant), $"{variant.Name} starts folded back along the roof.");
        }
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Passenger_seats_are_filled_for_the_passenger_missions_only(int number)
    {
        var seats = Template(number).GetComponent<ControlsSwitcher>()!.PassangerSitting;

        Check(seats.Count == TruckFactory.MissionCount, $"One entry per mission number ({seats.Count}).");
        // The index is the mission number: entries 2, 4 and 7 hold a hidden figure and the others
        // are null. Code reading this list therefore has to expect null, and moving a passenger
        // mission means changing this set as well.
        for (var i = 0; i < seats.Count; i++)
        {
            if (i is 2 or 4 or 7)
                Check(seats[i] is { ActiveSelf: false } && seats[i]!.GetComponent<Animator>()?.DefaultPose == FigurePose.Sit,
                    $"Mission {i} has its passenger seated and hidden.");
            else
                Check(seats[i] is null, $"Mission {i} has no passenger.");
        }
        Check(seats[2] != seats[4] && seats[4] != seats[7], "Each passenger mission has its own figure.");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_driver_holds_the_wheel_and_reaches_the_pedals(int number)
    {
        var truck = Template(number);
        // The driver sits somewhere below an inactive root, so the search has to include inactive
        // objects.
        var driver = truck.GetComponentInChildren<CarDriverHandler>(includeInactive: true);

        Check(driver is not null && driver.Object.GetComponent<Animator>() is not null, "The driver figure has its animator and pose handler.");
        Check(driver!.IkActive, "Hands and feet are pinned.");
        var ik = driver.IKPoints;
        Check(ik.RightHand is not null && ik.LeftHand is not null && ik.RightFoot is not null && ik.LeftFoot is not null, "All four targets are set.");
        // Were a target attached elsewhere, the hand would stay put while the wheel turned.
        Check(ik.RightHand!.Transform.IsChildOf(driver.hands!.Transform) && ik.LeftHand!.Transform.IsChildOf(driver.hands.Transform),
            "The hand targets ride on the hands pivot, so they turn with it.");
        Check(driver.SteeringWheel?.GetComponent<MeshRenderer>() is not null, "There is a steering wheel model.");
        // An exact match of local rotations, with no tolerance, so both have to be given the same
        // value when they are built.
        Check(driver.SteeringWheel!.Transform.LocalRotation == driver.hands.Transform.LocalRotation,
            "The wheel starts in the hands pivot's orientation, where it eases back to.");
        // Measured in world space from the hand target to the steering wheel's own position, so
        // the target has to lie within 25 cm of that point.
        Check(Vector3.Distance(ik.RightHand.Transform.Position, driver.SteeringWheel.Transform.Position) < 0.25f, "The right hand target is on the rim.");
    }

    [Fact]
    public void Build_all_makes_the_ten_in_number_order()
    {
        var all = TruckFactory.BuildAll(Runtime, Runtime.CreateObject("Templates"));

        Check(all.Count == TruckCatalogue.Count, $"Ten templates ({all.Count}).");
        // A prefix is enough to tell the trucks apart while the numbers have one digit; with ten
        // trucks they run from 0 to 9.
        for (var i = 0; i < all.Count; i++)
            Check(all[i].Name.StartsWith($"Truck{i}", StringComparison.Ordinal), $"Entry {i} is truck {i} ({all[i].Name}).");
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_display_model_looks_the_same_without_any_rig(int number)
    {
        var design = TruckCatalogue.All[number];
        var display = TruckFactory.BuildDisplayModel(Runtime, design, Runtime.CreateObject("Garage"));
        // Built in the same runtime from the same design, so the two can be compared part by part.
        var template = Template(number);

        Check(!display.ActiveSelf, "The display model waits for the garage to show it.");
        // Searches the whole tree, inactive parts included, so a leftover collider on a hidden
        // wing would be found as well.
        Check(display.GetComponentsInChildren<Collider>(true).Count == 0 && display.GetComponentInChildren<PhysicsBody>(true) is null
            && display.GetComponentInChildren<CarController>(true) is null && display.GetComponentInChildren<AircraftController>(true) is null,
            "No physics and no vehicle components.");
        var displayWings = TruckFactory.WingVariants(display);
        var templateWings = TruckFactory.WingVariants(template);
        Check(displayWings.Select(w => w.Name).SequenceEqual(templateWings.Select(w => w.Name)), "The same six variants in the same order.");
        // A template's wings start folded, while the display model has its first variant already
        // spread and just one variant switched on.
        Check(displayWings.Count(w => w.ActiveSelf) == 1 && !Folded(displayWings[0]), "The first variant shows, unfolded.");
        Check(display.FindChild("Body")!.GetComponent<MeshRenderer>()!.Mesh == template.FindChild("Body")!.GetComponent<MeshRenderer>()!.Mesh,
            "The body is the template's own mesh.");
    }

    /// <summary>True while the right half is turned back along the roof rather than out to the side.</summary>
    internal static bool Folded(SceneObject variant)
    {
        var right = variant.FindChild("RightWing")!;
        // Turns the wing's span axis into the variant's space. An unturned wing gives (1, 0, 0),
        // whose Z of 0 means not folded; a quarter turn back gives (0, 0, -1), which is folded.
        // The limit of -0.5 lies 30 degrees back from straight out, so a wing need not lie fully
        // flat along the roof to count.
        var span = Vector3.Transform(Vector3.UnitX, right.Transform.LocalRotation);
        return span.Z < -0.5f;
    }
}
