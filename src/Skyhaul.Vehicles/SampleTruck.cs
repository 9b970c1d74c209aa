using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Vehicles;

/// <summary>
/// A box truck carrying both rigs, tuned to drive and to fly: the stand-in the sandbox, the tests
/// and the benchmarks use until the real truck templates exist. It has no looks of its own; the
/// objects are there to hang meshes on. <see cref="UseCar"/> and <see cref="UseAeroplane"/> swap
/// the rigs the way the truck's mode switch does.
/// </summary>
public sealed class SampleTruck
{
    public const float WheelRadius = 0.45f;
    public const float CarMass = 1500f;
    public const float CarDrag = 0.05f;
    public const float CarAngularDrag = 0.5f;
    public const float AeroplaneDrag = 0.15f;
    public const float AeroplaneAngularDrag = 1f;

    /// <summary>Half the track and half the wheelbase, and the height of the wheel anchors.</summary>
    public static readonly Vector3 WheelAnchor = new(0.95f, 0.6f, 1.6f);

    /// <summary>The chassis box: its centre above the truck's origin and its size.</summary>
    public static readonly Vector3 ChassisCenter = new(0f, 1.25f, 0f);
    public static readonly Vector3 ChassisSize = new(2f, 1.5f, 4.8f);

    private static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    private SampleTruck(SceneObject root)
    {
        Root = root;
        Body = null!;
        Car = null!;
        Aircraft = null!;
        Surfaces = null!;
        Propeller = null!;
        Wings = null!;
    }

    public SceneObject Root { get; }
    public PhysicsBody Body { get; private set; }
    public CarController Car { get; private set; }
    public AircraftController Aircraft { get; private set; }
    public ControlSurfaceAnimator Surfaces { get; private set; }
    public PropellerAnimator Propeller { get; private set; }
    public WheelCollider[] Wheels { get; } = new WheelCollider[CarController.WheelCount];
    public SceneObject[] WheelMeshes { get; } = new SceneObject[CarController.WheelCount];

    /// <summary>The wings with their control surfaces and propeller; hidden when built.</summary>
    public SceneObject Wings { get; private set; }

    public bool IsFlying => Aircraft.Enabled;

    /// <summary>Builds the truck standing on its wheels with its origin at <paramref name="position"/>, in car mode.</summary>
    public static SampleTruck Build(Runtime runtime, Vector3 position, float headingDegrees = 0f, string name = "Sample Truck")
    {
        var root = runtime.CreateObject(name);
        root.Tag = "Player";
        root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f));
        var truck = new SampleTruck(root);
        truck.Body = root.AddComponent<PhysicsBody>(b =>
        {
            b.Mass = CarMass;
            b.Drag = CarDrag;
            b.AngularDrag = CarAngularDrag;
            b.Interpolation = BodyInterpolation.Interpolate;
        });
        // Low, between the axles, so the box does not tip in a hard turn.
        truck.Body.CenterOfMass = new Vector3(0f, 0.55f, 0f);

        var chassis = runtime.CreateObject("Chassis", root);
        chassis.Tag = "Player";
        chassis.AddComponent<BoxCollider>(c =>
        {
            c.Center = ChassisCenter;
            c.Size = ChassisSize;
        });

        truck.AddWheels(runtime);
        truck.AddWings(runtime);
        truck.Car = root.AddComponent<CarController>(c =>
        {
            c.WheelColliders = [.. truck.Wheels];
            c.WheelMeshes = [.. truck.WheelMeshes];
            c.Drive = DriveWheels.All;
            c.MaxEngineTorque = 330f;
        });
        truck.Aircraft = root.AddComponent<AircraftController>();
        truck.Surfaces = root.AddComponent<ControlSurfaceAnimator>(a =>
        {
            a.LeftAileron = truck.Wings.FindChild("Left Aileron");
            a.RightAileron = truck.Wings.FindChild("Right Aileron");
            a.Elevator = truck.Wings.FindChild("Elevator");
            a.Rudder = truck.Wings.FindChild("Rudder");
        });
        truck.Propeller = root.AddComponent<PropellerAnimator>(p => p.Propeller = truck.Wings.FindChild("Propeller"));
        truck.UseCar();
        return truck;
    }

    /// <summary>Car mode: the car rig drives, the wings fold away.</summary>
    public void UseCar()
    {
        Body.Drag = CarDrag;
        Body.AngularDrag = CarAngularDrag;
        Aircraft.Enabled = false;
        Surfaces.Enabled = false;
        Car.Enabled = true;
    }

    /// <summary>Aeroplane mode: the aircraft rig flies, the car rig lets the wheels roll free.</summary>
    public void UseAeroplane()
    {
        Body.Drag = AeroplaneDrag;
        Body.AngularDrag = AeroplaneAngularDrag;
        Car.Enabled = false;
        Aircraft.Enabled = true;
        Surfaces.Enabled = true;
    }

    private void AddWheels(Runtime runtime)
    {
        for (var i = 0; i < CarController.WheelCount; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var end = i < 2 ? 1f : -1f;
            var anchor = runtime.CreateObject(WheelNames[i] + " Collider", Root);
            anchor.Transform.LocalPosition = new Vector3(side * WheelAnchor.X, WheelAnchor.Y, end * WheelAnchor.Z);
            Wheels[i] = anchor.AddComponent<WheelCollider>(w =>
            {
                w.Radius = WheelRadius;
                w.Mass = 25f;
                w.SuspensionDistance = 0.3f;
                w.Spring = 40000f;
                w.Damper = 4000f;
                w.TargetPosition = 0.5f;
            });
            var mesh = runtime.CreateObject(WheelNames[i], Root);
            mesh.Transform.LocalPosition = anchor.Transform.LocalPosition - new Vector3(0f, 0.15f, 0f);
            WheelMeshes[i] = mesh;
        }
    }

    private void AddWings(Runtime runtime)
    {
        Wings = runtime.CreateObject("Wings", Root);
        Wings.Transform.LocalPosition = new Vector3(0f, 1.6f, 0.2f);
        Part("Left Aileron", new Vector3(-3.6f, 0f, -0.55f));
        Part("Right Aileron", new Vector3(3.6f, 0f, -0.55f));
        Part("Elevator", new Vector3(0f, 0.5f, -2.6f));
        Part("Rudder", new Vector3(0f, 1.1f, -2.5f));
        Part("Propeller", new Vector3(0f, -0.4f, 2.55f));

        Wings.SetActive(false);

        void Part(string name, Vector3 at) => runtime.CreateObject(name, Wings).Transform.LocalPosition = at;
    }
}
