using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Cameras;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Startup;

namespace Skyhaul.Game.Scenes.StartUp;

/// <summary>
/// The scene the game opens with, laid out as an editor would hold it: the city under a slow
/// flyover, the stages the loading pictures are filmed on, the advertising manager, then the
/// screens from the back to the front (the title, the first-time loading screen, the consent
/// screen, the rating prompt), and finally the start scene component that ties them together.
/// Behind them all, once the loading screen exists to cover it, the backdrop's filmed picture.
/// </summary>
public sealed partial class StartUpScene(int citySeed = GameplayScene.DefaultCitySeed) : ISceneBuilder
{
    public string Name => "Start";

    public void Build(Runtime runtime)
    {
        var scene = new Wiring(runtime, new UiKit(runtime), SharedCities.Layout(citySeed));
        // Decided by the scene: the loading screen belongs to the launches before consent was given.
        scene.FirstLaunch = runtime.Settings.GetInt(StoredKeys.PolicyCheck, 0) == 0;
        BuildWorld(scene);
        BuildBackdropCamera(scene);
        BuildStages(scene);
        BuildAdManager(scene);
        BuildTitle(scene);
        BuildFirstTimeLoading(scene);
        BuildCoveredBackdrop(scene);
        BuildConsent(scene);
        BuildRatingPrompt(scene);
        BuildStartScene(scene);
        GameplayScene.BuildSaveNotice(scene.Ui);
    }

    /// <summary>
    /// The advertising manager joins the start scene here, ahead of the screens: it outlives this
    /// scene and serves every scene after it.
    /// </summary>
    static partial void BuildAdManager(Wiring scene);

    /// <summary>What the builder methods hand on to each other while the scene is put together.</summary>
    private sealed class Wiring(Runtime runtime, UiKit ui, CityLayout city)
    {
        public Runtime Runtime { get; } = runtime;
        public UiKit Ui { get; } = ui;
        public CityLayout City { get; } = city;
        public bool FirstLaunch { get; set; }
        public List<Action<StartScene>> Wire { get; } = [];
        public List<LoadingPicture> Pictures { get; } = [];
        public FirstTimeLoading? Loading { get; set; }
        public StartScene? Start { get; set; }
        public Camera? Backdrop { get; set; }
        public SceneObject? LoadingScreen { get; set; }
    }

    /// <summary>A camera of a stage and the two textures it films into by turns.</summary>
    private sealed record Shot(RenderTexture Texture, RenderTexture Spare, SceneObject Lens);

    /// <summary>A picture of the loading screen: its stage's shot and its caption.</summary>
    private sealed record LoadingPicture(string Name, Shot Shot, string Caption);

    private static void BuildWorld(Wiring scene)
    {
        var world = scene.Runtime.CreateObject("World");
        CityBuilder.Build(scene.Runtime, scene.City, world);
    }

    /// <summary>The city seen from over the river, turning slowly about downtown behind every screen.</summary>
    private static void BuildBackdropCamera(Wiring scene)
    {
        var runtime = scene.Runtime;
        var downtown = scene.City.Landmark("Downtown").Position;
        var rig = runtime.CreateObject("MainCamera");
        scene.Backdrop = rig.AddComponent<Camera>(CityCamera);
        rig.Transform.Position = downtown + new Vector3(260f, 140f, -300f);
        rig.Transform.LookAt(downtown + new Vector3(0f, 40f, 0f));
        rig.AddComponent<MenuFlyover>(flyover =>
        {
            flyover.Centre = downtown;
            flyover.DegreesPerSecond = 2f;
        });
    }

    /// <summary>The lens of the backdrop, the view of the city that fills the screen.</summary>
    private const float ScreenFieldOfView = 60f;

    /// <summary>How every camera of this scene that shows the city is set up.</summary>
    private static void CityCamera(Camera camera)
    {
        camera.FieldOfView = ScreenFieldOfView;
        camera.NearClip = 0.3f;
        camera.FarClip = CityBuilder.ViewDistance;
        camera.ClearColor = CityBuilder.SkyColor;
        camera.ZenithColor = CityBuilder.ZenithColor;
        CityBuilder.LimitDrawDistances(camera);
        camera.LayerCullDistances[CabInteriorLayer] = CabInteriorDrawDistance;
    }

    /// <summary>The start scene component: the title is its loading panel, the prompt and the note its panels.</summary>
    private static void BuildStartScene(Wiring scene)
    {
        scene.Runtime.CreateObject("StartScene").AddComponent<StartScene>(start =>
        {
            foreach (var wire in scene.Wire)
                wire(start);
        });
    }
}
