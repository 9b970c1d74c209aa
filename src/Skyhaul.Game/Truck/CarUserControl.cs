using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Vehicles;

namespace Skyhaul.Game.Truck;

/// <summary>Drives the truck's car rig from the on-screen controls, keeping the last inputs for the driver figure.</summary>
public sealed class CarUserControl : Component
{
    [NotCopied] public CarController? m_Car;
    [NotCopied] public float h;
    [NotCopied] public float v;

    protected override void OnCreated() => m_Car = Object.GetComponent<CarController>();

    protected override void OnPhysicsStep()
    {
        var input = Runtime.Input;
        h = input.GetAxis(InputState.Horizontal);
        v = input.GetAxis(InputState.Vertical);
        var handbrake = input.GetAxis(InputState.Fire1);
        m_Car?.Move(h, v, v, handbrake);
    }
}
