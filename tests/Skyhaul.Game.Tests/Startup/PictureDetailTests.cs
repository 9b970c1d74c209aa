using System.Numerics;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.StartUp;

namespace Skyhaul.Game.Tests.Startup;

/// <summary>What the city picture of the loading screen leaves out with distance, against the screen.</summary>
public sealed class PictureDetailTests : StartUpTest
{
    private static readonly Mesh Probe = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.5f), Color32.White).Build();

    [Theory]
    // The city's own layers keep their distances: a far lamp post shows as a line, panes as dots, and trees go in the fog.
    [InlineData(CityBuilder.SmallPropsLayer, 140f, true)]
    [InlineData(CityBuilder.SmallPropsLayer, 160f, false)]
    [InlineData(CityBuilder.DetailLayer, 300f, true)]
    [InlineData(CityBuilder.FoliageLayer, 680f, true)]
    // A stage truck's cab, drawn to 280 m on screen, is as small in the picture at 0.625 of that.
    [InlineData(StartUpScene.CabInteriorLayer, 170f, true)]
    [InlineData(StartUpScene.CabInteriorLayer, 185f, false)]
    public void The_city_picture_keeps_the_citys_drawing_distances_and_brings_the_cab_interiors_closer(int layer, float distance, bool seen)
    {
        Launch();
        var lens = Object("CityLens").GetComponent<Camera>()!;
        var probe = Runtime.CreateObject("probe");
        probe.Layer = layer;
        probe.Transform.Position = lens.Transform.Position + (lens.Transform.Forward * distance);
        var renderer = probe.AddComponent<MeshRenderer>(r => r.Mesh = Probe);

        Frames(1);

        Assert.Equal(seen, lens.VisibleRenderers.Contains(renderer));
    }
}
