using Raylib_cs;

namespace Skyhaul.Desktop.Tests;

/// <summary>A PNG read into RGB pixels, with the few measures the screenshot tests look at.</summary>
public sealed class Picture
{
    private readonly (byte R, byte G, byte B)[] _pixels;

    private Picture(int width, int height, (byte, byte, byte)[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Width == 0)
            throw new InvalidDataException($"{path} is not a picture.");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var pixels = new (byte, byte, byte)[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
                pixels[i] = (colors[i].R, colors[i].G, colors[i].B);
            Raylib.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (byte R, byte G, byte B) this[int x, int y] => _pixels[(y * Width) + x];

    public int DistinctColours() => _pixels.Distinct().Count();

    /// <summary>The share of pixels in the rows from <paramref name="fromRow"/> up to (not including) <paramref name="toRow"/> that match.</summary>
    public double Share(int fromRow, int toRow, Func<(byte R, byte G, byte B), bool> match)
    {
        var hits = 0;
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (match(this[x, y]))
                    hits++;
            }
        }
        return (double)hits / ((toRow - fromRow) * Width);
    }

    /// <summary>The centre of the pixels that match, or null when none do.</summary>
    public (double X, double Y)? Centroid(Func<(byte R, byte G, byte B), bool> match)
    {
        double sumX = 0, sumY = 0;
        var count = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (!match(this[x, y]))
                    continue;
                sumX += x;
                sumY += y;
                count++;
            }
        }
        return count == 0 ? null : (sumX / count, sumY / count);
    }

    public static bool Near((byte R, byte G, byte B) pixel, (byte R, byte G, byte B) colour, int tolerance) =>
        Math.Abs(pixel.R - colour.R) <= tolerance && Math.Abs(pixel.G - colour.G) <= tolerance && Math.Abs(pixel.B - colour.B) <= tolerance;

    /// <summary>Whether the pixel lies within <paramref name="tolerance"/> of the straight fade from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static bool NearSegment((byte R, byte G, byte B) pixel, (byte R, byte G, byte B) from, (byte R, byte G, byte B) to, float tolerance)
    {
        var p = new System.Numerics.Vector3(pixel.R, pixel.G, pixel.B);
        var a = new System.Numerics.Vector3(from.R, from.G, from.B);
        var b = new System.Numerics.Vector3(to.R, to.G, to.B);
        var along = b - a;
        var t = Math.Clamp(System.Numerics.Vector3.Dot(p - a, along) / along.LengthSquared(), 0f, 1f);
        return System.Numerics.Vector3.Distance(p, a + (along * t)) <= tolerance;
    }
}
