/*
 * Builds a drivable scene: the city and its colliders, the truck at the city's spawn point, then
 * the components that run it. TruckSandboxInput feeds the truck's controls, TruckSandboxModes
 * switches between driving and flying, and TruckSandboxChaseCamera follows. The demo differs only
 * in an added TruckSandboxAutopilot, which acts through the input axes and the modes component.
 * The truck's visible shapes and its sounds are added here, on top of what SampleTruck.Build
 * returns.
 */
using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Content;
using Skyhaul.Vehicles;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// The sample truck in the city: drive it with the arrows or WASD (Space is the handbrake), F puts
/// the wings out or in, and with the wings out it flies above 10 units/s (the stick asks for a bank
/// and a pitch; up or down opens the throttle; Space is the air brake). A chase camera follows.
/// The demo variant drives and flies a fixed route by itself, for screenshots.
/// </summary>
public sealed class TruckSandbox(string name, string description, bool autopilot) : ISandbox
{
    /// <summary>
    /// Generated on the first Build and shared by all instances, so switching between the truck
    /// sandboxes does not generate the city again.
    /// </summary>
    private static readonly Lazy<CityLayout> Layout = new(() => CityGenerator.Generate(CitySandbox.CitySeed));

    private static readonly Color32 Paint = new(214, 72, 48);
    private static readonly Color32 Cargo = new(236, 232, 220);
    private static readonly Color32 Glass = new(60, 80, 100);
    private static readonly Color32 Tyre = new(34, 34, 38);
    private static readonly Color32 Hub = new(170, 170, 176);
    private static readonly Color32 Wing = new(240, 240, 244);
    private static readonly Color32 Surface = new(250, 190, 40);

    public string Name { get; } = name;
    public string Description { get; } = description;

    public void Build(Runtime runtime)
    {
        var layout = Layout.Value;
        var world = runtime.CreateObject("World");
        CityBuilder.Build(runtime, layout, world);
        CityColliders.Build(runtime, layout, world);

        var spawn = layout.SpawnPoint;
        // The layout gives its heading in radians, and it is passed on here in degrees.
        var truck = SampleTruck.Build(runtime, spawn.Position, spawn.Heading * 180f / MathF.PI);
        Dress(truck);
        // The sounds must be on the root before the modes component, which looks them up once in
        // OnCreated and would otherwise go without them.
        AddSounds(truck);
        var modes = truck.Root.AddComponent<TruckSandboxModes>(m => m.Truck = truck);
        truck.Root.AddComponent<TruckSandboxInput>(i => i.Truck = truck);
        // The autopilot needs the modes component to work the wings, so it comes after it. The
        // ordinary input component stays, since it carries the autopilot's axis values to the
        // truck.
        if (autopilot)
            truck.Root.AddComponent<TruckSandboxAutopilot>(a => a.Modes = modes);

        var rig = runtime.CreateObject("Main Camera");
        rig.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.3f;
            c.FarClip = CityBuilder.ViewDistance;
            c.ClearColor = CityBuilder.SkyColor;
            CityBuilder.LimitDrawDistances(c);
        });
        rig.AddComponent<TruckSandboxChaseCamera>(c => c.Truck = truck);
    }

    /// <summary>
    /// Hangs meshes on objects that SampleTruck has already made. They are found by name and
    /// assumed to exist, so renaming one there breaks this method.
    /// </summary>
    private static void Dress(SampleTruck truck)
    {
        var chassis = truck.Root.FindChild("Chassis")!;
        // The windscreen's centre at z = 2.26 puts it just proud of the cab's front face at 1.5 +
        // 0.75 = 2.25, so that the two do not coincide.
        var body = new MeshBuilder()
            .AddBox(new Vector3(2f, 0.35f, 4.8f), MeshTransform.At(0f, 0.68f, 0f), Tyre)
            .AddBox(new Vector3(2f, 1.25f, 1.5f), MeshTransform.At(0f, 1.45f, 1.5f), Paint)
            .AddBox(new Vector3(1.9f, 0.5f, 0.05f), MeshTransform.At(0f, 1.7f, 2.26f), Glass)
            .AddBox(new Vector3(2.1f, 1.6f, 3.1f), MeshTransform.At(0f, 1.65f, -0.85f), Cargo)
            .Build();
        Renderer(chassis, body);

        // The quarter turn about Z lays the cylinder along the axle. The hub bar is 0.38 wide
        // against the tyre's 0.36, so it shows on both sides, and its oblong shape makes the
        // wheel's rotation visible.
        var wheel = new MeshBuilder()
            .AddCylinder(SampleTruck.WheelRadius, 0.36f, 18, MeshTransform.At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)), Tyre)
            .AddBox(new Vector3(0.38f, 0.5f, 0.12f), MeshTransform.Identity, Hub)
            .Build();
        foreach (var mesh in truck.WheelMeshes)
            Renderer(mesh, wheel);

        var wings = truck.Wings;
        Renderer(wings, new MeshBuilder()
            .AddBox(new Vector3(9.2f, 0.12f, 1.5f), MeshTransform.At(0f, 0f, 0.2f), Wing)
            .AddBox(new Vector3(0.12f, 1.2f, 0.9f), MeshTransform.At(0f, 1.1f, -2.1f), Wing)
            .AddBox(new Vector3(3.2f, 0.1f, 0.8f), MeshTransform.At(0f, 0.5f, -2.2f), Wing)
            .Build());
        // The flaps are shifted back by about half their depth, which puts the front edge at the
        // object's origin; turning the object then swings the flap as if on a hinge.
        var aileron = new MeshBuilder().AddBox(new Vector3(2.4f, 0.08f, 0.45f), MeshTransform.At(0f, 0f, -0.22f), Surface).Build();
        Renderer(wings.FindChild("Left Aileron")!, aileron);
        Renderer(wings.FindChild("Right Aileron")!, aileron);
        Renderer(wings.FindChild("Elevator")!, new MeshBuilder().AddBox(new Vector3(3.2f, 0.08f, 0.4f), MeshTransform.At(0f, 0f, -0.2f), Surface).Build());
        Renderer(wings.FindChild("Rudder")!, new MeshBuilder().AddBox(new Vector3(0.08f, 1.1f, 0.4f), MeshTransform.At(0f, 0f, -0.2f), Surface).Build());
        Renderer(wings.FindChild("Propeller")!, new MeshBuilder()
            .AddBox(new Vector3(0.18f, 2.2f, 0.06f), MeshTransform.Identity, Tyre)
            .AddCylinder(0.16f, 0.3f, 10, MeshTransform.At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), Hub)
            .Build());
    }

    private static void Renderer(SceneObject target, Mesh mesh) =>
        target.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = Material.WhiteLit;
        });

    private static void AddSounds(SampleTruck truck)
    {
        truck.Root.AddComponent<CarEngineAudio>(a => a.EngineClip = Sounds.EngineLoop);
        var flightAudio = truck.Root.AddComponent<AircraftAudio>(a =>
        {
            a.EngineClip = Sounds.EngineLoop;
            a.WindClip = Sounds.WindLoop;
        });
        // TruckSandboxModes swaps the two sounds only when the mode changes, so the flight sound
        // has to start switched off or it would run alongside the car's.
        flightAudio.Enabled = false;
    }
}
