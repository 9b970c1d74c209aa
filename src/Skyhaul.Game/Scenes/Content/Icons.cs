using System.Numerics;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Content;

/// <summary>Square icons painted by code: rings and stars for missions and ratings, the game's own icon and the target marker's arrow.</summary>
public static class Icons
{
    public static readonly Color32 Gold = new(255, 214, 60);

    public static Picture Ring(int size) => Paint(size, p =>
    {
        var d = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        return d is >= 0.3f and <= 0.46f ? new Color32(255, 150, 30) : null;
    });

    /// <summary>A five-pointed star, gold unless told otherwise.</summary>
    public static Picture Star(int size, Color32? colour = null)
    {
        Span<Vector2> corners = stackalloc Vector2[10];
        for (var k = 0; k < 10; k++)
        {
            var angle = (k * MathF.PI / 5f) - (MathF.PI / 2f);
            var radius = k % 2 == 0 ? 0.48f : 0.2f;
            corners[k] = new Vector2(0.5f + (radius * MathF.Cos(angle)), 0.52f + (radius * MathF.Sin(angle)));
        }
        var polygon = corners.ToArray();
        var fill = colour ?? Gold;
        return Paint(size, p => Inside(polygon, p) ? fill : null);
    }

    /// <summary>The game's icon: the truck with its wings out against the sky, on a rounded square.</summary>
    public static Picture Game(int size) => Paint(size, p =>
    {
        if (!InRoundedSquare(p, 0.18f))
            return null;
        var wheel = MathF.Min(Vector2.Distance(p, new Vector2(0.32f, 0.72f)), Vector2.Distance(p, new Vector2(0.68f, 0.72f)));
        if (wheel < 0.035f)
            return new Color32(190, 196, 208);
        if (wheel < 0.1f)
            return new Color32(28, 30, 38);
        var orange = new Color32(255, 166, 43);
        if (p.X is >= 0.6f and <= 0.75f && p.Y is >= 0.33f and <= 0.43f)
            return new Color32(150, 205, 240);
        if (p.X is >= 0.55f and <= 0.8f && p.Y is >= 0.29f and <= 0.5f)
            return orange;
        if (p.Y is >= 0.45f and <= 0.51f && MathF.Abs(p.X - 0.5f) <= 0.46f - (0.9f * (p.Y - 0.45f)))
            return new Color32(248, 250, 252);
        if (p.X is >= 0.14f and <= 0.86f && p.Y is >= 0.51f and <= 0.7f)
            return orange;
        var sky = p.Y;
        return new Color32((byte)(84 + (79 * sky)), (byte)(140 + (59 * sky)), (byte)(214 + (18 * sky)));
    });

    private static bool InRoundedSquare(Vector2 p, float radius)
    {
        var corner = new Vector2(Math.Clamp(p.X, radius, 1f - radius), Math.Clamp(p.Y, radius, 1f - radius));
        return Vector2.Distance(p, corner) <= radius && p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f;
    }

    /// <summary>
    /// An arrow pointing up the picture, a head on a shaft; white, for a tint. A shaft, not a notched
    /// dart: at HUD size a dart's wide tail reads as its point and players steered the wrong way.
    /// </summary>
    public static Picture Arrow(int size)
    {
        Vector2[] outline = [new(0.5f, 0.04f), new(0.92f, 0.5f), new(0.64f, 0.5f), new(0.64f, 0.96f), new(0.36f, 0.96f), new(0.36f, 0.5f), new(0.08f, 0.5f)];
        return Paint(size, p => Inside(outline, p) ? Color32.White : null);
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var (a, b) = (polygon[i], polygon[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Paints a square icon from a shape given in unit coordinates, four samples per pixel for soft edges.</summary>
    private static Picture Paint(int size, Func<Vector2, Color32?> shape)
    {
        var picture = new Picture(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var cover = 0;
                Color32 colour = default;
                for (var s = 0; s < 4; s++)
                {
                    var sample = new Vector2(x + 0.25f + (0.5f * (s % 2)), y + 0.25f + (0.5f * (s / 2))) / size;
                    if (shape(sample) is { } c)
                    {
                        colour = c;
                        cover++;
                    }
                }
                picture.SetPixel(x, y, cover == 0 ? default : colour.WithAlpha((byte)(255 * cover / 4)));
            }
        }
        return picture;
    }
}
