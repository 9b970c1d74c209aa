using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Vehicles;

/// <summary>Which wheels the engine drives.</summary>
public enum DriveWheels
{
    Front,
    Rear,
    All,
}

/// <summary>
/// Drives the physics body on its object on four wheel colliders: 0 front left, 1 front right,
/// 2 rear left, 3 rear right (a missing entry is skipped). The drive input calls <see cref="Move"/> once per physics step.
/// A step steers the front wheels (the lock narrows with speed, and they come back straight faster
/// than they turn), runs the engine through an automatic gearbox and its torque curve, brakes or
/// reverses, holds the top speed, applies the handbrake rules, presses the car down with speed,
/// cuts torque while a driven wheel spins and damps a yaw rate beyond what the tyres can hold or
/// the steering asks for. The wheel meshes follow the colliders every frame. While disabled it
/// drives nothing and leaves every wheel free.
/// </summary>
public sealed class CarController : Component
{
    public const int WheelCount = 4;

    public List<WheelCollider?> WheelColliders = [null, null, null, null];

    /// <summary>The visible wheels; they take the pose of the collider with the same index.</summary>
    public List<SceneObject?> WheelMeshes = [null, null, null, null];

    public DriveWheels Drive = DriveWheels.Rear;

    /// <summary>Front-wheel lock in degrees when standing, and what is left of it at the top speed.</summary>
    public float MaxSteerAngle = 32f;
    public float SteerAngleAtTopSpeed = 7f;

    /// <summary>How fast the front wheels turn, in full locks per second.</summary>
    public float SteerSpeed = 2.5f;

    /// <summary>How fast the front wheels come back towards straight ahead, in full locks per second.</summary>
    public float SteerReturnSpeed = 5f;

    /// <summary>Peak engine torque in newton metres; the torque curve gives the share at each engine speed.</summary>
    public float MaxEngineTorque = 350f;
    public TorqueCurve EngineTorqueCurve = TorqueCurve.Truck;

    public float[] GearRatios = [3.4f, 2.2f, 1.55f, 1.15f, 0.9f];
    public float FinalDrive = 5.5f;
    public float IdleRpm = 800f;
    public float ShiftDownRpm = 2200f;
    public float ShiftUpRpm = 5200f;
    public float RedlineRpm = 6200f;

    /// <summary>Wheel torque in reverse, shared by the driven wheels.</summary>
    public float ReverseTorque = 2500f;

    /// <summary>Brake torque of each wheel under the full foot brake.</summary>
    public float MaxBrakeTorque = 1500f;

    /// <summary>Brake torque of each rear wheel under the full handbrake.</summary>
    public float MaxHandbrakeTorque = 10000f;

    /// <summary>Speed cap in units per second, whichever way the truck moves.</summary>
    public float TopSpeed = 30f;

    /// <summary>Reversing stops pushing beyond this speed.</summary>
    public float ReverseTopSpeed = 8f;

    /// <summary>Downward force, in newtons, per unit per second of speed.</summary>
    public float Downforce = 60f;

    /// <summary>0 turns traction control off; 1 cuts torque hardest while a driven wheel spins.</summary>
    public float TractionControl = 1f;

    /// <summary>Slip along the rolling direction from which a driven wheel counts as spinning.</summary>
    public float SlipLimit = 0.35f;

    /// <summary>Sideways grip, in units/s², that bounds the yaw rate the car may take at speed.</summary>
    public float MaxCorneringAcceleration = 9f;

    /// <summary>Share of a yaw rate beyond the grip that is taken away each step (0 off, 1 all).</summary>
    public float StabilityControl = 0.5f;

    /// <summary>One-shot request to release the rear brakes at the next step without the handbrake.</summary>
    [NotCopied]
    public bool ResetBrakeInput;

    /// <summary>Below this forward speed the foot brake reverses instead of braking.</summary>
    private const float ReverseBelowSpeed = 1f;

    /// <summary>The handbrake pulls the velocity towards standstill only above this speed.</summary>
    private const float HandbrakeDragAboveSpeed = 2f;

    /// <summary>The yaw-rate bound is worked out as if the car were never slower than this.</summary>
    private const float StabilityFloorSpeed = 3f;

    /// <summary>How far the yaw rate may run beyond what the front wheels' angle asks for, as a share of it.</summary>
    private const float SteeredYawAllowance = 1.25f;

    /// <summary>Yaw rate, in radians per second, left alone with the wheels straight: a lane change's small remainder.</summary>
    private const float SteeredYawFloor = 0.02f;

    private PhysicsBody? _body;
    private Gearbox _gearbox = null!;
    private float _tractionShare = 1f;
    private float _wheelbase;
    private float _rearHandbrakeTorque;

    /// <summary>Speed in units per second, whichever way the car moves.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Speed along the car's nose, negative when reversing.</summary>
    public float ForwardSpeed { get; private set; }

    public float SpeedKilometresPerHour => CurrentSpeed * 3.6f;

    /// <summary>The gear in use, 1 for first.</summary>
    public int CurrentGear => _gearbox.Gear + 1;

    public float EngineRpm => _gearbox.EngineRpm;

    /// <summary>Engine speed from idle (0) to the redline (1), for the engine sound.</summary>
    public float Revs => _gearbox.Revs;

    public float SteerInput { get; private set; }
    public float AccelInput { get; private set; }
    public float BrakeInput { get; private set; }
    public float HandbrakeInput { get; private set; }

    /// <summary>The front wheels' angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Share of the engine's torque that traction control lets through.</summary>
    public float TractionShare => _tractionShare;

    protected override void OnCreated()
    {
        _body = GetComponent<PhysicsBody>();
        if (_body is null)
            Runtime.Log.Warning($"CarController on '{Name}' has no physics body to drive.");
        _gearbox = new Gearbox(GearRatios, FinalDrive, IdleRpm, ShiftDownRpm, ShiftUpRpm, RedlineRpm);
    }

    protected override void OnDeactivated()
    {
        foreach (var wheel in WheelColliders)
        {
            if (wheel is null)
                continue;
            wheel.MotorTorque = 0f;
            wheel.BrakeTorque = 0f;
            wheel.SteerAngle = 0f;
        }
        _rearHandbrakeTorque = 0f;
        _tractionShare = 1f;
        SteerAngle = 0f;
        SteerInput = AccelInput = BrakeInput = HandbrakeInput = 0f;
        _gearbox.Reset();
    }

    protected override void OnFrame()
    {
        for (var i = 0; i < WheelCount; i++)
        {
            var wheel = WheelAt(i);
            var mesh = i < WheelMeshes.Count ? WheelMeshes[i] : null;
            if (wheel is null || mesh is null)
                continue;
            wheel.GetWorldPose(out var position, out var rotation);
            mesh.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    /// <summary>
    /// One drive step. Steering runs from -1 (left) to 1 (right); the accelerator counts from 0 to 1;
    /// the foot brake counts from 0 to -1 (it brakes while rolling forwards and reverses once
    /// nearly stopped), so one axis may feed both; the handbrake runs from 0 to 1.
    /// </summary>
    public void Move(float steering, float accel, float footBrake, float handBrake)
    {
        var body = _body;
        if (body is null || !IsActiveAndEnabled)
            return;

        SteerInput = Math.Clamp(steering, -1f, 1f);
        AccelInput = Math.Clamp(accel, 0f, 1f);
        BrakeInput = -Math.Clamp(footBrake, -1f, 0f);
        HandbrakeInput = Math.Clamp(handBrake, 0f, 1f);
        var deltaTime = Time.DeltaTime;

        ReadMotion(body);
        ApplySteering(deltaTime);
        _gearbox.Update(DrivenWheelRpm());
        ApplyDrive(body, deltaTime);
        CapSpeed(body);
        ApplyHandbrake(body, deltaTime);
        ApplyDownforce(body);
        UpdateTractionControl(body, deltaTime);
        LimitYawRate(body);
    }

    private void ReadMotion(PhysicsBody body)
    {
        var velocity = body.Velocity;
        CurrentSpeed = velocity.Length();
        ForwardSpeed = Vector3.Dot(velocity, Transform.Forward);
    }

    private void ApplySteering(float deltaTime)
    {
        var lockAngle = Steering.MaximumAngle(MaxSteerAngle, SteerAngleAtTopSpeed, CurrentSpeed, TopSpeed);
        var target = SteerInput * lockAngle;
        var centring = MathF.Abs(target) < MathF.Abs(SteerAngle) || target * SteerAngle < 0f;
        var rate = centring ? MathF.Max(SteerSpeed, SteerReturnSpeed) : SteerSpeed;
        SteerAngle = VehicleMath.MoveTowards(SteerAngle, target, rate * MaxSteerAngle * deltaTime);
        SetSteer(0, SteerAngle);
        SetSteer(1, SteerAngle);
    }

    private void ApplyDrive(PhysicsBody body, float deltaTime)
    {
        var driven = DrivenCount();
        float motorTorque;
        float brakeTorque;
        if (BrakeInput > 0f && ForwardSpeed > ReverseBelowSpeed)
        {
            motorTorque = 0f;
            brakeTorque = BrakeInput * MaxBrakeTorque;
        }
        else if (BrakeInput > 0f)
        {
            motorTorque = ForwardSpeed > -ReverseTopSpeed ? -ReverseTorque * BrakeInput / driven : 0f;
            brakeTorque = 0f;
        }
        else
        {
            var engineTorque = MaxEngineTorque * EngineTorqueCurve.Evaluate(_gearbox.EngineRpm);
            motorTorque = MathF.Min(AccelInput * engineTorque * _gearbox.Reduction * _tractionShare, TorqueToTopSpeed(body, deltaTime)) / driven;
            brakeTorque = 0f;
        }

        for (var i = 0; i < WheelCount; i++)
        {
            var wheel = WheelAt(i);
            if (wheel is null)
                continue;
            wheel.MotorTorque = IsDriven(i) ? motorTorque : 0f;
            // The rear wheels keep what the handbrake last clamped them with.
            wheel.BrakeTorque = IsRear(i) ? MathF.Max(brakeTorque, _rearHandbrakeTorque) : brakeTorque;
        }
    }

    /// <summary>
    /// The wheel torque, all driven wheels together, that would just reach the top speed in this
    /// step: the engine never pushes harder, so a step cannot carry the truck past the cap.
    /// </summary>
    private float TorqueToTopSpeed(PhysicsBody body, float deltaTime)
    {
        if (deltaTime <= 0f)
            return 0f;
        var room = MathF.Max(0f, TopSpeed - CurrentSpeed);
        return room * body.Mass / deltaTime * DrivenWheelRadius();
    }

    private void CapSpeed(PhysicsBody body)
    {
        if (CurrentSpeed <= TopSpeed)
            return;
        body.Velocity = body.Velocity * (TopSpeed / CurrentSpeed);
        CurrentSpeed = TopSpeed;
        ForwardSpeed = Vector3.Dot(body.Velocity, Transform.Forward);
    }

    private void ApplyHandbrake(PhysicsBody body, float deltaTime)
    {
        if (HandbrakeInput > 0f)
        {
            _rearHandbrakeTorque = HandbrakeInput * MaxHandbrakeTorque;
            SetRearBrake(_rearHandbrakeTorque);
            var velocity = body.Velocity;
            if (velocity.Length() > HandbrakeDragAboveSpeed)
                body.Velocity = velocity + (Vector3.Zero - velocity) * Math.Clamp(deltaTime, 0f, 1f);
        }
        else if (ResetBrakeInput)
        {
            _rearHandbrakeTorque = 0f;
            SetRearBrake(0f);
            ResetBrakeInput = false;
        }
    }

    private void ApplyDownforce(PhysicsBody body) =>
        body.AddForce(-Transform.Up * (Downforce * CurrentSpeed), ForceMode.Force);

    private void UpdateTractionControl(PhysicsBody body, float deltaTime)
    {
        var worstSlip = 0f;
        for (var i = 0; i < WheelCount; i++)
        {
            var wheel = WheelAt(i);
            if (wheel is null || !IsDriven(i) || !wheel.IsGrounded)
                continue;
            var slip = ForwardSlip(body, wheel);
            if (MathF.Abs(slip) > MathF.Abs(worstSlip))
                worstSlip = slip;
        }
        _tractionShare = Traction.NextTorqueShare(_tractionShare, worstSlip, SlipLimit, TractionControl, deltaTime);
    }

    /// <summary>
    /// How much faster the tyre's surface runs than the ground under it, as a share of the ground
    /// speed, read from the wheel's spin after the last step (the spin the tyre settled at, not the
    /// push the motor has just given it).
    /// </summary>
    private static float ForwardSlip(PhysicsBody body, WheelCollider wheel)
    {
        wheel.GetWorldPose(out var centre, out _);
        var bodyRotation = body.Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        var steer = Quaternion.CreateFromAxisAngle(up, wheel.SteerAngle * (MathF.PI / 180f));
        var rolling = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, bodyRotation), steer);
        var ground = Vector3.Dot(body.GetPointVelocity(centre), rolling);
        var surface = wheel.Rpm * (2f * MathF.PI / 60f) * wheel.Radius;
        return (surface - ground) / MathF.Max(MathF.Abs(ground), 1f);
    }

    /// <summary>
    /// Takes away yaw beyond the lower of two rates: what the tyres' grip can hold at this speed, and
    /// what the front wheels' angle asks for. Without the second, a turn the driver has let go of
    /// would be left to the tyres alone to stop, and the truck would swing on well after the wheels
    /// had come straight.
    /// </summary>
    private void LimitYawRate(PhysicsBody body)
    {
        if (StabilityControl <= 0f)
            return;
        var up = Transform.Up;
        var yawRate = Vector3.Dot(body.AngularVelocity, up);
        var bound = MathF.Min(MaxCorneringAcceleration / MathF.Max(CurrentSpeed, StabilityFloorSpeed), SteeredYawRate());
        var excess = MathF.Abs(yawRate) - bound;
        if (excess <= 0f)
            return;
        body.AddTorque(up * (-MathF.Sign(yawRate) * excess * Math.Clamp(StabilityControl, 0f, 1f)), ForceMode.VelocityChange);
    }

    /// <summary>
    /// The yaw rate the front wheels' angle gives a truck rolling without slip at this speed, with
    /// some room for the tail to step out, so that only a turn beyond the steering is taken away.
    /// </summary>
    private float SteeredYawRate()
    {
        var wheelbase = Wheelbase();
        if (wheelbase <= 0f)
            return float.PositiveInfinity;
        var kinematic = MathF.Abs(ForwardSpeed * MathF.Tan(SteerAngle * (MathF.PI / 180f))) / wheelbase;
        return (kinematic * SteeredYawAllowance) + SteeredYawFloor;
    }

    /// <summary>Front axle to rear axle; the wheels never move on the body, so it is measured once they are all there.</summary>
    private float Wheelbase()
    {
        if (_wheelbase > 0f)
            return _wheelbase;
        if (WheelAt(0) is not { } frontLeft || WheelAt(1) is not { } frontRight || WheelAt(2) is not { } rearLeft || WheelAt(3) is not { } rearRight)
            return 0f;
        var front = (frontLeft.Transform.Position + frontRight.Transform.Position) * 0.5f;
        var rear = (rearLeft.Transform.Position + rearRight.Transform.Position) * 0.5f;
        _wheelbase = Vector3.Dot(front - rear, Transform.Forward);
        return _wheelbase;
    }

    private float DrivenWheelRpm()
    {
        var sum = 0f;
        var count = 0;
        for (var i = 0; i < WheelCount; i++)
        {
            var wheel = WheelAt(i);
            if (wheel is null || !IsDriven(i))
                continue;
            sum += wheel.Rpm;
            count++;
        }
        return count == 0 ? 0f : sum / count;
    }

    private float DrivenWheelRadius()
    {
        for (var i = 0; i < WheelCount; i++)
        {
            if (WheelAt(i) is { } wheel && IsDriven(i))
                return wheel.Radius;
        }
        return 0f;
    }

    private int DrivenCount()
    {
        var count = 0;
        for (var i = 0; i < WheelCount; i++)
        {
            if (WheelAt(i) is not null && IsDriven(i))
                count++;
        }
        return Math.Max(count, 1);
    }

    private bool IsDriven(int index) => Drive switch
    {
        DriveWheels.Front => !IsRear(index),
        DriveWheels.Rear => IsRear(index),
        _ => true,
    };

    private static bool IsRear(int index) => index >= 2;

    private WheelCollider? WheelAt(int index) => index < WheelColliders.Count ? WheelColliders[index] : null;

    private void SetSteer(int index, float angle)
    {
        if (WheelAt(index) is { } wheel)
            wheel.SteerAngle = angle;
    }

    private void SetRearBrake(float torque)
    {
        for (var i = 2; i < WheelCount; i++)
        {
            if (WheelAt(i) is { } wheel)
                wheel.BrakeTorque = torque;
        }
    }
}
