using System.Numerics;

namespace Skyhaul.Engine.Visuals;

/// <summary>Faces of a box, for leaving out the ones nobody will ever see (the bottom of a building).</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Right = 1,
    Left = 2,
    Top = 4,
    Bottom = 8,
    Front = 16,
    Back = 32,
    All = Right | Left | Top | Bottom | Front | Back,
    AllButBottom = All & ~Bottom,
}

/// <summary>Faces of a wedge (<see cref="MeshBuilder.AddWedge"/>), for leaving out the ones that rest on or against something.</summary>
[Flags]
public enum WedgeFaces
{
    None = 0,
    Bottom = 1,

    /// <summary>The vertical face at the high end (local +Z).</summary>
    Back = 2,
    Slope = 4,

    /// <summary>The two upright triangles at local ±X.</summary>
    Sides = 8,
    All = Bottom | Back | Slope | Sides,
}

/// <summary>
/// Collects primitives into one vertex set and turns it into <see cref="Mesh"/>es. Every primitive is
/// described in its own local frame (centred on the origin, round shapes about +Y) and placed by a
/// <see cref="MeshTransform"/>. Boxes, wedges and rectangles get flat normals, round shapes smooth ones.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color32> _colors = [];
    private readonly List<int> _indices = [];

    // Start of each primitive in the vertex and index lists; chunks split only here. Pattern indexes
    // _patterns, -1 for none: band data is worked out only for the far variants that need it.
    private readonly List<(int Vertex, int Index, bool NearOnly, int Pattern)> _primitiveStarts = [];
    private readonly List<BandPattern> _patterns = [];
    private readonly List<Vector3?> _sectionPoints = [];
    private bool _anyNearOnly;

    /// <summary>
    /// The bands painted per pixel on the primitives added from now on, in the far variant of
    /// <see cref="BuildLevels"/>; null for none.
    /// </summary>
    public BandPattern? Bands { get; set; }

    /// <summary>While set, the primitives added are detail that the far variant of <see cref="BuildLevels"/> leaves out.</summary>
    public bool NearOnly { get; set; }

    /// <summary>
    /// When above zero, <see cref="BuildChunks()"/> and <see cref="BuildLevels()"/> group the primitives by the
    /// square of this size on X and Z that holds the middle of their bounds, squares row by row, and give each mesh
    /// a <see cref="Mesh.Sections"/> entry per square, for a renderer to draw only those in view. Within a square
    /// the primitives keep the order they were added in.
    /// </summary>
    public float SectionSize { get; set; }

    /// <summary>
    /// While set, the primitives added go into the section square of this point rather than of their own middles:
    /// the parts of one thing then stay together, in the order added, so that a band 10 cm off its wall, which the
    /// depth buffer cannot tell from the wall far away, is still drawn after the wall.
    /// </summary>
    public Vector3? SectionPoint { get; set; }

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;
    public int PrimitiveCount => _primitiveStarts.Count;

    /// <summary>An axis-aligned box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color32 color, BoxFaces faces = BoxFaces.All) =>
        AddBox(size, MeshTransform.At(center), color, faces);

    /// <summary>A box of <paramref name="size"/>, centred on the local origin.</summary>
    public MeshBuilder AddBox(Vector3 size, MeshTransform transform, Color32 color, BoxFaces faces = BoxFaces.All)
    {
        BeginPrimitive();
        var h = size * 0.5f;
        var x = new Vector3(h.X, 0, 0);
        var y = new Vector3(0, h.Y, 0);
        var z = new Vector3(0, 0, h.Z);
        if (faces.HasFlag(BoxFaces.Right)) AddLocalFace(transform, x, y, z, color);
        if (faces.HasFlag(BoxFaces.Left)) AddLocalFace(transform, -x, z, y, color);
        if (faces.HasFlag(BoxFaces.Top)) AddLocalFace(transform, y, z, x, color);
        if (faces.HasFlag(BoxFaces.Bottom)) AddLocalFace(transform, -y, x, z, color);
        if (faces.HasFlag(BoxFaces.Front)) AddLocalFace(transform, z, x, y, color);
        if (faces.HasFlag(BoxFaces.Back)) AddLocalFace(transform, -z, y, x, color);
        return this;
    }

    /// <summary>
    /// A flat rectangle facing <paramref name="normal"/>, <paramref name="size"/>.X long along
    /// <paramref name="tangent"/> and <paramref name="size"/>.Y long across it. Used for markings and facade bands.
    /// </summary>
    public MeshBuilder AddRectangle(Vector3 center, Vector3 normal, Vector3 tangent, Vector2 size, Color32 color)
    {
        BeginPrimitive();
        var n = Vector3.Normalize(normal);
        var u = Vector3.Normalize(tangent - (n * Vector3.Dot(tangent, n)));
        var v = Vector3.Cross(n, u);
        AddFace(center, u * (size.X * 0.5f), v * (size.Y * 0.5f), n, color);
        return this;
    }

    /// <summary>A horizontal quad of <paramref name="size"/> (X by Z) facing +Y, centred on the local origin.</summary>
    public MeshBuilder AddQuad(Vector2 size, MeshTransform transform, Color32 color)
    {
        BeginPrimitive();
        AddLocalFace(transform, Vector3.Zero, new Vector3(0, 0, size.Y * 0.5f), new Vector3(size.X * 0.5f, 0, 0), color, Vector3.UnitY);
        return this;
    }

    /// <summary>
    /// A ramp whose bounding box of <paramref name="size"/> is centred on the local origin: flat bottom, vertical
    /// back at +Z, and a slope rising from the bottom edge at -Z to the top edge at +Z.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 size, MeshTransform transform, Color32 color, WedgeFaces faces = WedgeFaces.All)
    {
        BeginPrimitive();
        var h = size * 0.5f;
        var x = new Vector3(h.X, 0, 0);
        var y = new Vector3(0, h.Y, 0);
        var z = new Vector3(0, 0, h.Z);
        if (faces.HasFlag(WedgeFaces.Bottom)) AddLocalFace(transform, -y, x, z, color);
        if (faces.HasFlag(WedgeFaces.Back)) AddLocalFace(transform, z, x, y, color);

        if (faces.HasFlag(WedgeFaces.Slope))
        {
            var slopeNormal = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
            var slopeAlong = new Vector3(0, h.Y, h.Z);
            AddLocalFace(transform, Vector3.Zero, slopeAlong, x, color, slopeNormal);
        }

        if (faces.HasFlag(WedgeFaces.Sides))
        {
            var lowFront = new Vector3(0, -h.Y, -h.Z);
            var lowBack = new Vector3(0, -h.Y, h.Z);
            var highBack = new Vector3(0, h.Y, h.Z);
            AddLocalTriangle(transform, x + lowFront, x + lowBack, x + highBack, Vector3.UnitX, color);
            AddLocalTriangle(transform, -x + lowFront, -x + highBack, -x + lowBack, -Vector3.UnitX, color);
        }
        return this;
    }

    /// <summary>
    /// A pitched roof on a box of <paramref name="boxSize"/> centred on the local origin: two slopes rising from the
    /// box's top edges along its longer side to a ridge <paramref name="height"/> above the middle of its top, and a
    /// gable triangle at each end. It has no bottom, which rests on the box. Its eaves lie on the very corners
    /// <see cref="AddBox(Vector3, MeshTransform, Color32, BoxFaces)"/> gives the box under the same transform, and
    /// the slopes meet on the same ridge vertices, so no pixel shows through along either.
    /// </summary>
    public MeshBuilder AddGableRoof(Vector3 boxSize, float height, MeshTransform transform, Color32 color)
    {
        BeginPrimitive();
        var h = boxSize * 0.5f;
        bool ridgeAlongX = boxSize.X >= boxSize.Z;
        var along = ridgeAlongX ? new Vector3(h.X, 0, 0) : new Vector3(0, 0, h.Z);
        var across = ridgeAlongX ? new Vector3(0, 0, h.Z) : new Vector3(h.X, 0, 0);
        float halfSpan = ridgeAlongX ? h.Z : h.X;
        var top = new Vector3(0, h.Y, 0);
        var ridge = new Vector3(0, h.Y + height, 0);
        var acrossUnit = Vector3.Normalize(across);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var eave = top + (across * side);
            var normal = Vector3.Normalize((Vector3.UnitY * halfSpan) + (acrossUnit * (side * height)));
            int a = AddVertex(transform, eave - along, normal, color);
            int b = AddVertex(transform, eave + along, normal, color);
            int c = AddVertex(transform, ridge + along, normal, color);
            int d = AddVertex(transform, ridge - along, normal, color);
            AddQuadIndices(a, b, c, d);
        }
        var endNormal = Vector3.Normalize(along);
        AddLocalTriangle(transform, along + top - across, along + top + across, along + ridge, endNormal, color);
        AddLocalTriangle(transform, -along + top - across, -along + top + across, -along + ridge, -endNormal, color);
        return this;
    }

    /// <summary>
    /// A cylinder about +Y, centred on the local origin; a different top radius makes a frustum, top radius 0 a cone.
    /// Without <paramref name="caps"/> it is open at both ends; without <paramref name="bottomCap"/> only at the bottom,
    /// for one that stands on something.
    /// </summary>
    public MeshBuilder AddCylinder(float radius, float height, int segments, MeshTransform transform, Color32 color,
        float? topRadius = null, bool caps = true, bool bottomCap = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        BeginPrimitive();
        float top = topRadius ?? radius;
        float halfHeight = height * 0.5f;
        // The side normal leans up when the shape narrows towards the top.
        var sideNormal = Vector2.Normalize(new Vector2(height, radius - top));
        Span<LatheRing> rings =
        [
            new(halfHeight, top, sideNormal.X, sideNormal.Y),
            new(-halfHeight, radius, sideNormal.X, sideNormal.Y),
        ];
        if (top > 0)
        {
            AddLathe(rings, segments, transform, color, topPole: null, bottomPole: null);
        }
        else
        {
            AddLathe(rings[1..], segments, transform, color, topPole: new LathePole(halfHeight, 1), bottomPole: null, poleNormalFromRing: true);
        }

        if (caps)
        {
            if (top > 0) AddDisc(halfHeight, top, segments, up: true, transform, color);
            if (bottomCap) AddDisc(-halfHeight, radius, segments, up: false, transform, color);
        }
        return this;
    }

    /// <summary>A sphere centred on the local origin, with <paramref name="rings"/> bands from pole to pole.</summary>
    public MeshBuilder AddSphere(float radius, int segments, int rings, MeshTransform transform, Color32 color)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        BeginPrimitive();
        Span<LatheRing> latheRings = stackalloc LatheRing[rings - 1];
        for (int i = 1; i < rings; i++)
        {
            float polar = MathF.PI * i / rings;
            float ny = MathF.Cos(polar);
            float nr = MathF.Sin(polar);
            latheRings[i - 1] = new LatheRing(radius * ny, radius * nr, nr, ny);
        }
        AddLathe(latheRings, segments, transform, color, new LathePole(radius, 1), new LathePole(-radius, -1));
        return this;
    }

    /// <summary>
    /// A capsule about +Y, <paramref name="height"/> tall from pole to pole (at least twice the radius),
    /// with <paramref name="hemisphereRings"/> bands on each rounded end.
    /// </summary>
    public MeshBuilder AddCapsule(float radius, float height, int segments, int hemisphereRings, MeshTransform transform, Color32 color)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(hemisphereRings, 1);
        BeginPrimitive();
        float halfStraight = MathF.Max(0, (height * 0.5f) - radius);
        Span<LatheRing> rings = stackalloc LatheRing[hemisphereRings * 2];
        for (int i = 1; i <= hemisphereRings; i++)
        {
            float polar = MathF.PI * 0.5f * i / hemisphereRings;
            float ny = MathF.Cos(polar);
            float nr = MathF.Sin(polar);
            rings[i - 1] = new LatheRing(halfStraight + (radius * ny), radius * nr, nr, ny);
            rings[(hemisphereRings * 2) - i] = new LatheRing(-halfStraight - (radius * ny), radius * nr, nr, -ny);
        }
        float poleY = halfStraight + radius;
        AddLathe(rings, segments, transform, color, new LathePole(poleY, 1), new LathePole(-poleY, -1));
        return this;
    }

    /// <summary>A ring about +Y lying in the XZ plane, centred on the local origin.</summary>
    public MeshBuilder AddTorus(float majorRadius, float minorRadius, int majorSegments, int minorSegments,
        MeshTransform transform, Color32 color)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(majorSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(minorSegments, 3);
        BeginPrimitive();
        int first = _positions.Count;
        for (int i = 0; i < majorSegments; i++)
        {
            float around = MathF.Tau * i / majorSegments;
            var radial = new Vector3(MathF.Sin(around), 0, MathF.Cos(around));
            for (int j = 0; j < minorSegments; j++)
            {
                float tube = MathF.Tau * j / minorSegments;
                var normal = (radial * MathF.Cos(tube)) + new Vector3(0, MathF.Sin(tube), 0);
                AddVertex(transform, (radial * majorRadius) + (normal * minorRadius), normal, color);
            }
        }
        for (int i = 0; i < majorSegments; i++)
        {
            int nextI = (i + 1) % majorSegments;
            for (int j = 0; j < minorSegments; j++)
            {
                int nextJ = (j + 1) % minorSegments;
                AddQuadIndices(first + (i * minorSegments) + j, first + (nextI * minorSegments) + j,
                    first + (nextI * minorSegments) + nextJ, first + (i * minorSegments) + nextJ);
            }
        }
        return this;
    }

    /// <summary>Copies every triangle of <paramref name="mesh"/>, placed by <paramref name="transform"/>.</summary>
    public MeshBuilder Append(Mesh mesh, MeshTransform transform)
    {
        BeginPrimitive();
        int first = _positions.Count;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        for (int i = 0; i < positions.Length; i++)
        {
            AddVertexData(transform.TransformPoint(positions[i]), transform.TransformNormal(normals[i]), colors[i]);
        }
        // A mirroring scale turns the winding inside out; swapping two corners turns it back.
        bool mirrored = transform.Scale.X * transform.Scale.Y * transform.Scale.Z < 0;
        var indices = mesh.Indices;
        for (int i = 0; i < indices.Length; i += 3)
        {
            _indices.Add(first + indices[i]);
            _indices.Add(first + indices[mirrored ? i + 2 : i + 1]);
            _indices.Add(first + indices[mirrored ? i + 1 : i + 2]);
        }
        return this;
    }

    /// <summary>
    /// Copies the triangles of <paramref name="mesh"/> numbered in <paramref name="triangles"/>, as they are, with
    /// the vertices they use (each once).
    /// </summary>
    public MeshBuilder AppendTriangles(Mesh mesh, ReadOnlySpan<int> triangles)
    {
        BeginPrimitive();
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        var copied = new Dictionary<int, int>();
        foreach (var triangle in triangles)
        {
            for (int corner = 0; corner < 3; corner++)
            {
                int source = indices[(triangle * 3) + corner];
                if (!copied.TryGetValue(source, out int index))
                {
                    index = _positions.Count;
                    copied.Add(source, index);
                    AddVertexData(positions[source], normals[source], colors[source]);
                }
                _indices.Add(index);
            }
        }
        return this;
    }

    /// <summary>One mesh with everything added so far; throws when it would exceed <see cref="Mesh.MaxVertices"/>.</summary>
    public Mesh Build()
    {
        if (_positions.Count > Mesh.MaxVertices)
            throw new InvalidOperationException(
                $"{_positions.Count} vertices do not fit one mesh (at most {Mesh.MaxVertices}); use BuildChunks.");
        return _primitiveStarts.Count == 0 ? new Mesh([], [], [], []) : Slice(Plan(), 0, _primitiveStarts.Count, far: false);
    }

    /// <summary>
    /// As few meshes as needed, each within <see cref="Mesh.MaxVertices"/>, cut only between primitives and in the
    /// order they were added (by <see cref="SectionSize"/> squares first, when set). Throws when a single primitive
    /// alone is too large.
    /// </summary>
    public IReadOnlyList<Mesh> BuildChunks() => BuildChunks(Mesh.MaxVertices);

    internal IReadOnlyList<Mesh> BuildChunks(int maxVertices)
    {
        var plan = Plan();
        return [.. ChunkRanges(plan, maxVertices).Select(range => Slice(plan, range.First, range.End, far: false))];
    }

    /// <summary>
    /// The chunks of <see cref="BuildChunks()"/>, each with a far variant for drawing from afar: the same
    /// primitives but those added <see cref="NearOnly"/>, with the <see cref="Bands"/> their vertices were
    /// given. Far is null throughout when nothing was added near-only or with bands.
    /// </summary>
    public IReadOnlyList<(Mesh Near, Mesh? Far)> BuildLevels() => BuildLevels(Mesh.MaxVertices);

    internal IReadOnlyList<(Mesh Near, Mesh? Far)> BuildLevels(int maxVertices)
    {
        bool far = _patterns.Count > 0 || _anyNearOnly;
        var plan = Plan();
        return [.. ChunkRanges(plan, maxVertices).Select(range =>
            (Slice(plan, range.First, range.End, far: false), far ? Slice(plan, range.First, range.End, far: true) : null))];
    }

    /// <summary>The order the primitives go into meshes in, and the section square of each.</summary>
    private sealed record BuildPlan(int[] Order, (int X, int Z)[] Squares);

    private BuildPlan Plan()
    {
        int count = _primitiveStarts.Count;
        var squares = new (int X, int Z)[count];
        if (SectionSize <= 0)
            return new BuildPlan([.. Enumerable.Range(0, count)], squares);
        for (int p = 0; p < count; p++)
        {
            var (min, max) = PrimitiveBounds(p);
            var at = _sectionPoints[p] ?? ((min + max) * 0.5f);
            squares[p] = ((int)MathF.Floor(at.X / SectionSize), (int)MathF.Floor(at.Z / SectionSize));
        }
        // OrderBy is stable: within a square the primitives keep the order they were added in.
        return new BuildPlan([.. Enumerable.Range(0, count).OrderBy(p => squares[p].Z).ThenBy(p => squares[p].X)], squares);
    }

    private (Vector3 Min, Vector3 Max) PrimitiveBounds(int primitive)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int v = _primitiveStarts[primitive].Vertex, end = VertexEnd(primitive); v < end; v++)
        {
            min = Vector3.Min(min, _positions[v]);
            max = Vector3.Max(max, _positions[v]);
        }
        return min.X <= max.X ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }

    /// <summary>Runs [First, End) of the plan's order, whole primitives, each within <paramref name="maxVertices"/>.</summary>
    private List<(int First, int End)> ChunkRanges(BuildPlan plan, int maxVertices)
    {
        var ranges = new List<(int First, int End)>();
        if (_primitiveStarts.Count == 0) return ranges;

        int first = 0, vertices = 0;
        for (int i = 0; i < plan.Order.Length; i++)
        {
            int p = plan.Order[i];
            int count = VertexEnd(p) - _primitiveStarts[p].Vertex;
            if (count > maxVertices)
                throw new InvalidOperationException($"Primitive {p} alone has {count} vertices, more than {maxVertices}.");
            if (vertices + count > maxVertices)
            {
                ranges.Add((first, i));
                first = i;
                vertices = 0;
            }
            vertices += count;
        }
        ranges.Add((first, plan.Order.Length));
        return ranges;
    }

    private int VertexEnd(int primitive) => primitive + 1 < _primitiveStarts.Count ? _primitiveStarts[primitive + 1].Vertex : _positions.Count;

    private int IndexEnd(int primitive) => primitive + 1 < _primitiveStarts.Count ? _primitiveStarts[primitive + 1].Index : _indices.Count;

    /// <summary>
    /// One mesh of the primitives at [<paramref name="first"/>, <paramref name="end"/>) of the plan's order; the far
    /// variant leaves out the near-only ones and works out the band data of the rest.
    /// </summary>
    private Mesh Slice(BuildPlan plan, int first, int end, bool far)
    {
        int vertexCount = 0, indexCount = 0;
        for (int i = first; i < end; i++)
        {
            int p = plan.Order[i];
            if (far && _primitiveStarts[p].NearOnly) continue;
            vertexCount += VertexEnd(p) - _primitiveStarts[p].Vertex;
            indexCount += IndexEnd(p) - _primitiveStarts[p].Index;
        }
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color32[vertexCount];
        var bands = far ? new BandVertex[vertexCount] : null;
        var indices = new ushort[indexCount];
        var sections = new List<MeshSection>();
        int vertexAt = 0, indexAt = 0, sectionStart = 0;
        var sectionMin = new Vector3(float.MaxValue);
        var sectionMax = new Vector3(float.MinValue);
        (int X, int Z)? square = null;
        for (int i = first; i < end; i++)
        {
            int p = plan.Order[i];
            var (vertexStart, indexStart, nearOnly, pattern) = _primitiveStarts[p];
            if (far && nearOnly) continue;
            if (SectionSize > 0 && square != plan.Squares[p])
            {
                if (square is not null) sections.Add(new MeshSection(sectionStart, indexAt - sectionStart, sectionMin, sectionMax));
                square = plan.Squares[p];
                sectionStart = indexAt;
                sectionMin = new Vector3(float.MaxValue);
                sectionMax = new Vector3(float.MinValue);
            }
            int count = VertexEnd(p) - vertexStart, shift = vertexAt - vertexStart;
            _positions.CopyTo(vertexStart, positions, vertexAt, count);
            _normals.CopyTo(vertexStart, normals, vertexAt, count);
            _colors.CopyTo(vertexStart, colors, vertexAt, count);
            if (bands is not null && pattern >= 0)
            {
                var bandPattern = _patterns[pattern];
                for (int v = vertexAt; v < vertexAt + count; v++)
                    bands[v] = bandPattern.At(positions[v], normals[v]);
            }
            for (int v = vertexAt; v < vertexAt + count; v++)
            {
                sectionMin = Vector3.Min(sectionMin, positions[v]);
                sectionMax = Vector3.Max(sectionMax, positions[v]);
            }
            for (int k = indexStart, indexEnd = IndexEnd(p); k < indexEnd; k++)
                indices[indexAt++] = checked((ushort)(_indices[k] + shift));
            vertexAt += count;
        }
        if (square is not null)
            sections.Add(new MeshSection(sectionStart, indexAt - sectionStart, sectionMin, sectionMax));
        // A mesh of one section is drawn whole.
        return new Mesh(positions, normals, colors, indices, bands, sections.Count > 1 ? [.. sections] : null);
    }

    private void BeginPrimitive()
    {
        int pattern = -1;
        if (Bands is { } bands)
        {
            pattern = _patterns.Count;
            _patterns.Add(bands);
        }
        _primitiveStarts.Add((_positions.Count, _indices.Count, NearOnly, pattern));
        _sectionPoints.Add(SectionPoint);
        _anyNearOnly |= NearOnly;
    }

    private int AddVertex(MeshTransform transform, Vector3 localPosition, Vector3 localNormal, Color32 color)
    {
        AddVertexData(transform.TransformPoint(localPosition), transform.TransformNormal(localNormal), color);
        return _positions.Count - 1;
    }

    private void AddVertexData(Vector3 position, Vector3 normal, Color32 color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
    }

    /// <summary>A face at <paramref name="center"/> spanning ±u and ±v; u × v gives its outward side.</summary>
    private void AddLocalFace(MeshTransform transform, Vector3 center, Vector3 u, Vector3 v, Color32 color, Vector3? normal = null)
    {
        var n = normal ?? Vector3.Normalize(Vector3.Cross(u, v));
        int a = AddVertex(transform, center - u - v, n, color);
        int b = AddVertex(transform, center - u + v, n, color);
        int c = AddVertex(transform, center + u + v, n, color);
        int d = AddVertex(transform, center + u - v, n, color);
        AddQuadIndices(a, b, c, d);
    }

    private void AddFace(Vector3 center, Vector3 u, Vector3 v, Vector3 normal, Color32 color) =>
        AddLocalFace(MeshTransform.Identity, center, u, v, color, normal);

    private void AddLocalTriangle(MeshTransform transform, Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color32 color)
    {
        int ia = AddVertex(transform, a, normal, color);
        int ib = AddVertex(transform, b, normal, color);
        int ic = AddVertex(transform, c, normal, color);
        AddOutwardTriangle(ia, ib, ic);
    }

    /// <summary>Quad a-b-c-d whose corners run counter-clockwise from outside (left-handed).</summary>
    private void AddQuadIndices(int a, int b, int c, int d)
    {
        AddOutwardTriangle(a, b, c);
        AddOutwardTriangle(a, c, d);
    }

    /// <summary>
    /// Emits the triangle facing the way its vertex normals point. Every generated shape goes through here, so
    /// neither the order of a loop nor a mirroring scale can turn faces inside out.
    /// </summary>
    private void AddOutwardTriangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var outward = Vector3.Cross(_positions[c] - pa, _positions[b] - pa);
        var hint = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(outward, hint) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    private void AddDisc(float y, float radius, int segments, bool up, MeshTransform transform, Color32 color)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = AddVertex(transform, new Vector3(0, y, 0), normal, color);
        for (int i = 0; i < segments; i++)
            AddVertex(transform, RingPoint(i, segments, radius, y), normal, color);
        for (int i = 0; i < segments; i++)
            AddOutwardTriangle(center, center + 1 + i, center + 1 + ((i + 1) % segments));
    }

    private readonly record struct LatheRing(float Y, float Radius, float NormalRadial, float NormalY);

    private readonly record struct LathePole(float Y, float NormalY);

    /// <summary>
    /// A surface of revolution about +Y through <paramref name="rings"/> (top to bottom), optionally closed by a
    /// pole above the first ring and below the last.
    /// </summary>
    private void AddLathe(ReadOnlySpan<LatheRing> rings, int segments, MeshTransform transform, Color32 color,
        LathePole? topPole, LathePole? bottomPole, bool poleNormalFromRing = false)
    {
        int first = _positions.Count;
        foreach (var ring in rings)
        {
            for (int i = 0; i < segments; i++)
            {
                var radial = RingPoint(i, segments, 1, 0);
                var normal = (radial * ring.NormalRadial) + new Vector3(0, ring.NormalY, 0);
                AddVertex(transform, (radial * ring.Radius) + new Vector3(0, ring.Y, 0), normal, color);
            }
        }
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            int upper = first + (r * segments), lower = upper + segments;
            for (int i = 0; i < segments; i++)
            {
                int next = (i + 1) % segments;
                AddQuadIndices(upper + i, lower + i, lower + next, upper + next);
            }
        }
        if (topPole is { } top) AddPoleFan(top, first, segments, transform, color, poleNormalFromRing);
        if (bottomPole is { } bottom) AddPoleFan(bottom, first + ((rings.Length - 1) * segments), segments, transform, color, poleNormalFromRing);
    }

    /// <summary>
    /// Closes a ring with one apex. A sphere's apex has one normal; a cone's apex gets one vertex per segment
    /// carrying that segment's slanted normal so the shading stays smooth around it.
    /// </summary>
    private void AddPoleFan(LathePole pole, int ringStart, int segments, MeshTransform transform, Color32 color, bool normalFromRing)
    {
        var apex = new Vector3(0, pole.Y, 0);
        if (!normalFromRing)
        {
            int apexIndex = AddVertex(transform, apex, new Vector3(0, pole.NormalY, 0), color);
            for (int i = 0; i < segments; i++)
                AddOutwardTriangle(apexIndex, ringStart + i, ringStart + ((i + 1) % segments));
            return;
        }
        int apexStart = _positions.Count;
        for (int i = 0; i < segments; i++)
        {
            var localNormal = Vector3.Normalize(_normals[ringStart + i] + _normals[ringStart + ((i + 1) % segments)]);
            AddVertexData(transform.TransformPoint(apex), localNormal, color);
        }
        for (int i = 0; i < segments; i++)
            AddOutwardTriangle(apexStart + i, ringStart + i, ringStart + ((i + 1) % segments));
    }

    private static Vector3 RingPoint(int index, int segments, float radius, float y)
    {
        float angle = MathF.Tau * index / segments;
        return new Vector3(MathF.Sin(angle) * radius, y, MathF.Cos(angle) * radius);
    }
}
