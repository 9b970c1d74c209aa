using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Vehicles;

namespace Skyhaul.Bench;

/// <summary>
/// One physics step (one frame of 0.02 s) of the sample truck on a flat slab: driving round a
/// circle under full throttle, flying a banked circle, and parked with both rigs off for the
/// cost of the physics alone.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    private HeadlessHost _host = null!;

    public enum Mode
    {
        Parked,
        Driving,
        Flying,
    }

    [Params(Mode.Parked, Mode.Driving, Mode.Flying)]
    public Mode Rig { get; set; }

    private sealed class Pilot : Component
    {
        public SampleTruck Truck = null!;
        public Mode Rig;

        protected internal override void OnPhysicsStep()
        {
            if (Rig == Mode.Driving)
                Truck.Car.Move(0.3f, 1f, 0f, 0f);
            else if (Rig == Mode.Flying)
                Truck.Aircraft.Move(Math.Clamp(0.5f - Truck.Aircraft.RollAngle, -1f, 1f), Math.Clamp(-0.05f - Truck.Aircraft.PitchAngle, -1f, 1f), 0f, 1f, false);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateInMemory();
        _host.FrameTime = Time.FixedDeltaTime;
        var runtime = _host.Runtime;
        var ground = runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(4000f, 1f, 4000f));
        var truck = SampleTruck.Build(runtime, new Vector3(0f, 0.2f, 0f));
        truck.Root.AddComponent<Pilot>(p =>
        {
            p.Truck = truck;
            p.Rig = Rig;
        });
        if (Rig == Mode.Parked)
        {
            truck.Car.Enabled = false;
        }
        else if (Rig == Mode.Flying)
        {
            truck.UseAeroplane();
            truck.Root.Transform.Position = new Vector3(0f, 300f, 0f);
            _host.Step();
            truck.Body.Velocity = new Vector3(0f, 0f, 35f);
        }
        // Settle into the steady state being measured: at top speed on the circle, or in the banked turn.
        _host.Step(50 * 20);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneStep() => _host.Step();
}
