using BenchmarkDotNet.Attributes;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Bench;

/// <summary>What building the city costs at scene start: the layout alone, the meshes alone, and both.</summary>
[MemoryDiagnoser]
public class CityBenchmarks
{
    private const int Seed = 20261223;
    private CityLayout _layout = null!;

    [GlobalSetup]
    public void Setup() => _layout = CityGenerator.Generate(Seed);

    [Benchmark]
    public CityLayout Layout() => CityGenerator.Generate(Seed);

    [Benchmark]
    public CityMeshSet Meshes() => CityMeshes.Build(_layout);

    [Benchmark]
    public CityMeshSet LayoutAndMeshes() => CityMeshes.Build(CityGenerator.Generate(Seed));
}
