using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Vehicles;

/// <summary>
/// Turns the control surfaces of the aircraft on the same object with its roll, pitch and yaw
/// inputs: the ailerons in opposite senses about their hinges (local X), the elevator about its
/// hinge (local X), the rudder about its post (local Y). Each surface is a child object whose pose
/// at creation counts as neutral; disabling the animator puts them back there.
/// </summary>
public sealed class ControlSurfaceAnimator : Component
{
    public SceneObject? LeftAileron;
    public SceneObject? RightAileron;
    public SceneObject? Elevator;
    public SceneObject? Rudder;

    /// <summary>Deflections in degrees at full input.</summary>
    public float MaxAileronAngle = 25f;
    public float MaxElevatorAngle = 25f;
    public float MaxRudderAngle = 25f;

    /// <summary>How quickly, per second, the surfaces follow the inputs.</summary>
    public float Smoothing = 8f;

    private AircraftController? _aircraft;
    private Quaternion _leftAileronRest = Quaternion.Identity;
    private Quaternion _rightAileronRest = Quaternion.Identity;
    private Quaternion _elevatorRest = Quaternion.Identity;
    private Quaternion _rudderRest = Quaternion.Identity;
    private float _roll;
    private float _pitch;
    private float _yaw;

    protected override void OnCreated()
    {
        _aircraft = GetComponentInParent<AircraftController>();
        _leftAileronRest = LeftAileron?.Transform.LocalRotation ?? Quaternion.Identity;
        _rightAileronRest = RightAileron?.Transform.LocalRotation ?? Quaternion.Identity;
        _elevatorRest = Elevator?.Transform.LocalRotation ?? Quaternion.Identity;
        _rudderRest = Rudder?.Transform.LocalRotation ?? Quaternion.Identity;
    }

    protected override void OnDeactivated()
    {
        _roll = _pitch = _yaw = 0f;
        Pose();
    }

    protected override void OnFrame()
    {
        if (_aircraft is null)
            return;
        var share = 1f - MathF.Exp(-Smoothing * Time.DeltaTime);
        _roll += (_aircraft.RollInput - _roll) * share;
        _pitch += (_aircraft.PitchInput - _pitch) * share;
        _yaw += (_aircraft.YawInput - _yaw) * share;
        Pose();
    }

    // A positive turn about X lifts a trailing edge that lies behind its hinge; a positive turn
    // about Y swings it to the left. Rolling right lifts the right aileron and drops the left one,
    // pitching up lifts the elevator, yawing right swings the rudder's trailing edge right.
    private void Pose()
    {
        Turn(RightAileron, _rightAileronRest, Vector3.UnitX, _roll * MaxAileronAngle);
        Turn(LeftAileron, _leftAileronRest, Vector3.UnitX, -_roll * MaxAileronAngle);
        Turn(Elevator, _elevatorRest, Vector3.UnitX, -_pitch * MaxElevatorAngle);
        Turn(Rudder, _rudderRest, Vector3.UnitY, -_yaw * MaxRudderAngle);
    }

    private static void Turn(SceneObject? surface, Quaternion rest, Vector3 axis, float degrees)
    {
        if (surface is null)
            return;
        surface.Transform.LocalRotation = rest * Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
    }
}
