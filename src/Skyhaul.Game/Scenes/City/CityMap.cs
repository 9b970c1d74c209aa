using System.Numerics;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.City;

/// <summary>
/// The city as a camera looking straight down sees it: only the triangles that face up (a wall seen
/// from above covers no pixel, an underside is culled), cut into small square cells so that a small
/// top view draws just the few cells under it. Land, buildings, trees and markings all go into one
/// mesh per cell; the water stays as it is, drawn in its own pass.
/// </summary>
public static class CityMap
{
    /// <summary>The side of a cell: a minimap's view covers a handful of them.</summary>
    public const float CellSize = 87.5f;

    private const float Span = 1400f;
    private const int CellsPerSide = (int)(Span / CellSize);

    public static CityMeshSet Build(CityMeshSet city)
    {
        var cells = new List<int>[CellsPerSide * CellsPerSide];
        var wide = new List<int>();
        var builders = new MeshBuilder?[cells.Length];
        var wideBuilder = new MeshBuilder();
        var chunks = new List<CityMeshChunk>();
        foreach (var chunk in city.Chunks)
        {
            if (chunk.Material == CityMaterial.Water)
            {
                chunks.Add(chunk);
                continue;
            }
            Sort(chunk.Mesh, cells, wide);
            for (int cell = 0; cell < cells.Length; cell++)
            {
                if (cells[cell] is { Count: > 0 } triangles)
                {
                    (builders[cell] ??= new MeshBuilder()).AppendTriangles(chunk.Mesh, [.. triangles]);
                    triangles.Clear();
                }
            }
            if (wide.Count > 0)
                wideBuilder.AppendTriangles(chunk.Mesh, [.. wide]);
            wide.Clear();
        }
        foreach (var builder in builders.Append(wideBuilder))
        {
            if (builder is null)
                continue;
            foreach (var mesh in builder.BuildChunks())
                chunks.Add(new CityMeshChunk(CityMaterial.Opaque, mesh));
        }
        return new CityMeshSet(chunks);
    }

    /// <summary>Puts each upward triangle of the mesh into the cell of its centre, or among the wide ones when it is larger than a cell.</summary>
    private static void Sort(Mesh mesh, List<int>[] cells, List<int> wide)
    {
        var positions = mesh.Positions;
        var indices = mesh.Indices;
        for (int t = 0; t < indices.Length / 3; t++)
        {
            var a = positions[indices[t * 3]];
            var b = positions[indices[(t * 3) + 1]];
            var c = positions[indices[(t * 3) + 2]];
            if (Vector3.Cross(c - a, b - a).Y <= 0f)
                continue;
            var min = Vector3.Min(a, Vector3.Min(b, c));
            var max = Vector3.Max(a, Vector3.Max(b, c));
            if (max.X - min.X > CellSize || max.Z - min.Z > CellSize)
            {
                wide.Add(t);
                continue;
            }
            var centre = (a + b + c) / 3f;
            int x = Math.Clamp((int)((centre.X + (Span * 0.5f)) / CellSize), 0, CellsPerSide - 1);
            int z = Math.Clamp((int)((centre.Z + (Span * 0.5f)) / CellSize), 0, CellsPerSide - 1);
            (cells[(z * CellsPerSide) + x] ??= []).Add(t);
        }
    }
}
