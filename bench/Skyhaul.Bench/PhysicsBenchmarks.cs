using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhaul.Engine;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Bench;

/// <summary>
/// One fixed physics step of the city: every static collider and trigger zone, a truck-sized body on
/// four wheels rocking back and forth on the spawn avenue (so it never sleeps), and 50 loose bodies:
/// frozen where they stand (as the game keeps its props until the truck hits them), free but come
/// to rest on the pavements, or all tumbling at once in a heap beside the truck.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Seed = 20261223;
    private const int LooseCount = 50;

    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private WheelCollider[] _wheels = null!;
    private SceneObject _loose = null!;
    private Transform _truck = null!;
    private int _steps;

    public enum Loose
    {
        Frozen,
        Resting,
        Tumbling,
    }

    [Params(Loose.Frozen, Loose.Resting, Loose.Tumbling)]
    public Loose LooseBodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateInMemory();
        var runtime = _host.Runtime;
        var layout = CityGenerator.Generate(Seed);
        var scene = runtime.CreateObject("Scene");
        CityColliders.Build(runtime, layout, scene);
        _world = PhysicsWorld.Of(runtime);
        _wheels = AddTruck(runtime, layout.SpawnPoint);
        _truck = _wheels[0].Transform.Parent!;
        AddLooseBodies(runtime, layout);
        for (var i = 0; i < 100; i++)
            Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void CityStep() => Step();

    private void Step()
    {
        // Forward for two seconds, back for two: the truck keeps moving without leaving the avenue.
        var torque = (_steps / 100 % 2 == 0) ? 900f : -900f;
        _wheels[2].MotorTorque = torque;
        _wheels[3].MotorTorque = torque;
        _world.Step(Time.FixedDeltaTime);
        _world.DispatchEvents();
        if (LooseBodies == Loose.Tumbling && _steps % 150 == 0)
            Scatter();
        _steps++;
    }

    private static WheelCollider[] AddTruck(Runtime runtime, CitySpawnPoint spawn)
    {
        var truck = runtime.CreateObject("Truck");
        truck.Tag = "Player";
        truck.Transform.SetPositionAndRotation(spawn.Position + new Vector3(0, 0.5f, 0), spawn.Rotation);
        truck.AddComponent<PhysicsBody>(b =>
        {
            b.Mass = 2500f;
            b.Drag = 0.1f;
        });
        truck.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, 0.9f, 0);
            c.Size = new Vector3(2.3f, 1.6f, 5.5f);
        });
        var cabin = runtime.CreateObject("Cabin", truck);
        cabin.Transform.LocalPosition = new Vector3(0, 2.1f, 1.4f);
        cabin.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.2f, 1.0f, 2.0f));
        var wheels = new WheelCollider[4];
        Vector3[] places = [new(-1.05f, 0.3f, 1.8f), new(1.05f, 0.3f, 1.8f), new(-1.05f, 0.3f, -1.8f), new(1.05f, 0.3f, -1.8f)];
        for (var i = 0; i < 4; i++)
        {
            var wheel = runtime.CreateObject($"Wheel {i}", truck);
            wheel.Transform.LocalPosition = places[i];
            wheels[i] = wheel.AddComponent<WheelCollider>(w =>
            {
                w.Radius = 0.5f;
                w.SuspensionDistance = 0.3f;
            });
        }
        return wheels;
    }

    private void AddLooseBodies(Runtime runtime, CityLayout layout)
    {
        var group = runtime.CreateObject("Loose");
        for (var i = 0; i < LooseCount; i++)
        {
            var prop = layout.Props[i % layout.Props.Count];
            var body = runtime.CreateObject($"Loose {i}", group);
            body.Transform.SetPositionAndRotation(prop.Position + new Vector3(0, 0.6f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, prop.Heading));
            body.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 1.0f, 0.6f));
            body.AddComponent<PhysicsBody>(b =>
            {
                b.Mass = 20f;
                if (LooseBodies == Loose.Frozen)
                {
                    b.Constraints = BodyConstraints.FreezeAll;
                    b.UseGravity = false;
                }
            });
        }
        _loose = group;
        if (LooseBodies == Loose.Tumbling)
            Scatter();
    }

    /// <summary>Drops all loose bodies in a loose heap beside the truck, so that they tumble and collide.</summary>
    private void Scatter()
    {
        var spawn = _truck.Position;
        var children = _loose.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var offset = new Vector3(4f + (i % 5 * 0.8f), 1f + (i / 25 * 1.2f), (i / 5 % 5 * 0.8f) - 2f);
            children[i].Position = spawn + offset;
            children[i].Object.GetComponent<PhysicsBody>()!.Velocity = new Vector3(0, -1f, 0);
        }
    }
}
