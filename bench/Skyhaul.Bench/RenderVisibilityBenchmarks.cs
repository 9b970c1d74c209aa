using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Sandboxes;

namespace Skyhaul.Bench;

/// <summary>
/// The visibility pass over the whole city (static tiles and every street prop) with one camera
/// that turns a little each time, so every frustum test runs on fresh planes. It must not allocate.
/// </summary>
[MemoryDiagnoser]
public class RenderVisibilityBenchmarks
{
    private HeadlessHost _host = null!;
    private VisualWorld _world = null!;
    private Camera _camera = null!;
    private float _heading;

    [Params("city", "city-air")]
    public string Sandbox { get; set; } = "city";

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateInMemory();
        _host.Register(SandboxRegistry.BuildIndex, SandboxRegistry.Find(Sandbox)!);
        _host.LoadScene(SandboxRegistry.BuildIndex);
        _host.Step(3);
        _world = VisualWorld.Of(_host.Runtime);
        _camera = _world.Cameras[0];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int VisibilityPass()
    {
        _heading = (_heading + 7f) % 360f;
        _camera.Transform.LocalEulerAngles = new Vector3(10f, _heading, 0f);
        _world.Run();
        return _camera.VisibleRenderers.Count;
    }

    [Benchmark]
    public int VisibilityPassWithMovingProps()
    {
        // Every prop's transform changes, so every cached bound is recomputed, as when the props come loose.
        var renderers = _world.Renderers;
        var nudge = new Vector3(0f, (_heading % 2f) * 0.001f, 0f);
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Object.Layer == CityBuilder.SmallPropsLayer)
                renderers[i].Transform.LocalPosition += nudge;
        }
        return VisibilityPass();
    }
}
