using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Vehicles;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// The sandbox's stand-in for the truck's mode switch: F puts the wings out or in; with the wings
/// out the truck flies once faster than 10 units/s and drives again when it is that slow on its
/// wheels; with the wings in it always drives. In flight the wheels fold sideways.
/// </summary>
public sealed class TruckSandboxModes : Component
{
    public const float FlightSpeed = 10f;

    private static readonly Quaternion FoldLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 40f * MathF.PI / 180f);
    private static readonly Quaternion FoldRight = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -40f * MathF.PI / 180f);

    public SampleTruck Truck = null!;

    private CarEngineAudio? _carAudio;
    private AircraftAudio? _flightAudio;

    public bool WingsOut { get; private set; }

    protected override void OnCreated()
    {
        _carAudio = GetComponent<CarEngineAudio>();
        _flightAudio = GetComponent<AircraftAudio>();
    }

    public void ToggleWings()
    {
        WingsOut = !WingsOut;
        Truck.Wings.SetActive(WingsOut);
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.WasPressed(Key.F))
            ToggleWings();
        var fast = Truck.Body.Velocity.Length() > FlightSpeed;
        if (WingsOut && fast)
        {
            if (!Truck.IsFlying)
                Fly();
        }
        else if (Truck.IsFlying && (!WingsOut || WheelCollider.AnyGrounded(Truck.Wheels)))
        {
            Drive();
        }
    }

    private void Fly()
    {
        Truck.UseAeroplane();
        for (var i = 0; i < Truck.WheelMeshes.Length; i++)
            Truck.WheelMeshes[i].Transform.LocalRotation = i % 2 == 0 ? FoldLeft : FoldRight;
        _carAudio?.Mute();
        if (_carAudio is not null)
            _carAudio.Enabled = false;
        if (_flightAudio is not null)
            _flightAudio.Enabled = true;
    }

    private void Drive()
    {
        Truck.UseCar();
        _flightAudio?.Mute();
        if (_flightAudio is not null)
            _flightAudio.Enabled = false;
        if (_carAudio is not null)
            _carAudio.Enabled = true;
    }
}
