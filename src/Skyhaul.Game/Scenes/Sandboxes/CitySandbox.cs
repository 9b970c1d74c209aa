/*
 * Builds the generated city and a camera whose starting pose depends on the Viewpoint given to the
 * constructor. Build takes the shared layout, has CityBuilder fill the scene, then places the
 * camera; only StreetWithMinimap goes on to AddMinimap. That step needs the finished camera,
 * because it both follows it and changes its culling mask. The two cameras are kept apart by
 * MapLayer, which holds the map's objects.
 */
using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// The generated city and a free-flying camera, either down on a street or high above downtown; the
/// street view can carry a minimap: a top view drawn into a render texture and shown in a corner.
/// </summary>
public sealed class CitySandbox(string name, string description, CitySandbox.Viewpoint start) : ISandbox
{
    public const int CitySeed = 20261223;

    public enum Viewpoint
    {
        Street,
        Air,
        StreetWithMinimap,
    }

    private const int MinimapPixels = 256;
    private const int MapLayer = 12;

    /// <summary>
    /// Static, so all instances share one layout, generated on the first Build and reused by later
    /// ones.
    /// </summary>
    private static readonly Lazy<CityLayout> Layout = new(() => CityGenerator.Generate(CitySeed));

    public string Name { get; } = name;
    public string Description { get; } = description;

    public void Build(Runtime runtime)
    {
        var layout = Layout.Value;
        var world = runtime.CreateObject("World");
        CityBuilder.Build(runtime, layout, world);
        var camera = AddCamera(runtime, layout);
        if (start == Viewpoint.StreetWithMinimap)
            AddMinimap(runtime, layout, camera);
    }

    private SceneObject AddCamera(Runtime runtime, CityLayout layout)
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
            CityBuilder.LimitDrawDistances(c);
        });
        rig.AddComponent<FreeFlyCamera>();
        var spawn = layout.SpawnPoint;
        if (start != Viewpoint.Air)
        {
            // Eye height is 1.8 above the spawn point and 6 back along its heading; the target 50
            // ahead and 4 up tilts the view about 5 degrees upwards.
            var eye = spawn.Position + new Vector3(0, 1.8f, 0) - (CityHeadings.Forward(spawn.Heading) * 6f);
            rig.Transform.Position = eye;
            rig.Transform.LookAt(eye + CityHeadings.Forward(spawn.Heading) * 50f + new Vector3(0, 4f, 0));
        }
        else
        {
            var downtown = layout.Landmark("Downtown").Position;
            // About 494 away on the ground and 190 up; aiming 20 above the landmark gives a
            // downward view of roughly 19 degrees.
            var eye = downtown + new Vector3(-260f, 190f, -420f);
            rig.Transform.Position = eye;
            rig.Transform.LookAt(downtown + new Vector3(0, 20f, 0));
        }
        return rig;
    }

    private static void AddMinimap(Runtime runtime, CityLayout layout, SceneObject followed)
    {
        // Square like the 220 by 220 rectangle it is shown in, so the picture is not stretched.
        var target = new RenderTexture(MinimapPixels, MinimapPixels);
        var above = runtime.CreateObject("Minimap Camera");
        var topView = above.AddComponent<Camera>(c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 120f;
            c.NearClip = 1f;
            c.FarClip = 600f;
            c.Depth = -1f;
            c.TargetTexture = target;
            c.ClearColor = CityBuilder.SkyColor;
        });
        // Comes after the top view camera because the map is built for that camera.
        CityBuilder.AddMap(runtime, layout, parent: null, topView, MapLayer);
        // Clears bit 12 and keeps the others, so the main camera does not draw the map's objects
        // over the real city.
        followed.GetComponent<Camera>()!.CullingMask &= ~(1 << MapLayer);
        above.AddComponent<TopDownFollower>(f =>
        {
            f.Target = followed.Transform;
            f.Height = 300f;
        });

        var canvas = runtime.CreateObject("Minimap Canvas");
        canvas.AddComponent<Canvas>();
        var picture = runtime.CreateObject("Minimap", canvas);
        picture.AddComponent<UiRect>().Place(Anchors.TopRight, new Vector2(-20f, 20f), new Vector2(220f, 220f));
        picture.AddComponent<RawImage>(r => r.Texture = target);
    }
}
