using System.Numerics;
using System.Runtime.CompilerServices;
using Skyhaul.Engine;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.City;

/// <summary>The city as scene objects, for the code that wires gameplay onto it.</summary>
public sealed record CityObjects(
    SceneObject Root,
    IReadOnlyList<MeshRenderer> StaticMeshes,
    SceneObject PropsRoot,
    IReadOnlyList<SceneObject> Props,
    IReadOnlyList<SceneObject> Landmarks);

/// <summary>
/// Puts a <see cref="CityLayout"/> into the scene: the merged static meshes, one object per loose
/// street prop (layer <see cref="SmallPropsLayer"/>), a marker per landmark, and the sky, sun and fog.
/// Colliders are added separately.
/// </summary>
public static class CityBuilder
{
    /// <summary>The layer of the loose street props, so that cameras can draw them only nearby.</summary>
    public const int SmallPropsLayer = 8;

    public const string SmallPropsLayerName = "SmallProps";

    /// <summary>How far away street props are still worth drawing.</summary>
    public const float SmallPropsDrawDistance = 150f;

    /// <summary>The layer of the trees' meshes, so that cameras can leave out far tiles of trees.</summary>
    public const int FoliageLayer = 9;

    public const string FoliageLayerName = "Foliage";

    /// <summary>Beyond this the trees are mostly fog; a tile of them further away is not drawn.</summary>
    public const float FoliageDrawDistance = 700f;

    /// <summary>The layer of the painted road markings, so that cameras can draw them only nearby.</summary>
    public const int DetailLayer = 10;

    public const string DetailLayerName = "CityDetail";

    /// <summary>Beyond this the dashes and crossings are thinner than a pixel and only shimmer.</summary>
    public const float DetailDrawDistance = 320f;

    /// <summary>
    /// From this far on a tile is drawn with facades that paint their window bands per pixel, where the near
    /// bands would cover them. Only a round tower's outline differs: its rings stand 10 cm out of it, from here
    /// half a pixel or less.
    /// </summary>
    public const float FarFacadesFrom = 100f;

    /// <summary>The layer of the rest of the static city (ground, buildings, water), so that a top view can draw its own map instead.</summary>
    public const int StaticLayer = 13;

    /// <summary>Sky at the horizon; the fog fades into it so the city's edge melts into the sky.</summary>
    public static readonly Color32 SkyColor = new(163, 199, 232);

    /// <summary>Sky overhead, a deeper blue than at the horizon.</summary>
    public static readonly Color32 ZenithColor = new(84, 140, 214);

    public const float FogStart = 260f;
    public const float FogEnd = 1500f;

    /// <summary>Far enough to see across the island and out to sea.</summary>
    public const float ViewDistance = 2200f;

    // Building the meshes takes a while; a reloaded scene with the same layout reuses them. Each is
    // built once even when a worker preparing them and the scene ask at the same time.
    private static readonly ConditionalWeakTable<CityLayout, Lazy<CityMeshSet>> MeshSets = [];
    private static readonly ConditionalWeakTable<CityLayout, Lazy<CityMeshSet>> MapSets = [];

    private static readonly Material Opaque = new(Color32.White);
    private static readonly Material Water = new(Color32.White, Shading.TransparentWater);

    public static CityObjects Build(Runtime runtime, CityLayout layout, SceneObject parent)
    {
        var root = runtime.CreateObject("City", parent);
        SetSkyAndLight(runtime);
        var statics = AddStaticMeshes(runtime, layout, root);
        var (propsRoot, props) = AddProps(runtime, layout, root);
        var landmarks = AddLandmarks(runtime, layout, root);
        return new CityObjects(root, statics, propsRoot, props, landmarks);
    }

    /// <summary>Gives a camera that shows the city the drawing distances of its street props, trees and detail.</summary>
    public static void LimitDrawDistances(Camera camera)
    {
        camera.LayerCullDistances[SmallPropsLayer] = SmallPropsDrawDistance;
        camera.LayerCullDistances[FoliageLayer] = FoliageDrawDistance;
        camera.LayerCullDistances[DetailLayer] = DetailDrawDistance;
    }

    /// <summary>
    /// Gives a camera that films the city into a picture smaller than the screen its
    /// <paramref name="detailScale"/> (<see cref="Camera.DetailScaleOf"/>): the far facades come that much
    /// closer, as they look the same as the near ones from where they start. The city's props, trees and
    /// detail keep their drawing distances: a far lamp post is a thin line and a house's panes are dots
    /// that show in a small picture as plainly as on screen, and the trees go where the fog hides them.
    /// </summary>
    public static void FilmSmaller(Camera camera, float detailScale)
    {
        camera.DetailDistanceScale = detailScale;
        camera.DetailScaledLayers = Camera.AllLayers & ~((1 << SmallPropsLayer) | (1 << FoliageLayer) | (1 << DetailLayer));
    }

    /// <summary>
    /// Gives a camera that looks straight down on the city (a minimap) the city's top view, on
    /// <paramref name="layer"/>, in place of the city's own meshes, and leaves out what it cannot show:
    /// the props and the rest of <paramref name="leftOut"/>. Views that look at the city otherwise must
    /// leave <paramref name="layer"/> out.
    /// </summary>
    public static void AddMap(Runtime runtime, CityLayout layout, SceneObject? parent, Camera topView, int layer, int leftOut = 0)
    {
        var map = MapOf(layout);
        var group = runtime.CreateObject("CityMap", parent);
        group.Layer = layer;
        for (var i = 0; i < map.Chunks.Count; i++)
        {
            var chunk = map.Chunks[i];
            var cell = runtime.CreateObject($"Map {chunk.Material} {i}", group);
            cell.Layer = layer;
            cell.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = chunk.Mesh;
                r.Material = chunk.Material == CityMaterial.Water ? Water : Opaque;
            });
        }
        topView.CullingMask &= ~((1 << SmallPropsLayer) | (1 << FoliageLayer) | (1 << DetailLayer) | (1 << StaticLayer) | leftOut);
        topView.CullingMask |= 1 << layer;
    }

    /// <summary>Builds the city's meshes and its top view ahead of the scenes that show them; safe on any thread.</summary>
    public static void PrepareMeshes(CityLayout layout) => MapOf(layout);

    private static CityMeshSet MeshesOf(CityLayout layout) =>
        MeshSets.GetValue(layout, l => new Lazy<CityMeshSet>(() => CityMeshes.Build(l))).Value;

    private static CityMeshSet MapOf(CityLayout layout) =>
        MapSets.GetValue(layout, l => new Lazy<CityMeshSet>(() => CityMap.Build(MeshesOf(l)))).Value;

    private static void SetSkyAndLight(Runtime runtime)
    {
        var world = VisualWorld.Of(runtime);
        // Late-morning sun from the south-east: long enough shadows on facades, streets still bright.
        world.Sun.SetAngles(elevationDegrees: 38f, headingDegrees: -35f);
        world.Sun.Color = new Color32(255, 244, 222);
        world.Sun.Ambient = new Color32(132, 146, 168);
        world.Fog.Enabled = true;
        world.Fog.Color = SkyColor;
        world.Fog.Start = FogStart;
        world.Fog.End = FogEnd;
    }

    private static List<MeshRenderer> AddStaticMeshes(Runtime runtime, CityLayout layout, SceneObject root)
    {
        var set = MeshesOf(layout);
        var group = runtime.CreateObject("Static", root);
        var renderers = new List<MeshRenderer>(set.Chunks.Count);
        for (var i = 0; i < set.Chunks.Count; i++)
        {
            var chunk = set.Chunks[i];
            var chunkObject = runtime.CreateObject($"{chunk.Material} {i}", group);
            chunkObject.Layer = chunk.Material switch
            {
                CityMaterial.Foliage => FoliageLayer,
                CityMaterial.Detail => DetailLayer,
                _ => StaticLayer,
            };
            renderers.Add(chunkObject.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = chunk.Mesh;
                r.FarMesh = chunk.Far;
                r.FarFrom = FarFacadesFrom;
                r.Material = chunk.Material == CityMaterial.Water ? Water : Opaque;
            }));
        }
        return renderers;
    }

    private static (SceneObject Root, List<SceneObject> Props) AddProps(Runtime runtime, CityLayout layout, SceneObject root)
    {
        var group = runtime.CreateObject("Props", root);
        var props = new List<SceneObject>(layout.Props.Count);
        for (var i = 0; i < layout.Props.Count; i++)
        {
            var prop = layout.Props[i];
            var propObject = runtime.CreateObject($"{prop.Kind} {i}", group);
            propObject.Layer = SmallPropsLayer;
            propObject.Transform.SetPositionAndRotation(prop.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, prop.Heading));
            propObject.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = CityMeshes.PropMesh(prop.Kind);
                r.Material = Opaque;
                r.CastsBlobShadow = true;
            });
            props.Add(propObject);
        }
        return (group, props);
    }

    private static List<SceneObject> AddLandmarks(Runtime runtime, CityLayout layout, SceneObject root)
    {
        var group = runtime.CreateObject("Landmarks", root);
        var landmarks = new List<SceneObject>(layout.Landmarks.Count);
        foreach (var landmark in layout.Landmarks)
        {
            var marker = runtime.CreateObject(landmark.Name, group);
            marker.Transform.Position = landmark.Position;
            landmarks.Add(marker);
        }
        return landmarks;
    }
}
