namespace Skyhaul.Engine.Visuals;

/// <summary>The colours of a figure made by <see cref="FigureBuilder"/>.</summary>
public sealed record FigureStyle(Color32 Skin, Color32 Shirt, Color32 Trousers, Color32 Shoes, Color32 Hair)
{
    public static FigureStyle Default { get; } = new(
        Skin: new Color32(224, 172, 138),
        Shirt: new Color32(52, 120, 196),
        Trousers: new Color32(58, 62, 78),
        Shoes: new Color32(40, 32, 28),
        Hair: new Color32(70, 46, 30));
}
