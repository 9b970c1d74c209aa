/*
 * Gathers the east-facing triangles of the city's opaque meshes, then pairs each flat building
 * with a flat neighbour that touches its whole east wall. For each pair, no gathered triangle may
 * end below the lower roof, while a clearly taller west building must still show wall above its
 * neighbour. The layout and meshes come from the class fixture and are only read.
 */
using System.Numerics;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Tests.City;

/// <summary>Buildings of a block meet wall to wall; the walls and windows that face into a neighbour are not drawn.</summary>
public sealed class PartyWallTests(CityFixture city) : IClassFixture<CityFixture>
{
    [Fact]
    public void A_wall_against_a_neighbour_is_drawn_only_where_it_rises_above_it()
    {
        var facingEast = new List<(Vector3 Centre, float Top)>();
        foreach (var chunk in city.Meshes.Chunks.Where(c => c.Material == CityMaterial.Opaque))
        {
            var mesh = chunk.Mesh;
            var positions = mesh.Positions;
            var normals = mesh.Normals;
            var indices = mesh.Indices;
            for (int t = 0; t < indices.Length; t += 3)
            {
                var (p0, p1, p2) = (positions[indices[t]], positions[indices[t + 1]], positions[indices[t + 2]]);
                if (normals[indices[t]].X > 0.99f)
                    facingEast.Add(((p0 + p1 + p2) / 3, MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y))));
            }
        }

        var buildings = city.Layout.Buildings;
        int pairs = 0, risingAbove = 0;
        foreach (var west in buildings.Where(b => b.Shape == BuildingShape.Flat))
        {
            var a = west.Footprint;
            // The neighbour must cover the wall's full depth, give or take 1 cm; beside a shorter
            // one, part of the wall would rightly be drawn.
            var east = buildings.FirstOrDefault(b => b.Shape == BuildingShape.Flat && MathF.Abs(b.Footprint.MinX - a.MaxX) < 0.01f
                && b.Footprint.MinZ <= a.MinZ + 0.01f && b.Footprint.MaxZ >= a.MaxZ - 0.01f);
            if (east is null)
                continue;
            pairs++;
            var onTheWall = facingEast.Where(f => MathF.Abs(f.Centre.X - a.MaxX) < 0.2f && f.Centre.Z > a.MinZ + 0.2f && f.Centre.Z < a.MaxZ - 0.2f).ToList();
            // Top is a triangle's highest corner, so one that reaches past the lower roof is not
            // counted. With roofs at 20 m and 30 m, only triangles ending below 19.7 m fail.
            var behind = onTheWall.Where(f => f.Top < MathF.Min(east.TopY, west.TopY) - 0.3f).ToList();
            Assert.True(behind.Count == 0, $"{behind.Count} triangles of the wall at x = {a.MaxX:0.0} face into the building next to it, up to {east.TopY:0.0} m (first at {behind.FirstOrDefault().Centre}).");
            if (west.TopY > east.TopY + 4)
            {
                risingAbove++;
                Assert.True(onTheWall.Any(f => f.Top > east.TopY), $"The wall at x = {a.MaxX:0.0} that rises above its {east.TopY:0.0} m neighbour to {west.TopY:0.0} m is drawn there.");
            }
        }
        // Without enough pairs of both sorts the loop could pass having checked nothing.
        Assert.True(pairs > 20 && risingAbove > 5, $"The city has flat buildings wall to wall ({pairs}), some taller than their neighbour ({risingAbove}).");
    }
}
