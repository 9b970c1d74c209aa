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

    private float _lastHandbrake;

    protected override void OnPhysicsStep()
    {
        var input = Runtime.Input;
        h = input.GetAxis(InputState.Horizontal);
        v = input.GetAxis(InputState.Vertical);
        var handbrake = input.GetAxis(InputState.Fire1);
        // The rear wheels stay clamped until a release is asked for. The HUD's brake button asks, but a
        // brake key pressed while the HUD is hidden (an end window, a panel) reaches the axis without
        // the button, and the truck would then stand braked for good: letting go of the brake asks too.
        if (m_Car is not null && _lastHandbrake > 0f && handbrake <= 0f)
            m_Car.ResetBrakeInput = true;
        _lastHandbrake = handbrake;
        m_Car?.Move(h, v, v, handbrake);
    }

    protected override void OnDeactivated() => _lastHandbrake = 0f;
}
