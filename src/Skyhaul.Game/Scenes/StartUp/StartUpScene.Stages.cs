using System.Numerics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Garage;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Scenes.Trucks;

namespace Skyhaul.Game.Scenes.StartUp;

/// <summary>
/// The stages the loading pictures are filmed on, live, from the game itself: the city from the
/// air, the truck driving down an avenue, the truck flying a circle over the river, and a truck on
/// the garage's turntable. Each lens draws into its picture's texture while the picture is shown.
/// </summary>
public sealed partial class StartUpScene
{
    private const int PictureWidth = 800;
    private const int PictureHeight = 450;

    /// <summary>The truck a new player starts with, on the road and in the air.</summary>
    private const int PlayerTruck = 0;

    /// <summary>The truck the garage picture tempts the player with.</summary>
    private const int ShowroomTruck = 4;

    /// <summary>The layer of the stage trucks' drivers and steering columns, drawn only from near by.</summary>
    internal const int CabInteriorLayer = 14;

    /// <summary>Beyond this, on screen, a driver behind the windscreen is two pixels across or less.</summary>
    private const float CabInteriorDrawDistance = 280f;

    /// <summary>Far below and beside the island, like the gameplay scene's garage: nothing of the city reaches it.</summary>
    private static readonly Vector3 ShowroomPosition = new(3200f, -240f, 3200f);

    private static void BuildStages(Wiring scene)
    {
        var stages = scene.Runtime.CreateObject("Stages");
        scene.Pictures.Add(new LoadingPicture("CityPicture", CityStage(scene, stages),
            "Explore an island city of towers, bridges, parks and beaches."));
        scene.Pictures.Add(new LoadingPicture("DrivePicture", DriveStage(scene, stages),
            "Drive its streets, pick up coins and take on missions."));
        scene.Pictures.Add(new LoadingPicture("FlyPicture", FlyStage(scene, stages),
            "Unfold the wings, speed up and take off over the rooftops."));
        scene.Pictures.Add(new LoadingPicture("GaragePicture", GarageStage(scene, stages),
            "Unlock ten trucks and choose their wings in the garage."));
    }

    /// <summary>
    /// Puts the driver and the steering column of a stage truck on <see cref="CabInteriorLayer"/>: the
    /// other pictures and the backdrop see that truck hundreds of metres away, where they are a pixel
    /// or two, and where the figure's many small parts would cost twice the draws of the rest of the truck.
    /// </summary>
    private static void KeepCabInteriorNear(SceneObject truck)
    {
        foreach (var child in truck.Transform.Children)
        {
            if (child.Object.Name is "Driver" or "SteeringColumn")
                SetLayer(child.Object, CabInteriorLayer);
        }
    }

    private static void SetLayer(SceneObject root, int layer)
    {
        root.Layer = layer;
        foreach (var child in root.Transform.Children)
            SetLayer(child.Object, layer);
    }

    /// <summary>
    /// A camera that films into a new texture, off until its picture is shown. The picture shows at
    /// its own size on the screen the backdrop fills, so its far facades and the cab interiors come
    /// closer by as much as the picture is smaller.
    /// </summary>
    private static Shot Lens(Wiring scene, SceneObject parent, string name, Action<Camera>? configure = null)
    {
        var texture = new RenderTexture(PictureWidth, PictureHeight);
        var spare = new RenderTexture(PictureWidth, PictureHeight);
        // Made as the scene loads: made as the picture comes up, they made that frame twice as long.
        var world = VisualWorld.Of(scene.Runtime);
        world.Prepare(texture);
        world.Prepare(spare);
        var lens = scene.Runtime.CreateObject(name, parent, active: false);
        lens.AddComponent<Camera>(camera =>
        {
            CityCamera(camera);
            camera.TargetTexture = texture;
            configure?.Invoke(camera);
            CityBuilder.FilmSmaller(camera, Camera.DetailScaleOf(PictureHeight, camera.FieldOfView, Canvas.ReferenceHeight, ScreenFieldOfView));
        });
        return new Shot(texture, spare, lens);
    }

    private static Shot CityStage(Wiring scene, SceneObject stages)
    {
        var tower = scene.City.Landmark("Sky Tower").Position;
        var pivot = scene.Runtime.CreateObject("CityStage", stages);
        pivot.Transform.Position = tower;
        pivot.AddComponent<Turntable>().DegreesPerSecond = 6f;
        var shot = Lens(scene, pivot, "CityLens");
        shot.Lens.Transform.LocalPosition = new Vector3(-180f, 170f, -330f);
        shot.Lens.Transform.LookAt(tower + new Vector3(0f, 90f, 0f));
        return shot;
    }

    private static Shot DriveStage(Wiring scene, SceneObject stages)
    {
        var spawn = scene.City.SpawnPoint;
        var design = TruckCatalogue.All[PlayerTruck];
        var truck = TruckFactory.BuildDisplayModel(scene.Runtime, design, stages, wingsUnfolded: false);
        truck.Name = "DriveStage";
        KeepCabInteriorNear(truck);
        truck.SetActive(true);
        // The spawn point floats a metre over the road; a display truck stands on its wheels.
        truck.Transform.SetPositionAndRotation(spawn.Position - Vector3.UnitY, spawn.Rotation);
        truck.AddComponent<StageDrive>(drive =>
        {
            drive.WheelRadius = design.WheelRadius;
            drive.Wheels = [.. truck.Transform.Children.Select(c => c.Object).Where(o => o.Name.StartsWith("WheelMesh", StringComparison.Ordinal))];
        });
        var shot = Lens(scene, truck, "DriveLens");
        shot.Lens.Transform.LocalPosition = new Vector3(2.2f, 2.8f, -8.5f);
        shot.Lens.Transform.LookAt(truck.Transform.Position + (truck.Transform.Forward * 6f) + new Vector3(0f, 1.2f, 0f));
        return shot;
    }

    private static Shot FlyStage(Wiring scene, SceneObject stages)
    {
        const float radius = 110f;
        const float bankDegrees = 18f;
        var river = scene.City.River;
        var pivot = scene.Runtime.CreateObject("FlyStage", stages);
        pivot.Transform.Position = new Vector3(river.CenterX, 70f, river.CenterZ);
        pivot.AddComponent<Turntable>().DegreesPerSecond = 13f;
        var truck = TruckFactory.BuildDisplayModel(scene.Runtime, TruckCatalogue.All[PlayerTruck], pivot);
        KeepCabInteriorNear(truck);
        truck.SetActive(true);
        // The turntable carries the truck clockwise seen from above, so at +X it heads south, banked into the turn.
        truck.Transform.LocalPosition = new Vector3(radius, 0f, 0f);
        truck.Transform.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -bankDegrees * MathF.PI / 180f);
        var shot = Lens(scene, truck, "FlyLens");
        shot.Lens.Transform.LocalPosition = new Vector3(-2.5f, 3f, -11f);
        shot.Lens.Transform.LookAt(truck.Transform.Position + (truck.Transform.Forward * 3f));
        return shot;
    }

    private static Shot GarageStage(Wiring scene, SceneObject stages)
    {
        var runtime = scene.Runtime;
        var room = runtime.CreateObject("GarageStage", stages);
        room.Transform.Position = ShowroomPosition;
        GameplayScene.AddMesh(runtime, room, "ShowroomShell", GameplayScene.ShowroomShell(), Shading.Lit);
        GameplayScene.AddMesh(runtime, room, "ShowroomLights", GameplayScene.ShowroomLights(), Shading.Unlit);
        var table = runtime.CreateObject("Turntable", room);
        table.Transform.LocalPosition = new Vector3(0f, GameplayScene.TurntableHeight, 0f);
        table.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.4f);
        table.AddComponent<Turntable>().DegreesPerSecond = 14f;
        GameplayScene.AddMesh(runtime, table, "TurntableDeck", GameplayScene.TurntableDeck(), Shading.Lit);
        TruckFactory.BuildDisplayModel(runtime, TruckCatalogue.All[ShowroomTruck], table).SetActive(true);
        var shot = Lens(scene, room, "GarageLens", camera =>
        {
            camera.FieldOfView = 42f;
            camera.FarClip = 120f;
            camera.ZenithColor = null;
            camera.ClearColor = new Color32(14, 18, 28);
        });
        shot.Lens.Transform.LocalPosition = new Vector3(7.8f, 4.5f, 10.2f);
        shot.Lens.Transform.LookAt(ShowroomPosition + new Vector3(0f, 1.6f, 0f));
        return shot;
    }
}
