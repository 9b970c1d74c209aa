using Skyhaul.Engine.Visuals;

namespace Skyhaul.Engine.Ui;

/// <summary>
/// An image held in memory as 8-bit RGBA rows from the top: icons drawn by code, decoded
/// downloads. The desktop backend uploads it when first shown and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × height × 4 bytes: red, green, blue, alpha.</summary>
    public byte[] Pixels { get; }

    /// <summary>Goes up with every <see cref="MarkChanged"/>, so an uploaded copy knows it is stale.</summary>
    public int Version { get; private set; }

    public Color32 GetPixel(int x, int y)
    {
        var at = Offset(x, y);
        return new Color32(Pixels[at], Pixels[at + 1], Pixels[at + 2], Pixels[at + 3]);
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        var at = Offset(x, y);
        Pixels[at] = color.R;
        Pixels[at + 1] = color.G;
        Pixels[at + 2] = color.B;
        Pixels[at + 3] = color.A;
    }

    public void MarkChanged() => Version++;

    private int Offset(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        return ((y * Width) + x) * 4;
    }
}
