using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Vehicles;

/// <summary>
/// Flies the physics body on its object as an arcade aeroplane. The flight input calls
/// <see cref="Move"/> once per physics step; each call applies thrust along the nose, lift that
/// grows with airspeed until it carries the weight at <see cref="TakeOffSpeed"/>, drag that grows
/// with speed, the control torques, and a pull of the velocity towards the nose so that the craft
/// goes where it points. A bank yaws the craft into a turn; a centred stick slowly levels the wings.
/// While disabled it does nothing, so the wheels and the body's own drag take over.
/// </summary>
public sealed class AircraftController : Component
{
    /// <summary>Engine power at full throttle. The boost raises and lowers it from outside, every frame.</summary>
    public float MaxEnginePower = 25f;

    /// <summary>Forward acceleration, in units/s², that one unit of engine power gives.</summary>
    public float ThrustPerPower = 0.3f;

    /// <summary>Airspeed from which the wings carry the whole weight.</summary>
    public float TakeOffSpeed = 25f;

    /// <summary>Most lift, in weights, the wings give to hold height in a bank.</summary>
    public float MaximumTurnLoad = 2.5f;

    /// <summary>
    /// Angular accelerations, in rad/s², of full roll, pitch and yaw input at take-off speed and
    /// above; below it they fall with the square of airspeed.
    /// </summary>
    public float RollEffect = 4f;
    public float PitchEffect = 2.5f;
    public float YawEffect = 0.8f;

    /// <summary>Yaw acceleration, in rad/s², per unit of the sine of the bank: how hard a bank turns the craft.</summary>
    public float BankedTurnEffect = 1.2f;

    /// <summary>
    /// The flight envelope, in degrees: the controls stop pushing the bank, the climb and the dive
    /// beyond these (they fade over the last <see cref="EnvelopeFade"/>), so a stick held hard over
    /// never rolls the craft over or stands it on its tail. Keys give full input or none, so the
    /// climb and the dive are shallow: a held climb keeps its speed, and a climb and a dive held in
    /// turn hold the height (a 30 degree climb stalled within seconds and every rock overshot).
    /// </summary>
    public float MaxBankAngle = 55f;
    public float MaxClimbAngle = 15f;
    public float MaxDiveAngle = 20f;
    public float EnvelopeFade = 15f;

    /// <summary>Roll input per radian of bank that levels the wings while the roll input is centred.</summary>
    public float AutoRollLevel = 0.3f;

    /// <summary>How fast, per second, the velocity swings onto the nose at take-off speed and above.</summary>
    public float AerodynamicEffect = 1.5f;

    /// <summary>
    /// Angular acceleration, in rad/s² per radian, that turns the nose into the airflow at take-off
    /// speed and above: it makes the craft follow its own turns and drop its nose when it stalls.
    /// </summary>
    public float WeathervaneEffect = 2f;

    /// <summary>Damping of rotation by the air, per second, at take-off speed and above.</summary>
    public float AngularDamping = 3f;

    /// <summary>
    /// Extra drag per unit of speed, on top of the body's own drag. The flight input reads and
    /// writes it every step: low while the stick is held, higher when it is let go.
    /// </summary>
    public float DragIncreaseFactor = 0.001f;

    /// <summary>Extra drag, per second, while the air brakes are out.</summary>
    public float AirBrakesDrag = 1.5f;

    /// <summary>How fast the throttle follows its input, in full travels per second.</summary>
    public float ThrottleChangeSpeed = 1f;

    /// <summary>
    /// On the ground the yaw input steers like a nose wheel: the lock, in degrees, and the distance
    /// from the steered wheels to the others that set the turn, as a car's would. The rudder alone
    /// barely turns a craft still rolling on its wheels, so a slightly crooked take-off run could
    /// not be straightened before it met the kerb.
    /// </summary>
    public float GroundSteerAngle = 12f;
    public float GroundWheelbase = 3.2f;

    /// <summary>How fast, per second, the turn on the ground follows what the nose wheel asks for.</summary>
    public float GroundSteerResponse = 4f;

    private const float CentredRollInput = 0.05f;
    private const float DegreesToRadians = MathF.PI / 180f;

    private PhysicsBody? _body;
    private List<WheelCollider>? _wheels;

    public float RollInput { get; private set; }
    public float PitchInput { get; private set; }
    public float YawInput { get; private set; }
    public bool AirBrakes { get; private set; }

    /// <summary>The throttle in use, 0 to 1, after its travel time.</summary>
    public float Throttle { get; private set; }

    /// <summary>Throttle × <see cref="MaxEnginePower"/>.</summary>
    public float EnginePower { get; private set; }

    /// <summary>Speed along the nose, never negative.</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Height above the sea (world height 0).</summary>
    public float Altitude => Transform.Position.Y;

    /// <summary>Bank in radians, positive with the right wing down.</summary>
    public float RollAngle { get; private set; }

    /// <summary>Pitch in radians, positive with the nose down (the engine's sense of a positive X angle).</summary>
    public float PitchAngle { get; private set; }

    protected override void OnCreated()
    {
        _body = GetComponent<PhysicsBody>();
        if (_body is null)
            Runtime.Log.Warning($"AircraftController on '{Name}' has no physics body to fly.");
    }

    protected override void OnDeactivated()
    {
        Throttle = 0f;
        EnginePower = 0f;
        RollInput = PitchInput = YawInput = 0f;
        AirBrakes = false;
    }

    /// <summary>
    /// One step of flight. Roll, pitch and yaw run from -1 to 1 (positive: right wing down, nose
    /// down, nose right); throttle from 0 to 1; the air brakes close the throttle and add drag.
    /// </summary>
    public void Move(float roll, float pitch, float yaw, float throttle, bool airBrakes)
    {
        var body = _body;
        if (body is null || !IsActiveAndEnabled)
            return;

        RollInput = Math.Clamp(roll, -1f, 1f);
        PitchInput = Math.Clamp(pitch, -1f, 1f);
        YawInput = Math.Clamp(yaw, -1f, 1f);
        AirBrakes = airBrakes;
        var deltaTime = Time.DeltaTime;

        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        RollAngle = FlightModel.RollAngle(right, up);
        PitchAngle = FlightModel.PitchAngle(forward);

        var target = airBrakes ? 0f : Math.Clamp(throttle, 0f, 1f);
        Throttle = VehicleMath.MoveTowards(Throttle, target, ThrottleChangeSpeed * deltaTime);
        EnginePower = Throttle * MaxEnginePower;

        var velocity = body.Velocity;
        var speed = velocity.Length();
        ForwardSpeed = MathF.Max(0f, Vector3.Dot(velocity, forward));
        // The control surfaces bite with the square of airspeed, like the wings: slow, the
        // weathervane wins and the nose drops, so the craft cannot hang on its propeller.
        var liftShare = FlightModel.LiftShare(ForwardSpeed, TakeOffSpeed);

        ApplyDrag(body, velocity, speed, deltaTime);
        body.AddForce(forward * (EnginePower * ThrustPerPower), ForceMode.Acceleration);
        ApplyLift(body, velocity, speed, right, liftShare);
        ApplyAerodynamicPull(body, velocity, speed, forward, liftShare, deltaTime);
        ApplyWeathervane(body, velocity, speed, forward);
        ApplyControlTorques(body, forward, right, up, liftShare, deltaTime);
        ApplyGroundSteering(body, up, liftShare, deltaTime);
    }

    /// <summary>
    /// While a wheel touches the ground, the yaw rate is drawn towards the one a nose wheel at the
    /// yaw input's lock would give at this speed; the wheels' share fades as the wings take the weight.
    /// With the yaw centred it holds the run straight.
    /// </summary>
    private void ApplyGroundSteering(PhysicsBody body, Vector3 up, float liftShare, float deltaTime)
    {
        var groundShare = 1f - liftShare;
        if (groundShare <= 0f || !AnyWheelOnTheGround())
            return;
        var wanted = YawInput * ForwardSpeed * MathF.Tan(GroundSteerAngle * DegreesToRadians) / GroundWheelbase;
        var present = Vector3.Dot(body.AngularVelocity, up);
        var share = Math.Clamp(GroundSteerResponse * deltaTime, 0f, 1f) * groundShare;
        body.AddTorque(up * ((wanted - present) * share), ForceMode.VelocityChange);
    }

    private bool AnyWheelOnTheGround()
    {
        // The wheels are the truck's own and stay with it, so they are looked up once.
        _wheels ??= Object.GetComponentsInChildren<WheelCollider>(includeInactive: true);
        return WheelCollider.AnyGrounded(_wheels);
    }

    private void ApplyDrag(PhysicsBody body, Vector3 velocity, float speed, float deltaTime)
    {
        var extra = FlightModel.ExtraDrag(speed, DragIncreaseFactor, AirBrakes, AirBrakesDrag);
        // The same implicit form as the body's own drag, so no drag value can reverse the motion.
        body.AddForce(velocity * (1f / (1f + extra * deltaTime) - 1f), ForceMode.VelocityChange);
    }

    private void ApplyLift(PhysicsBody body, Vector3 velocity, float speed, Vector3 right, float liftShare)
    {
        if (liftShare <= 0f || speed < 1e-3f)
            return;
        // Lift stands at right angles to the airflow, on the side of the craft's up.
        var direction = Vector3.Cross(velocity / speed, right);
        if (direction.LengthSquared() < 1e-6f)
            return;
        direction = Vector3.Normalize(direction);
        var lift = FlightModel.Gravity * liftShare * FlightModel.TurnLoad(RollAngle, MaximumTurnLoad);
        body.AddForce(direction * lift, ForceMode.Acceleration);
    }

    private void ApplyAerodynamicPull(PhysicsBody body, Vector3 velocity, float speed, Vector3 forward, float liftShare, float deltaTime)
    {
        if (ForwardSpeed <= 0f)
            return;
        var share = Math.Clamp(AerodynamicEffect * liftShare * deltaTime, 0f, 1f);
        var alongNose = forward * speed;
        body.AddForce((alongNose - velocity) * share, ForceMode.VelocityChange);
    }

    private void ApplyWeathervane(PhysicsBody body, Vector3 velocity, float speed, Vector3 forward)
    {
        if (speed < 1f)
            return;
        // Whatever way the air comes from, stalled and falling included, so speed rather than forward speed.
        var airflowShare = TakeOffSpeed > 0f ? MathF.Min(speed / TakeOffSpeed, 1f) : 1f;
        var axis = Vector3.Cross(forward, velocity / speed);
        var sine = axis.Length();
        if (sine < 1e-4f)
            return;
        var angle = MathF.Atan2(sine, Vector3.Dot(forward, velocity / speed));
        body.AddTorque(axis / sine * (angle * WeathervaneEffect * airflowShare), ForceMode.Acceleration);
    }

    private void ApplyControlTorques(PhysicsBody body, Vector3 forward, Vector3 right, Vector3 up, float authority, float deltaTime)
    {
        var rollDrive = RollInput;
        if (MathF.Abs(rollDrive) < CentredRollInput)
            rollDrive -= RollAngle * AutoRollLevel;
        var fade = EnvelopeFade * DegreesToRadians;
        if (rollDrive * RollAngle > 0f)
            rollDrive *= FlightModel.EnvelopeShare(RollAngle, MaxBankAngle * DegreesToRadians, fade);
        var pitchDrive = PitchInput;
        if (pitchDrive * PitchAngle > 0f)
        {
            var limit = PitchAngle < 0f ? MaxClimbAngle : MaxDiveAngle;
            pitchDrive *= FlightModel.EnvelopeShare(PitchAngle, limit * DegreesToRadians, fade);
        }
        var bankYaw = MathF.Sin(RollAngle) * BankedTurnEffect;

        // Rotation about +Z lifts the right wing, so rolling right turns about -forward. The bank
        // turns the heading about the world's vertical, so a banked turn keeps the nose up.
        var acceleration =
            -forward * (rollDrive * RollEffect) +
            right * (pitchDrive * PitchEffect) +
            up * (YawInput * YawEffect) +
            Vector3.UnitY * bankYaw;
        body.AddTorque(acceleration * authority, ForceMode.Acceleration);

        var damping = AngularDamping * authority;
        body.AddTorque(body.AngularVelocity * (1f / (1f + damping * deltaTime) - 1f), ForceMode.VelocityChange);
    }
}
