using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenery;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Scenes.Gameplay;

/// <summary>The scenery's own behaviour: the street props that come loose, and how far the main camera draws small things.</summary>
public sealed partial class GameplayScene
{
    public const string CoinLayerName = "Coins";

    /// <summary>A coin further away is a pixel or two; the truck's own street still shows every one.</summary>
    public const float CoinDrawDistance = 300f;

    private const float LampPoleWidth = 0.44f;

    private static void BuildScenery(Wiring scene)
    {
        var runtime = scene.Runtime;
        var layers = LayerNames.Of(runtime);
        layers.Define(CityBuilder.SmallPropsLayer, CityBuilder.SmallPropsLayerName);
        layers.Define(CityBuilder.FoliageLayer, CityBuilder.FoliageLayerName);
        layers.Define(CityBuilder.DetailLayer, CityBuilder.DetailLayerName);
        layers.Define(CoinLayer, CoinLayerName);

        BuildLooseProps(scene);

        var lens = scene.MainCameraRig.FindChild("CameraPivot/Camera")!;
        lens.AddComponent<LimitRenderDistance>(limit => limit.RenderLimitData =
        [
            new LayerRenderLimitData { LayerName = CityBuilder.SmallPropsLayerName, RenderDistance = CityBuilder.SmallPropsDrawDistance },
            new LayerRenderLimitData { LayerName = CoinLayerName, RenderDistance = CoinDrawDistance },
            new LayerRenderLimitData { LayerName = CityBuilder.FoliageLayerName, RenderDistance = CityBuilder.FoliageDrawDistance },
            new LayerRenderLimitData { LayerName = CityBuilder.DetailLayerName, RenderDistance = CityBuilder.DetailDrawDistance },
        ]);
    }

    /// <summary>Every street prop of the city gets a box, a body and the loose-prop behaviour; one manager holds them all.</summary>
    private static void BuildLooseProps(Wiring scene)
    {
        var propsRoot = scene.Runtime.FindIncludingInactive("World")!.FindChild("City/Props")!;
        var layout = scene.City.Props;
        for (var i = 0; i < layout.Count; i++)
        {
            var prop = propsRoot.Transform.GetChild(i).Object;
            var (center, size) = PropBox(layout[i].Kind, prop.GetComponent<MeshRenderer>()!.Mesh!);
            prop.AddComponent<BoxCollider>(box =>
            {
                box.Center = center;
                box.Size = size;
            });
            // The body comes before the behaviour, so the behaviour finds it in the world when it freezes it.
            prop.AddComponent<PhysicsBody>();
            prop.AddComponent<UnfreezeOnCollision>();
        }
        propsRoot.AddComponent<UnfreezeManager>().PopulateList();
    }

    /// <summary>The prop's mesh bounds, except that a lamp post is only its pole: the arm overhead hits nothing on the road.</summary>
    private static (Vector3 Center, Vector3 Size) PropBox(PropKind kind, Mesh mesh)
    {
        var center = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var size = mesh.BoundsMax - mesh.BoundsMin;
        return kind == PropKind.LampPost
            ? (center with { X = 0f, Z = 0f }, size with { X = LampPoleWidth, Z = LampPoleWidth })
            : (center, size);
    }
}
