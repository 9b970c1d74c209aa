namespace Skyhaul.Engine.Visuals;

/// <summary>An 8-bit RGBA colour, laid out as four consecutive bytes so vertex colours upload as they are.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);

    /// <summary>Scales the colour channels by <paramref name="factor"/> (alpha kept), clamped to the byte range.</summary>
    public Color32 Shade(float factor) =>
        new(Channel(R * factor), Channel(G * factor), Channel(B * factor), A);

    /// <summary>Blends towards <paramref name="other"/> by <paramref name="t"/> in [0, 1], alpha included.</summary>
    public Color32 Mix(Color32 other, float t) =>
        new(Channel(R + ((other.R - R) * t)), Channel(G + ((other.G - G) * t)),
            Channel(B + ((other.B - B) * t)), Channel(A + ((other.A - A) * t)));

    public Color32 WithAlpha(byte alpha) => this with { A = alpha };

    private static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value), 0f, 255f);
}
