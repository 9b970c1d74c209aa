using Raylib_cs;
using Skyhaul.Engine.Visuals;
using Mesh = Skyhaul.Engine.Visuals.Mesh;

namespace Skyhaul.Desktop.Rendering;

/// <summary>
/// Each <see cref="Mesh"/> uploaded to the graphics card once, when a scene is loaded or the first
/// time it is drawn, and released once no renderer uses it and it has not been drawn for a while (a
/// reloaded scene builds fresh meshes).
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const uint PositionAttribute = 0;
    private const uint NormalAttribute = 2;
    private const uint ColorAttribute = 3;

    // Where the band shader reads BandVertex: its first four floats, its two rates, its colour.
    private const uint BandAttribute = 4;
    private const uint BandColorAttribute = 5;
    private const uint BandRatesAttribute = 6;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int SweepInterval = 600;

    private readonly Dictionary<Mesh, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    /// <summary>Binds the mesh's vertex array; returns its index count, 0 when there is nothing to draw.</summary>
    public int Bind(Mesh mesh)
    {
        if (!_uploaded.TryGetValue(mesh, out var entry))
        {
            if (mesh.Indices.Length == 0)
                return 0;
            entry = Upload(mesh);
        }
        entry.LastUsed = _frame;
        Rlgl.EnableVertexArray(entry.VertexArray);
        return entry.IndexCount;
    }

    /// <summary>Uploads a mesh ahead of its first draw and keeps it, drawn or not, until <see cref="LetGoOfPreloaded"/>.</summary>
    public void Preload(Mesh mesh)
    {
        if (mesh.Indices.Length == 0)
            return;
        if (!_uploaded.TryGetValue(mesh, out var entry))
            entry = Upload(mesh);
        entry.Kept = true;
    }

    /// <summary>Lets the sweep free preloaded meshes again once nothing draws them (a new scene has its own).</summary>
    public void LetGoOfPreloaded()
    {
        foreach (var entry in _uploaded.Values)
            entry.Kept = false;
    }

    public static void DrawBound(int indexCount) => Rlgl.DrawVertexArrayElements(0, indexCount, null);

    /// <summary>Draws <paramref name="indexCount"/> indices of the bound mesh from <paramref name="firstIndex"/> on.</summary>
    public static void DrawBound(int firstIndex, int indexCount) => Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);

    /// <summary>Called once a frame; now and then frees meshes that nothing draws any more.</summary>
    public void EndFrame(IReadOnlyList<MeshRenderer> listed)
    {
        _frame++;
        if (_frame % SweepInterval != 0)
            return;
        for (var i = 0; i < listed.Count; i++)
        {
            if (listed[i].Mesh is { } mesh && _uploaded.TryGetValue(mesh, out var entry))
                entry.LastUsed = _frame;
            if (listed[i].FarMesh is { } far && _uploaded.TryGetValue(far, out var farEntry))
                farEntry.LastUsed = _frame;
        }
        foreach (var (mesh, entry) in _uploaded)
        {
            if (!entry.Kept && _frame - entry.LastUsed > SweepInterval)
            {
                entry.Release();
                _uploaded.Remove(mesh);
            }
        }
    }

    private Entry Upload(Mesh mesh)
    {
        var entry = new Entry { IndexCount = mesh.Indices.Length };
        entry.VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(entry.VertexArray);
        fixed (float* positions = mesh.PositionFloats)
            entry.Positions = Rlgl.LoadVertexBuffer(positions, mesh.PositionFloats.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(PositionAttribute, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        fixed (float* normals = mesh.NormalFloats)
            entry.Normals = Rlgl.LoadVertexBuffer(normals, mesh.NormalFloats.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(NormalAttribute, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(NormalAttribute);
        fixed (byte* colors = mesh.ColorBytes)
            entry.Colors = Rlgl.LoadVertexBuffer(colors, mesh.ColorBytes.Length, false);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(ColorAttribute);
        if (mesh.HasBands)
        {
            fixed (byte* bands = mesh.BandBytes)
                entry.Bands = Rlgl.LoadVertexBuffer(bands, mesh.BandBytes.Length, false);
            Rlgl.SetVertexAttribute(BandAttribute, 4, GlFloat, false, BandVertex.Stride, 0);
            Rlgl.EnableVertexAttribute(BandAttribute);
            Rlgl.SetVertexAttribute(BandRatesAttribute, 2, GlFloat, false, BandVertex.Stride, 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(BandRatesAttribute);
            Rlgl.SetVertexAttribute(BandColorAttribute, 4, GlUnsignedByte, true, BandVertex.Stride, 6 * sizeof(float));
            Rlgl.EnableVertexAttribute(BandColorAttribute);
        }
        fixed (ushort* indices = mesh.Indices)
            entry.Elements = Rlgl.LoadVertexBufferElement(indices, mesh.Indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        _uploaded[mesh] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values)
            entry.Release();
        _uploaded.Clear();
    }

    private sealed class Entry
    {
        public uint VertexArray;
        public uint Positions;
        public uint Normals;
        public uint Colors;
        public uint Bands;
        public uint Elements;
        public int IndexCount;
        public long LastUsed;
        public bool Kept;

        public void Release()
        {
            Rlgl.UnloadVertexArray(VertexArray);
            Rlgl.UnloadVertexBuffer(Positions);
            Rlgl.UnloadVertexBuffer(Normals);
            Rlgl.UnloadVertexBuffer(Colors);
            if (Bands != 0)
                Rlgl.UnloadVertexBuffer(Bands);
            Rlgl.UnloadVertexBuffer(Elements);
        }
    }
}
