/*
 * Holds the fixed data for ten trucks, built once when the class is first used and kept as a
 * read-only list. Each entry sets its look, measurements and driving figures by hand, while its
 * flight figures come from a straight-line formula on the truck number. The garage bars are not
 * stored here: TruckDesign works them out from the same number, so a changed handling figure does
 * not move a bar. TruckFactory walks the list in order to build templates and display models, so
 * position, Number and build order have to agree.
 */
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Trucks;

/// <summary>
/// The ten trucks of the garage, by number. Each later truck is quicker, pulls harder for its
/// weight, steers tighter and grips better, as its bars in the garage promise.
/// </summary>
public static class TruckCatalogue
{
    /// <summary>
    /// A constant written by hand and not taken from the list below, so adding or removing a truck
    /// means changing both. Valid truck numbers run from 0 to Count - 1.
    /// </summary>
    public const int Count = 10;

    /// <summary>
    /// The entries stand in Number order, so All[n].Number is n and the factory's lists can be
    /// indexed by truck number. Body mass and motor torque rise and fall along the list; what
    /// climbs with each entry is torque per tonne, top speed, steering lock and grip. Keep that
    /// when tuning: 2300 kg with 1120 N m gives 487 per tonne for number 7, and 3000 kg with 1560 N
    /// m gives 520 for number 8.
    /// </summary>
    public static IReadOnlyList<TruckDesign> All { get; } =
    [
        new()
        {
            // The plainest truck sets the base of the scales: Flight(0) gives power 22 and lift 1,
            // so it takes off at the full 24. Number 9 gets 22 + 0.34 × 9 = 25.06 power and lift
            // 1.495, which brings take-off down to about 16. Its number also sets the bars: 60/275
            // = 0.22 speed here, against 195/275 = 0.71 for number 9.
            Number = 0, Name = "Ranger", Shape = TruckShape.Pickup,
            BodyColour = new Color32(200, 52, 40), TrimColour = new Color32(238, 228, 204),
            Width = 2.1f, Length = 5.4f, Height = 2.4f, WheelRadius = 0.5f, WheelWidth = 0.38f,
            FrontAxle = 1.75f, RearAxle = -1.55f, CabFloor = 0.95f,
            Handling = new(1500f, 420f, 24f, 30f, 1.00f), Flight = Flight(0),
        },
        new()
        {
            Number = 1, Name = "Courier", Shape = TruckShape.BoxVan,
            BodyColour = new Color32(236, 236, 228), TrimColour = new Color32(40, 92, 176),
            Width = 2.2f, Length = 6.0f, Height = 3.05f, WheelRadius = 0.5f, WheelWidth = 0.4f,
            FrontAxle = 2.0f, RearAxle = -1.7f, CabFloor = 0.95f,
            Handling = new(1900f, 560f, 26f, 30.5f, 1.02f), Flight = Flight(1),
        },
        new()
        {
            Number = 2, Name = "Hookline", Shape = TruckShape.TowTruck,
            BodyColour = new Color32(246, 188, 32), TrimColour = new Color32(44, 44, 50),
            Width = 2.2f, Length = 6.3f, Height = 2.45f, WheelRadius = 0.52f, WheelWidth = 0.4f,
            FrontAxle = 2.1f, RearAxle = -1.7f, CabFloor = 1.0f,
            Handling = new(2100f, 660f, 28f, 31f, 1.05f), Flight = Flight(2),
        },
        new()
        {
            Number = 3, Name = "Blaze", Shape = TruckShape.FireTruck,
            BodyColour = new Color32(206, 32, 30), TrimColour = new Color32(242, 242, 238),
            Width = 2.3f, Length = 7.0f, Height = 2.95f, WheelRadius = 0.55f, WheelWidth = 0.42f,
            FrontAxle = 2.45f, RearAxle = -2.05f, CabFloor = 1.05f,
            Handling = new(2500f, 820f, 30f, 32f, 1.08f), Flight = Flight(3),
        },
        new()
        {
            Number = 4, Name = "Bigfoot", Shape = TruckShape.MonsterTruck,
            BodyColour = new Color32(122, 200, 44), TrimColour = new Color32(112, 52, 152),
            Width = 2.45f, Length = 5.3f, Height = 3.4f, WheelRadius = 0.88f, WheelWidth = 0.62f,
            FrontAxle = 1.75f, RearAxle = -1.6f, CabFloor = 1.9f,
            Handling = new(2600f, 960f, 32f, 33f, 1.12f), Flight = Flight(4),
        },
        new()
        {
            Number = 5, Name = "Gallon", Shape = TruckShape.Tanker,
            BodyColour = new Color32(30, 138, 150), TrimColour = new Color32(206, 210, 216),
            Width = 2.3f, Length = 6.8f, Height = 2.95f, WheelRadius = 0.55f, WheelWidth = 0.42f,
            FrontAxle = 2.3f, RearAxle = -2.0f, CabFloor = 1.05f,
            Handling = new(2900f, 1120f, 34f, 34f, 1.15f), Flight = Flight(5),
        },
        new()
        {
            Number = 6, Name = "Wanderer", Shape = TruckShape.Camper,
            BodyColour = new Color32(240, 228, 196), TrimColour = new Color32(206, 110, 52),
            Width = 2.3f, Length = 6.6f, Height = 3.15f, WheelRadius = 0.52f, WheelWidth = 0.4f,
            FrontAxle = 2.2f, RearAxle = -1.9f, CabFloor = 1.0f,
            Handling = new(2400f, 1080f, 36f, 35f, 1.18f), Flight = Flight(6),
        },
        new()
        {
            Number = 7, Name = "Stacker", Shape = TruckShape.CabOver,
            BodyColour = new Color32(40, 102, 204), TrimColour = new Color32(246, 142, 30),
            Width = 2.3f, Length = 6.2f, Height = 2.95f, WheelRadius = 0.52f, WheelWidth = 0.4f,
            FrontAxle = 2.0f, RearAxle = -1.8f, CabFloor = 1.2f,
            Handling = new(2300f, 1120f, 38f, 36f, 1.22f), Flight = Flight(7),
        },
        new()
        {
            Number = 8, Name = "Bastion", Shape = TruckShape.ArmouredHauler,
            BodyColour = new Color32(96, 112, 72), TrimColour = new Color32(192, 172, 122),
            Width = 2.4f, Length = 6.4f, Height = 2.75f, WheelRadius = 0.6f, WheelWidth = 0.48f,
            FrontAxle = 2.15f, RearAxle = -1.85f, CabFloor = 1.15f,
            Handling = new(3000f, 1560f, 40f, 37f, 1.26f), Flight = Flight(8),
        },
        new()
        {
            Number = 9, Name = "Zephyr", Shape = TruckShape.SleekConcept,
            BodyColour = new Color32(92, 44, 168), TrimColour = new Color32(40, 210, 236),
            Width = 2.2f, Length = 5.6f, Height = 1.85f, WheelRadius = 0.45f, WheelWidth = 0.42f,
            FrontAxle = 1.85f, RearAxle = -1.75f, CabFloor = 0.6f,
            Handling = new(1800f, 1050f, 44f, 38f, 1.32f), Flight = Flight(9),
        },
    ];

    /// <summary>Power stays at or below the boost's resting value, so a boost never leaves a truck weaker than it started.</summary>
    private static TruckFlight Flight(int number) => new(22f + 0.34f * number, 1f + 0.055f * number);
}
