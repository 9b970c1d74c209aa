/*
 * Checks the map that CityMap derives from the city's meshes: upward-facing land triangles
 * gathered under the opaque material and cut into cells, with the water carried over. The tests
 * unpack meshes into triangles and compare totals, since cutting into cells may reorder them.
 */
using System.Numerics;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Tests.City;

public class CityMapTests(CityFixture city) : IClassFixture<CityFixture>
{
    /// <summary>
    /// Built anew for each test, since xUnit creates an instance per test; the source meshes are
    /// shared.
    /// </summary>
    private readonly CityMeshSet _map = CityMap.Build(city.Meshes);

    [Fact]
    public void The_map_holds_every_upward_triangle_of_the_land_and_nothing_else()
    {
        var land = city.Meshes.Chunks.Where(c => c.Material != CityMaterial.Water).SelectMany(c => Triangles(c.Mesh)).ToList();
        var mapLand = _map.Of(CityMaterial.Opaque).SelectMany(Triangles).ToList();

        Assert.All(mapLand, t => Assert.True(FacesUp(t), "a map triangle faces sideways or down"));
        Assert.Equal(land.Count(FacesUp), mapLand.Count);
        // The tolerance is a thousandth of the total area, for rounding in the sums.
        Assert.Equal(land.Where(FacesUp).Sum(Area), mapLand.Sum(Area), 1e-3 * mapLand.Sum(Area));
        Assert.True(mapLand.Count < land.Count * 0.7, $"{mapLand.Count} of {land.Count} triangles kept");
    }

    [Fact]
    public void The_water_is_the_citys_own_and_the_land_is_cut_into_small_cells()
    {
        Assert.Equal(city.Meshes.Of(CityMaterial.Water), _map.Of(CityMaterial.Water));
        var cells = _map.Of(CityMaterial.Opaque).ToList();
        // A cell reaches as far past its edges as its triangles do; the seabed and the longest roads
        // share one island-wide mesh.
        var large = cells.Where(m => m.BoundsSize.X > 3 * CityMap.CellSize || m.BoundsSize.Z > 3 * CityMap.CellSize).ToList();
        Assert.True(cells.Count > 100, $"only {cells.Count} cells");
        // None at all fails too.
        Assert.Single(large);
    }

    /// <summary>
    /// Corners (0,0,0), (1,0,0), (0,0,1) face up; upright or empty triangles give 0 and do not.
    /// </summary>
    private static bool FacesUp(Vector3[] t) => Vector3.Cross(t[2] - t[0], t[1] - t[0]).Y > 0;

    private static double Area(Vector3[] t) => Vector3.Cross(t[2] - t[0], t[1] - t[0]).Length() * 0.5;

    private static IEnumerable<Vector3[]> Triangles(Mesh mesh)
    {
        var positions = mesh.Positions.ToArray();
        var indices = mesh.Indices.ToArray();
        for (int i = 0; i < indices.Length; i += 3)
            yield return [positions[indices[i]], positions[indices[i + 1]], positions[indices[i + 2]]];
    }
}
