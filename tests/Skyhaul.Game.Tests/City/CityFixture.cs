using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Tests.City;

/// <summary>
/// Cities generated once for a whole test class: the main seed with its meshes, plus a few more layouts so
/// that rules about the layout are checked on more than one city.
/// </summary>
public sealed class CityFixture
{
    public const int Seed = 20261223;

    public static readonly int[] OtherSeeds = [1, 7, 42, 9001];

    public CityFixture()
    {
        Layout = CityGenerator.Generate(Seed);
        Meshes = CityMeshes.Build(Layout);
        Layouts = [Layout, .. OtherSeeds.Select(CityGenerator.Generate)];
    }

    public CityLayout Layout { get; }

    public CityMeshSet Meshes { get; }

    public IReadOnlyList<CityLayout> Layouts { get; }
}
