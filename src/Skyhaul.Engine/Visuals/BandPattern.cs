using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// What a vertex tells the band shader: where it lies in a pattern of horizontal bands painted per pixel on
/// its surface. A pixel takes the band colour where 0 ≤ <see cref="Row"/> &lt; <see cref="Rows"/>, the
/// fraction of <see cref="Row"/> is under <see cref="Share"/>, and |<see cref="Across"/>| ≤ 1. A surface
/// without bands has <see cref="Rows"/> 0.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct BandVertex(float Row, float Across, float Rows, float Share, Color32 Color)
{
    /// <summary>Bytes per vertex in a vertex buffer: four floats, then the colour's four bytes.</summary>
    public const int Stride = (4 * sizeof(float)) + 4;
}

/// <summary>
/// Horizontal bands round an upright box or drum, one per <see cref="Step"/> of height from
/// <see cref="Bottom"/> (the first band's lower edge), each <see cref="Share"/> of the step tall,
/// <see cref="Count"/> of them. On a box the band of each side stops <see cref="Inset"/> short of that
/// side's vertical edges; on a drum it goes all the way round. Faces turned up or down get none.
/// </summary>
public readonly record struct BandPattern(Color32 Color, float Bottom, float Step, float Share, int Count, Vector3 Center, Vector2 HalfSize, float Inset, bool Round)
{
    /// <summary>Bands on the four sides of an axis-aligned box centred on <paramref name="center"/>, <paramref name="halfSize"/> X by Z.</summary>
    public static BandPattern OnBox(Color32 color, float bottom, float step, float share, int count, Vector3 center, Vector2 halfSize, float inset) =>
        new(color, bottom, step, share, count, center, halfSize, inset, Round: false);

    /// <summary>Bands all round an upright drum.</summary>
    public static BandPattern OnDrum(Color32 color, float bottom, float step, float share, int count) =>
        new(color, bottom, step, share, count, Vector3.Zero, Vector2.Zero, 0f, Round: true);

    /// <summary>The pattern's data for a vertex at <paramref name="position"/> whose surface faces <paramref name="normal"/>.</summary>
    public BandVertex At(Vector3 position, Vector3 normal)
    {
        if (MathF.Abs(normal.Y) > 0.5f || Count <= 0)
            return default;
        float row = (position.Y - Bottom) / Step;
        float across = 0f;
        if (!Round)
        {
            // A side facing ±X runs along Z, one facing ±Z along X.
            across = MathF.Abs(normal.X) >= MathF.Abs(normal.Z)
                ? (position.Z - Center.Z) / (HalfSize.Y - Inset)
                : (position.X - Center.X) / (HalfSize.X - Inset);
        }
        return new BandVertex(row, across, Count, Share, Color);
    }
}
