/*
 * Fixes the colours of the city's ground, buildings, plants and landmarks in one place, so that a
 * change here reaches every user of a colour. A surface with one look is a single value, while one
 * that varies from piece to piece is an array of alternatives. Pick draws one entry from such an
 * array with the caller's random generator, so the caller decides whether the result repeats. The
 * arrays are shared by all callers and readonly protects only the reference, so their elements
 * must be treated as constants.
 */
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.City;

/// <summary>The city's colours: one small palette per district so each part of town reads as a whole.</summary>
internal static class CityPalette
{
    public static readonly Color32 Asphalt = new(62, 64, 70);
    public static readonly Color32 MarkingWhite = new(236, 236, 228);
    public static readonly Color32 MarkingYellow = new(238, 196, 64);
    public static readonly Color32 Pavement = new(192, 188, 180);
    public static readonly Color32 Kerb = new(150, 150, 148);
    public static readonly Color32 Paving = new(176, 168, 156);
    public static readonly Color32 Yard = new(122, 168, 84);
    public static readonly Color32 Grass = new(104, 164, 76);
    public static readonly Color32 ParkPath = new(206, 190, 158);
    public static readonly Color32 Sand = new(226, 210, 162);
    public static readonly Color32 QuayStone = new(138, 132, 122);
    public static readonly Color32 Seabed = new(58, 86, 92);
    /// <summary>
    /// The one colour here given a fourth component, its alpha: 168 of 255 leaves the water about
    /// two thirds opaque.
    /// </summary>
    public static readonly Color32 Water = new(38, 112, 172, 168);
    public static readonly Color32 Concrete = new(170, 168, 162);
    public static readonly Color32 Trunk = new(104, 74, 48);
    public static readonly Color32 RoofService = new(110, 112, 116);
    public static readonly Color32 Beacon = new(255, 44, 32);
    public static readonly Color32 Lamp = new(255, 232, 168);

    /// <summary>
    /// Pick chooses by index, so the length and order of an array are part of the result: adding or
    /// moving a tone can recolour buildings even when the random seed stays the same.
    /// </summary>
    public static readonly Color32[] DowntownWalls =
        [new(98, 128, 156), new(124, 142, 162), new(74, 94, 116), new(150, 160, 172), new(182, 190, 198), new(92, 112, 120)];
    /// <summary>
    /// Glass is a palette of its own, so nothing here ties a glass tone to a wall tone; a caller
    /// that needs matching pairs has to arrange that itself.
    /// </summary>
    public static readonly Color32[] DowntownGlass =
        [new(168, 208, 230), new(120, 170, 205), new(200, 222, 236), new(96, 140, 170)];

    public static readonly Color32[] MidtownWalls =
        [new(178, 112, 82), new(198, 162, 122), new(162, 142, 122), new(212, 192, 160), new(150, 96, 78), new(186, 176, 160)];
    public static readonly Color32 MidtownWindows = new(62, 72, 92);

    public static readonly Color32[] HouseWalls =
        [new(238, 222, 190), new(222, 202, 170), new(202, 216, 222), new(232, 200, 190), new(212, 226, 200), new(244, 236, 214)];
    public static readonly Color32[] HouseRoofs = [new(172, 82, 62), new(92, 96, 108), new(124, 82, 60), new(150, 70, 56)];
    public static readonly Color32 HouseWindows = new(80, 100, 124);
    public static readonly Color32 Gate = new(92, 72, 56);

    public static readonly Color32[] HarbourWalls =
        [new(150, 150, 146), new(120, 132, 142), new(172, 162, 132), new(132, 150, 138), new(160, 120, 100)];
    public static readonly Color32 HarbourRoof = new(100, 102, 106);
    public static readonly Color32 HarbourWindows = new(70, 80, 90);

    public static readonly Color32[] Leaves = [new(62, 132, 62), new(82, 142, 52), new(52, 112, 72), new(96, 150, 60)];
    public static readonly Color32[] Needles = [new(40, 96, 60), new(48, 108, 66)];

    public static readonly Color32 BridgeRed = new(192, 72, 52);
    public static readonly Color32 BridgeSteel = new(96, 132, 124);
    public static readonly Color32 CraneYellow = new(232, 172, 42);
    public static readonly Color32 StadiumWall = new(232, 232, 236);
    public static readonly Color32[] StadiumSeats = [new(40, 90, 168), new(220, 222, 228)];
    public static readonly Color32 TowerConcrete = new(226, 226, 220);
    public static readonly Color32 TowerGlass = new(92, 152, 192);
    public static readonly Color32 LighthouseRed = new(200, 46, 40);
    public static readonly Color32[] WheelCabins =
        [new(230, 70, 60), new(240, 190, 50), new(70, 150, 220), new(90, 190, 110), new(220, 110, 180)];

    /// <summary>
    /// Next excludes its upper bound, so a palette of six gives indices 0 to 5, each about equally
    /// likely. The palette must hold at least one colour, since Next(0) returns 0 and that index
    /// would be out of range. A call advances the generator, so adding or reordering calls changes
    /// what later draws from the same generator return.
    /// </summary>
    public static Color32 Pick(Random random, Color32[] palette) => palette[random.Next(palette.Length)];
}
