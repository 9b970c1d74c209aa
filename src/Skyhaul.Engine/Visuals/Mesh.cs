using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyhaul.Engine.Visuals;

/// <summary>
/// An immutable triangle mesh in metres: positions, normals, per-vertex RGBA colours and 16-bit indices.
/// </summary>
/// <remarks>
/// Conventions, shared by every mesh in the game:
/// <list type="bullet">
/// <item>Left-handed, Y up, +Z forward, +X right.</item>
/// <item>Front faces wind counter-clockwise as seen from outside in that left-handed frame. In plain vector
/// terms, for a triangle (a, b, c) the outward normal is <c>Cross(c - a, b - a)</c>; <c>Cross(b - a, c - a)</c>
/// points inwards. A right-handed renderer (OpenGL, Raylib) that mirrors Z (positions and normals) to enter its
/// own space sees these triangles counter-clockwise from outside and can keep its default back-face culling.</item>
/// <item>At most 65535 vertices, so every index fits a ushort; <see cref="MeshBuilder.BuildChunks"/> splits larger sets.</item>
/// </list>
/// </remarks>
public sealed class Mesh
{
    public const int MaxVertices = ushort.MaxValue;

    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Color32[] _colors;
    private readonly ushort[] _indices;
    private readonly BandVertex[]? _bands;
    private readonly MeshSection[] _sections;

    internal Mesh(Vector3[] positions, Vector3[] normals, Color32[] colors, ushort[] indices, BandVertex[]? bands = null, MeshSection[]? sections = null)
    {
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, got {positions.Length}.", nameof(positions));
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("Positions, normals and colours must have one entry per vertex.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException("Indices must come in whole triangles.", nameof(indices));
        if (bands is not null && bands.Length != positions.Length)
            throw new ArgumentException("Band data must have one entry per vertex.", nameof(bands));

        _positions = positions;
        _normals = normals;
        _colors = colors;
        _indices = indices;
        _bands = bands;
        _sections = sections ?? [];
        (BoundsMin, BoundsMax) = ComputeBounds(positions);
    }

    public static Mesh Empty { get; } = new([], [], [], []);

    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Color32> Colors => _colors;
    public ReadOnlySpan<ushort> Indices => _indices;

    /// <summary>Whether the vertices carry <see cref="Bands"/>, to be drawn by the band shader.</summary>
    public bool HasBands => _bands is not null;

    /// <summary>The bands painted per pixel on its surfaces, one entry per vertex; empty when <see cref="HasBands"/> is false.</summary>
    public ReadOnlySpan<BandVertex> Bands => _bands;

    /// <summary><see cref="Bands"/> as bytes, <see cref="BandVertex.Stride"/> a vertex, ready for a vertex buffer.</summary>
    public ReadOnlySpan<byte> BandBytes => MemoryMarshal.AsBytes(_bands.AsSpan());

    /// <summary>Positions as x, y, z floats, ready for a vertex buffer.</summary>
    public ReadOnlySpan<float> PositionFloats => MemoryMarshal.Cast<Vector3, float>(_positions);

    /// <summary>Normals as x, y, z floats, ready for a vertex buffer.</summary>
    public ReadOnlySpan<float> NormalFloats => MemoryMarshal.Cast<Vector3, float>(_normals);

    /// <summary>Colours as r, g, b, a bytes, ready for a vertex buffer.</summary>
    public ReadOnlySpan<byte> ColorBytes => MemoryMarshal.AsBytes(_colors.AsSpan());

    /// <summary>Back-to-back runs of <see cref="Indices"/>, each with its bounds; empty when the mesh is drawn whole.</summary>
    public ReadOnlySpan<MeshSection> Sections => _sections;

    /// <summary>The index runs to draw of those <see cref="Sections"/> that <paramref name="frustum"/> may see, the mesh placed by <paramref name="localToWorld"/>.</summary>
    public VisibleRuns VisibleRuns(in Frustum frustum, Matrix4x4 localToWorld) => new(_sections, frustum, localToWorld);

    public int VertexCount => _positions.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Smallest corner of the local axis-aligned bounds (zero for an empty mesh).</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Largest corner of the local axis-aligned bounds (zero for an empty mesh).</summary>
    public Vector3 BoundsMax { get; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    private static (Vector3 Min, Vector3 Max) ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
