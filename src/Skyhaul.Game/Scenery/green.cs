using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenery;

/// <summary>Turns the UI image on its object green, or back to white when it already is green.</summary>
public sealed class green : Component
{
    private static readonly Color32 Green = new(0, 255, 0);
    private static readonly Color32 White = new(255, 255, 255);

    public void changecolor()
    {
        var image = GetComponent<Image>();
        if (image is null)
            return;
        image.Color = IsGreen(image.Color) ? White : Green;
    }

    private static bool IsGreen(Color32 colour)
    {
        var r = colour.R / 255f;
        var g = (colour.G / 255f) - 1f;
        var b = colour.B / 255f;
        var a = (colour.A / 255f) - 1f;
        return (r * r) + (g * g) + (b * b) + (a * a) < 1e-10f;
    }
}
