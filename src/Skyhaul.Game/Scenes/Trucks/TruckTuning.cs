using RigidbodySettings = Skyhaul.Game.Truck.ControlsSwitcher.RigidbodySettings;
using WheelSettings = Skyhaul.Game.Truck.ControlsSwitcher.WheelSettings;

namespace Skyhaul.Game.Scenes.Trucks;

/// <summary>
/// The physics values of one truck for its two modes. On the road the suspension is long and
/// firm enough for the truck's weight; in the air the wheels hang on short, soft springs and the
/// body meets more air and turns more sluggishly.
/// </summary>
internal sealed record TruckTuning(WheelSettings CarWheels, WheelSettings AeroplaneWheels, RigidbodySettings CarBody, RigidbodySettings AeroplaneBody)
{
    public static TruckTuning For(TruckDesign design)
    {
        var mass = design.Handling.BodyMass;
        // Spring and damper per wheel scale with the weight each wheel carries, so every truck
        // sits and rebounds alike; the damper stays a little under critical.
        var spring = mass * 24f;
        var damper = mass * 3.2f;
        var carWheels = new WheelSettings
        {
            mass = 40f,
            suspensionDistance = design.Shape == TruckShape.MonsterTruck ? 0.45f : 0.3f,
            forceApplyDistance = design.WheelRadius,
            spring = spring,
            damper = damper,
            targetPos = 0.5f,
        };
        var aeroplaneWheels = new WheelSettings
        {
            mass = 25f,
            suspensionDistance = 0.15f,
            forceApplyDistance = design.WheelRadius,
            spring = spring * 0.6f,
            damper = damper * 0.8f,
            targetPos = 0.3f,
        };
        var carBody = new RigidbodySettings { mass = mass, drag = 0.05f, angularDrag = 0.3f };
        var aeroplaneBody = new RigidbodySettings { mass = mass, drag = 0.12f, angularDrag = 1.5f };
        return new TruckTuning(carWheels, aeroplaneWheels, carBody, aeroplaneBody);
    }
}
