using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// What a vertex tells the band shader: where it lies in a pattern of horizontal bands painted per pixel on
/// its surface, as if they stood a little off it. A pixel takes the band colour where, at the point its ray
/// meets the bands' plane, 0 ≤ <see cref="Row"/> &lt; <see cref="Rows"/>, the fraction of <see cref="Row"/>
/// is under <see cref="Share"/>, and |<see cref="Across"/>| ≤ 1. Moving a point off the surface by the
/// bands' offset along a vector v changes <see cref="Row"/> by v.y × <see cref="RowRate"/> and
/// <see cref="Across"/> by v along the side × <see cref="AcrossRate"/>, the side running along Z for a
/// surface that faces ±X, along X otherwise. A surface without bands has <see cref="Rows"/> 0.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct BandVertex(float Row, float Across, float Rows, float Share, float RowRate, float AcrossRate, Color32 Color)
{
    /// <summary>Bytes per vertex in a vertex buffer: six floats, then the colour's four bytes.</summary>
    public const int Stride = (6 * sizeof(float)) + 4;
}

/// <summary>
/// Horizontal bands <see cref="Offset"/> off the sides of an upright box or drum, one per <see cref="Step"/>
/// of height from <see cref="Bottom"/> (the first band's lower edge), each <see cref="Share"/> of the step
/// tall, <see cref="Count"/> of them. On a box the band of each side stops <see cref="Inset"/> short of that
/// side's vertical edges; on a drum it goes all the way round. Faces turned up or down get none.
/// </summary>
public readonly record struct BandPattern(
    Color32 Color, float Bottom, float Step, float Share, int Count, float Offset, Vector3 Center, Vector2 HalfSize, float Inset, bool Round)
{
    /// <summary>Bands on the four sides of an axis-aligned box centred on <paramref name="center"/>, <paramref name="halfSize"/> X by Z.</summary>
    public static BandPattern OnBox(Color32 color, float bottom, float step, float share, int count, float offset, Vector3 center, Vector2 halfSize, float inset) =>
        new(color, bottom, step, share, count, offset, center, halfSize, inset, Round: false);

    /// <summary>Bands all round an upright drum.</summary>
    public static BandPattern OnDrum(Color32 color, float bottom, float step, float share, int count, float offset) =>
        new(color, bottom, step, share, count, offset, Vector3.Zero, Vector2.Zero, 0f, Round: true);

    /// <summary>The pattern's data for a vertex at <paramref name="position"/> whose surface faces <paramref name="normal"/>.</summary>
    public BandVertex At(Vector3 position, Vector3 normal)
    {
        if (MathF.Abs(normal.Y) > 0.5f || Count <= 0)
            return default;
        float row = (position.Y - Bottom) / Step;
        if (Round)
            return new BandVertex(row, 0f, Count, Share, Offset / Step, 0f, Color);
        bool facingX = MathF.Abs(normal.X) >= MathF.Abs(normal.Z);
        float reach = (facingX ? HalfSize.Y : HalfSize.X) - Inset;
        float across = facingX ? (position.Z - Center.Z) / reach : (position.X - Center.X) / reach;
        return new BandVertex(row, across, Count, Share, Offset / Step, Offset / reach, Color);
    }
}
