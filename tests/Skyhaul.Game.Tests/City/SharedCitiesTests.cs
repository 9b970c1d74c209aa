/*
 * Checks that one seed yields one layout object, and that two scenes built from it hold the very
 * same mesh objects, even when a worker thread prepares those meshes while the first scene is
 * being built.
 */
using Skyhaul.Game.Scenes.City;
using Skyhaul.Testing;

namespace Skyhaul.Game.Tests.City;

public sealed class SharedCitiesTests : SceneTest
{
    private const int Seed = 31;

    [Fact]
    public void A_seed_gives_one_city_whose_scenes_share_the_meshes_made_ahead()
    {
        var layout = SharedCities.Layout(Seed);
        Assert.Same(layout, SharedCities.Layout(Seed));
        Assert.Equal(Seed, layout.Seed);
        Assert.Equal(32, SharedCities.Layout(Seed + 1).Seed);

        // A worker making the meshes and a scene asking for them at once still end with one set.
        var ahead = new Thread(() => CityBuilder.PrepareMeshes(layout));
        ahead.Start();
        var first = CityBuilder.Build(Runtime, layout, Runtime.CreateObject("First"));
        ahead.Join();
        var second = CityBuilder.Build(Runtime, SharedCities.Layout(Seed), Runtime.CreateObject("Second"));

        Assert.NotEmpty(first.StaticMeshes);
        // Compares by reference and in order, so equal meshes made twice would fail.
        Assert.Equal(first.StaticMeshes.Select(r => r.Mesh), second.StaticMeshes.Select(r => r.Mesh), ReferenceEqualityComparer.Instance);
    }
}
