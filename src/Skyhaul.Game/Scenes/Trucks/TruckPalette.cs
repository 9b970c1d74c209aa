/*
 * Fixed colours that do not depend on a truck's design; mesh code such as TruckParts reads them
 * directly and takes only body and trim colours from the TruckDesign, so an edit here recolours
 * every truck.
 */
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Trucks;

/// <summary>The colours every truck shares: glass, rubber, chrome, lamps.</summary>
internal static class TruckPalette
{
    public static readonly Color32 Glass = new(38, 52, 66);
    public static readonly Color32 Interior = new(46, 46, 52);
    public static readonly Color32 Seat = new(70, 64, 60);
    public static readonly Color32 Rubber = new(30, 30, 33);
    public static readonly Color32 Chassis = new(52, 52, 58);
    public static readonly Color32 Chrome = new(206, 210, 216);
    public static readonly Color32 Steel = new(140, 144, 150);
    public static readonly Color32 Headlight = new(255, 248, 214);
    public static readonly Color32 TailLight = new(214, 28, 28);
    public static readonly Color32 Amber = new(255, 158, 24);
    public static readonly Color32 Beacon = new(40, 96, 255);
    public static readonly Color32 Hub = new(96, 98, 104);
    public static readonly Color32 Blade = new(226, 228, 232);
    /// <summary>
    /// The fourth value is alpha, 120 of 255; ShadowBlob halves it to 60 for its discs.
    /// </summary>
    public static readonly Color32 ShadowTint = new(8, 10, 14, 120);
}
