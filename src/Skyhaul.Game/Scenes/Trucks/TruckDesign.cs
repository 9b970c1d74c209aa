using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Trucks;

/// <summary>The body styles of the fleet; each has its own silhouette and details.</summary>
public enum TruckShape
{
    Pickup,
    BoxVan,
    TowTruck,
    FireTruck,
    MonsterTruck,
    Tanker,
    Camper,
    CabOver,
    ArmouredHauler,
    SleekConcept,
}

/// <summary>How a truck drives on its wheels.</summary>
/// <param name="BodyMass">Kilograms.</param>
/// <param name="MotorTorque">Peak engine torque, newton metres.</param>
/// <param name="TopSpeed">Units per second.</param>
/// <param name="SteerAngle">Front-wheel lock at standstill, degrees.</param>
/// <param name="Grip">Tyre stiffness, 1 for an ordinary tyre.</param>
public sealed record TruckHandling(float BodyMass, float MotorTorque, float TopSpeed, float SteerAngle, float Grip)
{
    /// <summary>Torque per tonne: what the driver feels as pull.</summary>
    public float TorquePerTonne => MotorTorque / (BodyMass / 1000f);
}

/// <summary>How a truck flies with its wings out.</summary>
/// <param name="MaxEnginePower">The aircraft's engine power before any boost (the boost takes it towards 50).</param>
/// <param name="Lift">Wing lift, 1 for the plainest truck; more lift means an earlier take-off.</param>
public sealed record TruckFlight(float MaxEnginePower, float Lift)
{
    private const float PlainTakeOffSpeed = 24f;

    /// <summary>Airspeed at which the wings carry the whole truck.</summary>
    public float TakeOffSpeed => PlainTakeOffSpeed / Lift;
}

/// <summary>The garage's three bars, each from 0 to 1.</summary>
public sealed record TruckStats(float Speed, float Engine, float Steer);

/// <summary>
/// One truck of the fleet: its number, look, measurements, handling and flight. The body is laid
/// out along +Z (forward) with the ground at y = 0 and the middle of the body at z = 0.
/// </summary>
public sealed record TruckDesign
{
    public required int Number { get; init; }
    public required string Name { get; init; }
    public required TruckShape Shape { get; init; }
    public required Color32 BodyColour { get; init; }
    public required Color32 TrimColour { get; init; }

    /// <summary>Overall width, length and roof height of the body, metres.</summary>
    public required float Width { get; init; }
    public required float Length { get; init; }
    public required float Height { get; init; }

    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }

    /// <summary>Positions of the axles along the body.</summary>
    public required float FrontAxle { get; init; }
    public required float RearAxle { get; init; }

    /// <summary>Height of the cab floor above the ground.</summary>
    public required float CabFloor { get; init; }

    public required TruckHandling Handling { get; init; }
    public required TruckFlight Flight { get; init; }

    /// <summary>Speed, engine and steering bars as the garage shows them for this number.</summary>
    public TruckStats Stats => new(
        (15f * Number + 60f) / 275f,
        (7f * Number + 35f) / 135f,
        (6f * Number + 10f) / 67f);

    public float Front => Length * 0.5f;
    public float Back => -Length * 0.5f;
    public float HalfWidth => Width * 0.5f;

    /// <summary>Across the truck, the centre of each wheel.</summary>
    public float WheelX => HalfWidth - (WheelWidth * 0.5f) + 0.04f;

    public float WheelBase => FrontAxle - RearAxle;
}
