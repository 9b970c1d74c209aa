namespace Skyhaul.Engine.Visuals;

public enum Shading
{
    /// <summary>Sun, ambient light and fog.</summary>
    Lit,

    /// <summary>The colour as it is, with fog; for markers, glowing rings and the sky dome.</summary>
    Unlit,

    /// <summary>Lit, blended with what lies behind by the colour's alpha, drawn after everything solid.</summary>
    TransparentWater,
}

/// <summary>How a mesh is shaded: a colour multiplied with its vertex colours, and a kind of shading.</summary>
public sealed class Material
{
    public Material(Color32 color, Shading shading = Shading.Lit)
    {
        Color = color;
        Shading = shading;
    }

    public static Material WhiteLit { get; } = new(Color32.White);

    public Color32 Color { get; set; }
    public Shading Shading { get; set; }
}
