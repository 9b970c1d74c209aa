using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>The generated city and a free-flying camera, either down on a street or high above downtown.</summary>
public sealed class CitySandbox(string name, string description, CitySandbox.Viewpoint start) : ISandbox
{
    public const int CitySeed = 20261223;

    public enum Viewpoint
    {
        Street,
        Air,
    }

    private static readonly Lazy<CityLayout> Layout = new(() => CityGenerator.Generate(CitySeed));

    public string Name { get; } = name;
    public string Description { get; } = description;

    public void Build(Runtime runtime)
    {
        var layout = Layout.Value;
        var world = runtime.CreateObject("World");
        CityBuilder.Build(runtime, layout, world);
        AddCamera(runtime, layout);
    }

    private void AddCamera(Runtime runtime, CityLayout layout)
    {
        var rig = runtime.CreateObject("Main Camera");
        rig.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.3f;
            c.FarClip = CityBuilder.ViewDistance;
            c.ClearColor = CityBuilder.SkyColor;
            c.ZenithColor = CityBuilder.ZenithColor;
            // As the game's own cameras do: the little street props only matter close by.
            c.LayerCullDistances[CityBuilder.SmallPropsLayer] = CityBuilder.SmallPropsDrawDistance;
            c.LayerCullDistances[CityBuilder.FoliageLayer] = CityBuilder.FoliageDrawDistance;
        });
        rig.AddComponent<FreeFlyCamera>();
        var spawn = layout.SpawnPoint;
        if (start == Viewpoint.Street)
        {
            var eye = spawn.Position + new Vector3(0, 1.8f, 0) - (CityHeadings.Forward(spawn.Heading) * 6f);
            rig.Transform.Position = eye;
            rig.Transform.LookAt(eye + CityHeadings.Forward(spawn.Heading) * 50f + new Vector3(0, 4f, 0));
        }
        else
        {
            var downtown = layout.Landmark("Downtown").Position;
            var eye = downtown + new Vector3(-260f, 190f, -420f);
            rig.Transform.Position = eye;
            rig.Transform.LookAt(downtown + new Vector3(0, 20f, 0));
        }
    }
}
