using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Cameras;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Content;
using Skyhaul.Game.Scenes.Trucks;
using Skyhaul.Game.Truck;

namespace Skyhaul.Game.Scenes.Gameplay;

/// <summary>
/// The gameplay scene, laid out as an editor would hold it: the city, the cameras, the truck
/// templates, then the screens from the back to the front (main menu, HUD, panels), and finally
/// the controller that ties them together.
/// </summary>
public sealed partial class GameplayScene(int citySeed = GameplayScene.DefaultCitySeed) : ISceneBuilder
{
    public const int DefaultCitySeed = 7;

    /// <summary>The lens of the player's view at rest; the chase camera widens it with speed.</summary>
    public const float PlayerFieldOfView = 60f;

    public string Name => "Gameplay";

    public void Build(Runtime runtime)
    {
        // First, as the start scene would have left it behind: its start-up precedes the controller's.
        Ads.AdManagerObjects.EnsureBuilt(runtime);
        var scene = new Wiring(runtime, new UiKit(runtime), SharedCities.Layout(citySeed));
        BuildWorld(scene);
        BuildCameras(scene);
        BuildScenery(scene);
        BuildTrucks(scene);
        BuildMenus(scene);
        BuildHud(scene);
        BuildFuel(scene);
        BuildMissions(scene);
        BuildGuides(scene);
        // Over the HUD and the mission windows, so their shades cover everything they hold still.
        BuildPanels(scene);
        BuildGarage(scene);
        BuildCrossPromo(scene);
        BuildRewardOffers(scene);
        BuildOptions(scene);
        BuildSaveNotice(scene.Ui);
        BuildController(scene);
    }

    /// <summary>What the builder methods hand on to each other while the scene is put together.</summary>
    private sealed class Wiring(Runtime runtime, UiKit ui, CityLayout city)
    {
        public Runtime Runtime { get; } = runtime;
        public UiKit Ui { get; } = ui;
        public CityLayout City { get; } = city;
        public List<Action<canvas_handler>> Wire { get; } = [];
        public SceneObject UiRoot { get; set; } = null!;
        public SceneObject MiniMapRoot { get; set; } = null!;
        public SceneObject MainCameraRig { get; set; } = null!;
        public RenderTexture MiniMapTexture { get; set; } = null!;
        public List<SceneObject> TruckTemplates { get; } = [];
    }

    private static void BuildWorld(Wiring scene)
    {
        var runtime = scene.Runtime;
        var world = runtime.CreateObject("World");
        CityBuilder.Build(runtime, scene.City, world);
        CityColliders.Build(runtime, scene.City, world);

        var respawnRoot = runtime.CreateObject("RespawnPoints", world);
        var respawnPoints = new List<SceneObject>();
        foreach (var point in scene.City.RespawnPoints)
        {
            var marker = runtime.CreateObject("RespawnPoint", respawnRoot);
            marker.Transform.Position = point.Position;
            respawnPoints.Add(marker);
        }
        var spawn = runtime.CreateObject("SpawnPoint", world);
        spawn.Transform.Position = scene.City.SpawnPoint.Position + Vector3.UnitY;
        scene.Wire.Add(c =>
        {
            c.Respawn_Objects = respawnPoints;
            c.position_to_creat = spawn;
        });
        BuildCoins(scene, world);
    }

    private static void BuildCameras(Wiring scene)
    {
        var runtime = scene.Runtime;
        var rig = runtime.CreateObject("MainCamera");
        var pivot = runtime.CreateObject("CameraPivot", rig);
        pivot.AddComponent<CamRotateAround>();
        // The lens rides above and behind the pivot and looks a little down, so a long truck
        // leaves the road ahead in view.
        var lens = runtime.CreateObject("Camera", pivot);
        lens.Transform.LocalPosition = new Vector3(0f, 2.6f, -3f);
        lens.Transform.LocalEulerAngles = new Vector3(9f, 0f, 0f);
        var camera = lens.AddComponent<Camera>();
        camera.FieldOfView = PlayerFieldOfView;
        camera.NearClip = 0.3f;
        camera.FarClip = 1400f;
        var follow = rig.AddComponent<RCC_Camera>();
        follow.pivot = pivot;
        follow.TPSDistance = 9f;
        rig.AddComponent<FollowZoom>(z =>
        {
            z.Follow = follow;
            z.BaseDistance = follow.TPSDistance;
        });
        lens.AddComponent<LensClearance>(l =>
        {
            l.Follow = follow;
            l.IgnoredLayers = 1 << CityBuilder.SmallPropsLayer;
        });
        // Until a truck is spawned the rig shows the city from above, behind the main menu.
        var spawn = scene.City.SpawnPoint.Position;
        rig.Transform.Position = spawn + new Vector3(-220f, 160f, -260f);
        rig.Transform.LookAt(spawn + new Vector3(0f, 0f, 60f));
        rig.AddComponent<MenuFlyover>().Centre = spawn + new Vector3(0f, 0f, 60f);

        var miniMap = runtime.CreateObject("MiniMap");
        var mapLens = runtime.CreateObject("MiniMapCamera", miniMap);
        var mapCamera = mapLens.AddComponent<Camera>();
        mapCamera.Orthographic = true;
        mapCamera.OrthographicSize = 90f;
        mapCamera.NearClip = 1f;
        mapCamera.FarClip = 400f;
        mapCamera.Depth = -10f;
        mapCamera.TargetTexture = new RenderTexture(256, 256);
        // Every other frame while the view slides less than a pixel: nobody can tell, and the map's
        // pass is a fifth of the draw calls.
        mapCamera.KeepPictureFrames = 2;
        mapLens.AddComponent<MiniMapCamera>();
        // The coins stand on edge: from above, slivers of less than a pixel.
        CityBuilder.AddMap(runtime, scene.City, parent: null, mapCamera, Missions.MissionTemplates.MinimapLayer, leftOut: 1 << CoinLayer);
        scene.MainCameraRig = rig;
        scene.Wire.Add(c =>
        {
            c.MainCamera = rig;
            c.MiniMap = miniMap;
        });
        scene.MiniMapTexture = mapCamera.TargetTexture;
        scene.MiniMapRoot = miniMap;
    }

    private static void BuildTrucks(Wiring scene)
    {
        var templates = scene.Runtime.CreateObject("TruckTemplates", active: false);
        scene.TruckTemplates.AddRange(TruckFactory.BuildAll(scene.Runtime, templates));
        foreach (var template in scene.TruckTemplates)
            LayShadowsOnTheGround(template);
    }

    /// <summary>The truck's own shadow blobs follow the ground; its parts cast no floating blobs of their own.</summary>
    private static void LayShadowsOnTheGround(SceneObject template)
    {
        var truck = template.GetComponent<ControlsSwitcher>()!;
        foreach (var renderer in template.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            renderer.CastsBlobShadow = false;
        template.AddComponent<GroundShadow>().Shadows = [.. new[] { truck.Shadow, truck.ShadowWings }.OfType<SceneObject>()];
    }

    private const int MaximumTruckCams = TruckFactory.MaximumTruckCams;

    /// <summary>The controller sits on the UI root; every builder left its wiring behind for it.</summary>
    private static void BuildController(Wiring scene)
    {
        var runtime = scene.Runtime;
        var audio = runtime.CreateObject("Audio", scene.UiRoot);
        var effects = audio.AddComponent<AudioSource>();
        var music = audio.AddComponent<AudioSource>();
        music.Loop = true;
        music.Bus = SoundBus.Music;
        scene.UiRoot.AddComponent<canvas_handler>(c =>
        {
            c.Source = effects;
            c.MusicSource = music;
            c.btn_click = Sounds.Click;
            c.PickupAudio = Sounds.Pickup;
            c.MessageBeep = Sounds.Beep;
            c.Bleep = Sounds.Bleep;
            c.assignSound = Sounds.MissionOffered;
            c.drownSound = Sounds.Splash;
            c.ringSound = Sounds.RingChime;
            c.Player_to_creat = scene.TruckTemplates;
            foreach (var wire in scene.Wire)
                wire(c);
        });
        music.Clip = Sounds.MusicLoop;
        music.Volume = 0.35f;
        music.PlayOnActivate = true;
    }
}
