using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Vehicles;

/// <summary>
/// Spins a propeller about its local forward axis with the throttle of the aircraft above it:
/// the speed follows the throttle with some inertia, so it spins up and runs down.
/// </summary>
public sealed class PropellerAnimator : Component
{
    /// <summary>The blades; its pose at creation is the start of the turn.</summary>
    public SceneObject? Propeller;

    /// <summary>Turns per minute at full throttle.</summary>
    public float MaxRpm = 1800f;

    /// <summary>How quickly, per second, the spin follows the throttle.</summary>
    public float SpinUp = 1.5f;

    private AircraftController? _aircraft;
    private Quaternion _rest = Quaternion.Identity;
    private float _angle;

    /// <summary>Turns per minute now.</summary>
    public float Rpm { get; private set; }

    protected override void OnCreated()
    {
        _aircraft = GetComponentInParent<AircraftController>();
        _rest = Propeller?.Transform.LocalRotation ?? Quaternion.Identity;
    }

    protected override void OnFrame()
    {
        if (Propeller is null)
            return;
        var deltaTime = Time.DeltaTime;
        var target = (_aircraft?.Throttle ?? 0f) * MaxRpm;
        Rpm += (target - Rpm) * (1f - MathF.Exp(-SpinUp * deltaTime));
        _angle = (_angle + Rpm / 60f * 2f * MathF.PI * deltaTime) % (2f * MathF.PI);
        Propeller.Transform.LocalRotation = _rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle);
    }
}
