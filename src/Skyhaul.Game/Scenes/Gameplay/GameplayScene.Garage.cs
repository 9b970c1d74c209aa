using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Garage;
using Skyhaul.Game.Scenes.Trucks;
using static Skyhaul.Game.Scenes.Gameplay.UiKit;

namespace Skyhaul.Game.Scenes.Gameplay;

/// <summary>
/// The garage: a lit showroom far off the island with its own camera and a turntable carrying
/// the ten display trucks, and the garage panel over it — the truck's number, name and stats on
/// the right, browsing arrows and the wing chooser over the view, and the lock over a locked truck.
/// </summary>
public sealed partial class GameplayScene
{
    /// <summary>Far below and beside the island: nothing of the city reaches it, and it needs no physics.</summary>
    private static readonly Vector3 ShowroomPosition = new(3200f, -240f, 3200f);

    private static readonly string[] WingNames = ["Glider", "Swift", "Arrowhead", "Biplane", "Night Bat", "Jet Stream"];

    private static readonly Color32 SpeedColour = new(255, 166, 43);
    private static readonly Color32 EngineColour = new(52, 178, 98);
    private static readonly Color32 SteerColour = new(64, 176, 255);
    private static readonly Color32 VideoColour = new(168, 92, 236);
    private static readonly Color32 TrackColour = new(8, 12, 22, 200);

    // The truck view is the screen left of the info panel.
    private const float InfoPanelWidth = 420f;
    private const float ViewWidth = 1280f - InfoPanelWidth - 48f;

    private static void BuildGarage(Wiring scene)
    {
        var (stage, cars) = BuildShowroom(scene);
        var panel = BuildGaragePanel(scene);
        for (var i = 0; i < cars.Count; i++)
        {
            var design = TruckCatalogue.All[i];
            cars[i].AddComponent<DisplayCaption>(caption =>
            {
                caption.Caption = design.Name.ToUpperInvariant();
                caption.CaptionText = panel.TruckName;
                caption.BalanceText = panel.Balance;
            });
        }
        scene.Wire.Add(c =>
        {
            c.GarageObj = stage;
            c.DummyCars = cars;
            c.WingsNameString = [.. WingNames];
        });
    }

    private static (SceneObject Stage, List<SceneObject> Cars) BuildShowroom(Wiring scene)
    {
        var runtime = scene.Runtime;
        var stage = runtime.CreateObject("GarageObj", active: false);
        stage.Transform.Position = ShowroomPosition;
        AddMesh(runtime, stage, "ShowroomShell", ShowroomShell(), Shading.Lit);
        AddMesh(runtime, stage, "ShowroomLights", ShowroomLights(), Shading.Unlit);

        var table = runtime.CreateObject("Turntable", stage);
        table.Transform.LocalPosition = new Vector3(0f, TurntableHeight, 0f);
        table.AddComponent<Turntable>();
        AddMesh(runtime, table, "TurntableDeck", TurntableDeck(), Shading.Lit);
        // A three-quarter view to begin with: nose towards the camera, wings spread across the picture.
        table.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.4f);

        var cars = new List<SceneObject>();
        foreach (var design in TruckCatalogue.All)
        {
            var car = TruckFactory.BuildDisplayModel(runtime, design, table);
            car.AddComponent<WingsData>(w =>
            {
                w.CurrentCarNo = design.Number;
                w.Wings = TruckFactory.WingVariants(car);
            });
            cars.Add(car);
        }

        var lens = runtime.CreateObject("GarageCamera", stage);
        lens.AddComponent<Camera>(camera =>
        {
            camera.FieldOfView = 42f;
            camera.NearClip = 0.3f;
            camera.FarClip = 120f;
            // Above every other view, so the garage shows whichever truck camera was left on.
            camera.Depth = 10f;
            camera.ClearColor = new Color32(14, 18, 28);
        });
        var eye = new Vector3(7.8f, 4.5f, 10.2f);
        var lookAt = new Vector3(0f, 1.6f, 0f);
        lens.Transform.LocalPosition = eye;
        lens.Transform.LookAt(ShowroomPosition + lookAt);
        // Slide the view so the truck stands in the middle of the part of the screen left of the panel.
        var shift = lens.Transform.Right * (Vector3.Distance(eye, lookAt) * 0.26f);
        lens.Transform.LookAt(ShowroomPosition + lookAt + shift);
        return (stage, cars);
    }

    internal const float TurntableHeight = 0.25f;
    private const float TurntableRadius = 7.2f;
    private const float RoomHalfWidth = 26f;
    private const float RoomHeight = 14f;

    internal static void AddMesh(Engine.Runtime runtime, SceneObject parent, string name, Mesh mesh, Shading shading)
    {
        var holder = runtime.CreateObject(name, parent);
        holder.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(Color32.White, shading);
        });
    }

    /// <summary>Floor, walls and ceiling of the showroom, with a pale back wall the trucks stand out against.</summary>
    internal static Mesh ShowroomShell()
    {
        var b = new MeshBuilder();
        var floor = new Color32(46, 50, 60);
        var wall = new Color32(70, 78, 96);
        var backWall = new Color32(96, 106, 128);
        b.AddBox(new Vector3(RoomHalfWidth * 2f, 0.4f, RoomHalfWidth * 2f), MeshTransform.At(0f, -0.2f, 0f), floor);
        // Floor tiles: a grid of slightly lighter seams.
        for (var x = -RoomHalfWidth + 4f; x < RoomHalfWidth; x += 4f)
        {
            b.AddBox(new Vector3(0.06f, 0.01f, RoomHalfWidth * 2f), MeshTransform.At(x, 0.005f, 0f), new Color32(60, 66, 78));
            b.AddBox(new Vector3(RoomHalfWidth * 2f, 0.01f, 0.06f), MeshTransform.At(0f, 0.005f, x), new Color32(60, 66, 78));
        }
        b.AddBox(new Vector3(RoomHalfWidth * 2f, RoomHeight, 0.5f), MeshTransform.At(0f, RoomHeight * 0.5f, -RoomHalfWidth), backWall);
        b.AddBox(new Vector3(RoomHalfWidth * 2f, RoomHeight, 0.5f), MeshTransform.At(0f, RoomHeight * 0.5f, RoomHalfWidth), wall);
        b.AddBox(new Vector3(0.5f, RoomHeight, RoomHalfWidth * 2f), MeshTransform.At(-RoomHalfWidth, RoomHeight * 0.5f, 0f), wall);
        b.AddBox(new Vector3(0.5f, RoomHeight, RoomHalfWidth * 2f), MeshTransform.At(RoomHalfWidth, RoomHeight * 0.5f, 0f), backWall);
        b.AddBox(new Vector3(RoomHalfWidth * 2f, 0.5f, RoomHalfWidth * 2f), MeshTransform.At(0f, RoomHeight + 0.25f, 0f), new Color32(30, 34, 44));
        // A skirting band along the foot of every wall.
        var skirting = new Color32(28, 30, 38);
        b.AddBox(new Vector3(RoomHalfWidth * 2f, 0.6f, 0.2f), MeshTransform.At(0f, 0.3f, -RoomHalfWidth + 0.35f), skirting);
        b.AddBox(new Vector3(0.2f, 0.6f, RoomHalfWidth * 2f), MeshTransform.At(-RoomHalfWidth + 0.35f, 0.3f, 0f), skirting);
        b.AddBox(new Vector3(0.2f, 0.6f, RoomHalfWidth * 2f), MeshTransform.At(RoomHalfWidth - 0.35f, 0.3f, 0f), skirting);
        return b.Build();
    }

    /// <summary>What glows: light bars on the ceiling and walls, and the pool of light the turntable stands in.</summary>
    internal static Mesh ShowroomLights()
    {
        var b = new MeshBuilder();
        var white = new Color32(250, 248, 240);
        for (var z = -18f; z <= 18f; z += 6f)
            b.AddBox(new Vector3(22f, 0.12f, 0.5f), MeshTransform.At(0f, RoomHeight - 0.1f, z), white);
        var strip = new Color32(120, 200, 255);
        for (var x = -20f; x <= 20f; x += 5f)
        {
            b.AddBox(new Vector3(0.35f, RoomHeight - 3f, 0.12f), MeshTransform.At(x, (RoomHeight * 0.5f) + 0.5f, -RoomHalfWidth + 0.3f), strip);
            b.AddBox(new Vector3(0.12f, RoomHeight - 3f, 0.35f), MeshTransform.At(-RoomHalfWidth + 0.3f, (RoomHeight * 0.5f) + 0.5f, x), strip);
            b.AddBox(new Vector3(0.12f, RoomHeight - 3f, 0.35f), MeshTransform.At(RoomHalfWidth - 0.3f, (RoomHeight * 0.5f) + 0.5f, x), strip);
        }
        // The back wall's sign band.
        b.AddBox(new Vector3(30f, 0.3f, 0.1f), MeshTransform.At(0f, 3.2f, -RoomHalfWidth + 0.35f), new Color32(255, 166, 43));
        // The floor glow around the turntable, a little above the tiles so it never flickers with them.
        b.AddCylinder(TurntableRadius + 1.6f, 0.02f, 64, MeshTransform.At(0f, 0.02f, 0f), new Color32(44, 62, 92), caps: true);
        b.AddTorus(TurntableRadius + 0.15f, 0.12f, 72, 8, MeshTransform.At(0f, 0.34f, 0f), new Color32(255, 166, 43));
        return b.Build();
    }

    /// <summary>The turning deck: a low drum with a darker top and radial stripes that show it turning.</summary>
    internal static Mesh TurntableDeck()
    {
        var b = new MeshBuilder();
        b.AddCylinder(TurntableRadius, TurntableHeight * 2f, 72, MeshTransform.At(0f, -TurntableHeight, 0f), new Color32(150, 156, 170));
        b.AddCylinder(TurntableRadius - 0.3f, 0.02f, 72, MeshTransform.At(0f, 0.005f, 0f), new Color32(58, 62, 74));
        for (var i = 0; i < 12; i++)
        {
            var angle = i * MathF.Tau / 12f;
            var along = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * (TurntableRadius * 0.6f);
            b.AddBox(new Vector3(0.08f, 0.01f, TurntableRadius * 0.7f), MeshTransform.At(along + new Vector3(0f, 0.02f, 0f), angle), new Color32(82, 88, 102));
        }
        return b.Build();
    }

    private sealed record GaragePanel(Label TruckName, Label Balance);

    /// <summary>The garage's screen, laid out from the back to the front.</summary>
    private static GaragePanel BuildGaragePanel(Wiring scene)
    {
        var ui = scene.Ui;
        var garage = ui.Group(scene.UiRoot, "VehicleSelectionPanel", active: false);

        // Shade the top and the bottom edge so the texts read over the bright showroom.
        ui.Image(garage, "TopShade", At(Anchors.Top, 0, 0, 1280, 110), new Color32(6, 10, 20, 150));
        ui.Image(garage, "BottomShade", At(Anchors.Bottom, 0, 0, 1280, 130), new Color32(6, 10, 20, 120));

        ui.Button(garage, "GarageBackButton", At(Anchors.TopLeft, 24, 24, 132, 56), "BACK", () => LeaveGarage(), Key.Backspace, captionSize: 24f);
        ui.Label(garage, "GarageTitle", At(Anchors.TopLeft, 176, 24, 320, 56), "GARAGE", 46f, TextAlignment.Left, AccentColour, bold: true);

        var balance = ui.Panel(garage, "GarageBalance", At(Anchors.TopRight, -24, 24, 200, 56));
        ui.Image(balance, "CoinIcon", At(Anchors.Left, 14, 0, 30, 30), AccentColour, cornerRadius: 15f);
        var cash = ui.Label(balance, "GarageCashText", At(Anchors.Left, 56, 0, 130, 40), "10", 30f, TextAlignment.Left, bold: true);

        var info = BuildInfoPanel(scene, garage);
        BuildLock(scene, garage);
        BuildBrowsing(scene, garage);
        BuildWingChooser(scene, garage);

        scene.Wire.Add(c => c.VehicleSelectionPanel = garage);
        return new GaragePanel(info, cash);
    }

    /// <summary>The back button leaves the way the back key does: to the menu before play, to the game after.</summary>
    private static void LeaveGarage()
    {
        if (Controller.MainMenuRegion)
            Controller.GarageToMainMenu();
        else
            Controller.CloseGarage();
    }

    /// <summary>The right-hand card: number and name, the three stats, the price line and the buttons.</summary>
    private static Label BuildInfoPanel(Wiring scene, SceneObject garage)
    {
        var ui = scene.Ui;
        var info = ui.Panel(garage, "GarageInfo", At(Anchors.TopRight, -24, 96, InfoPanelWidth, 600), cornerRadius: 18f);
        ui.Label(info, "TruckHeading", At(Anchors.TopLeft, 26, 20, 120, 30), "TRUCK", 22f, TextAlignment.Left, DimTextColour, bold: true);
        var number = ui.Label(info, "CarNoText", At(Anchors.TopLeft, 26, 46, 90, 64), "1", 60f, TextAlignment.Left, AccentColour, bold: true);
        ui.Label(info, "TruckCount", At(Anchors.TopLeft, 112, 68, 90, 36), "/ " + TruckCatalogue.Count, 26f, TextAlignment.Left, DimTextColour, bold: true);
        var name = ui.Label(info, "TruckName", At(Anchors.TopRight, -26, 56, 220, 44), "", 34f, TextAlignment.Right, bold: true);
        ui.Image(info, "Divider", At(Anchors.TopLeft, 26, 122, InfoPanelWidth - 52, 2), new Color32(255, 255, 255, 40));

        var speed = StatRow(ui, info, "Speed", "SPEED", 140, SpeedColour);
        var engine = StatRow(ui, info, "Engine", "ENGINE", 204, EngineColour);
        var steer = StatRow(ui, info, "Steer", "STEERING", 268, SteerColour);

        var price = ui.AnimatedLabel(info, "PriceTxt", At(Anchors.TopLeft, 26, 328, InfoPanelWidth - 52, 60), "hit select button", 24f, colour: TextColour, bold: true);
        price.CharactersPerSecond = 60f;

        var select = ui.Button(info, "SelectPlayerBtn", At(Anchors.TopLeft, 26, 462, InfoPanelWidth - 52, 60), "SELECT", () => Controller.SelectPlayer(), Key.Enter, GoColour, 30f);
        var video = ui.Button(info, "VideoAdBtn", At(Anchors.TopLeft, 26, 462, InfoPanelWidth - 52, 60), "WATCH A VIDEO", () => Controller.WatchVideoAdForFreeCar(), Key.V, VideoColour, 28f);
        video.Object.SetActive(false);
        var play = ui.Button(info, "PlayBtnGarage", At(Anchors.TopLeft, 26, 530, InfoPanelWidth - 52, 56), "PLAY", () => Controller.Play(), Key.P, AccentColour, 32f);

        scene.Wire.Add(c =>
        {
            c.CarNoText = number;
            (c.SpeedStat, c.SpeedStatImg) = speed;
            (c.EngineStat, c.EngineStatImg) = engine;
            (c.SteerStat, c.SteerStatImg) = steer;
            c.PriceTxt = price;
            c.SelectPlayerBtn = select.Object;
            c.VideoAdBtn = video.Object;
            c.PlayBtnGarage = play.Object;
        });
        return name;
    }

    private static (Label Value, Image Bar) StatRow(UiKit ui, SceneObject info, string name, string caption, float y, Color32 colour)
    {
        ui.Label(info, name + "Caption", At(Anchors.TopLeft, 26, y, 200, 30), caption, 22f, TextAlignment.Left, DimTextColour, bold: true);
        var value = ui.Label(info, name + "Stat", At(Anchors.TopRight, -26, y - 2, 120, 34), "", 28f, TextAlignment.Right, bold: true);
        var track = ui.Image(info, name + "Track", At(Anchors.TopLeft, 26, y + 34, InfoPanelWidth - 52, 14), TrackColour, cornerRadius: 7f);
        var bar = ui.Image(track.Object, name + "StatImg", Fill(), colour, FillMethod.Horizontal, 7f);
        return (value, bar);
    }

    /// <summary>
    /// Shown exactly while the displayed truck is locked: a veil over the truck with the padlock,
    /// and the video progress on the card, where the select button's row would otherwise be.
    /// </summary>
    private static void BuildLock(Wiring scene, SceneObject garage)
    {
        var ui = scene.Ui;
        var lockObj = ui.Group(garage, "LockObj", active: false);
        ui.Image(lockObj, "LockVeil", At(Anchors.TopLeft, 0, 110, ViewWidth + 24, 480), new Color32(8, 12, 24, 90));

        // A pill above the truck: the padlock and the word.
        var lockImg = ui.Panel(lockObj, "LockImg", At(Anchors.TopLeft, ((ViewWidth + 24) * 0.5f) - 110, 118, 220, 64), new Color32(12, 16, 28, 220), cornerRadius: 32f);
        lockImg.GetComponent<Panel>()!.BlocksPointer = false;
        var shackle = new Color32(206, 212, 226);
        ui.Image(lockImg, "ShackleLeft", At(Anchors.TopLeft, 30, 12, 7, 22), shackle, cornerRadius: 3f);
        ui.Image(lockImg, "ShackleRight", At(Anchors.TopLeft, 53, 12, 7, 22), shackle, cornerRadius: 3f);
        ui.Image(lockImg, "ShackleTop", At(Anchors.TopLeft, 30, 9, 30, 7), shackle, cornerRadius: 3.5f);
        ui.Image(lockImg, "LockBody", At(Anchors.TopLeft, 24, 28, 42, 28), AccentColour, cornerRadius: 6f);
        ui.Image(lockImg, "Keyhole", At(Anchors.TopLeft, 42, 35, 6, 13), new Color32(60, 36, 8), cornerRadius: 3f);
        ui.Label(lockImg, "LockedCaption", At(Anchors.TopLeft, 76, 12, 130, 40), "LOCKED", 30f, TextAlignment.Left, AccentColour, bold: true);

        // Over the card, in screen terms: the card's left edge and the row below the price line.
        var cardLeft = 1280f - 24f - InfoPanelWidth + 26f;
        var videos = ui.Label(lockObj, "PriceVideosText", At(Anchors.TopLeft, cardLeft, 96 + 394, InfoPanelWidth - 52, 26), "", 20f, TextAlignment.Left, DimTextColour);
        var track = ui.Image(lockObj, "VideosTrack", At(Anchors.TopLeft, cardLeft, 96 + 430, InfoPanelWidth - 52 - 84, 14), TrackColour, cornerRadius: 7f);
        var fill = ui.Image(track.Object, "VideosFillImg", Fill(), VideoColour, FillMethod.Horizontal, 7f);
        var watched = ui.Label(lockObj, "TotalVodesWatched", At(Anchors.TopLeft, cardLeft + InfoPanelWidth - 52 - 76, 96 + 420, 76, 32), "", 24f, TextAlignment.Right, bold: true);

        scene.Wire.Add(c =>
        {
            c.LockObj = lockObj;
            c.LockImg = lockImg;
            c.PriceVideosText = videos;
            c.TotalVodesWatched = watched;
            c.VideosFillImg = fill;
        });
    }

    private static void BuildBrowsing(Wiring scene, SceneObject garage)
    {
        var ui = scene.Ui;
        ui.Button(garage, "PreviousTruckButton", At(Anchors.TopLeft, 24, 300, 84, 120), "<", () => Controller.Previous(), Key.Left, captionSize: 56f);
        ui.Button(garage, "NextTruckButton", At(Anchors.TopLeft, ViewWidth - 84, 300, 84, 120), ">", () => Controller.Next(), Key.Right, captionSize: 56f);
    }

    private static void BuildWingChooser(Wiring scene, SceneObject garage)
    {
        var ui = scene.Ui;
        var chooser = ui.Panel(garage, "WingChooser", At(Anchors.TopLeft, (ViewWidth * 0.5f) - 260, 556, 520, 92), cornerRadius: 18f);
        ui.Button(chooser, "WingsPrevButton", At(Anchors.Left, 12, 0, 76, 68), "<", () => Controller.WingsPrev(), Key.Down, captionSize: 44f);
        ui.Button(chooser, "WingsNextButton", At(Anchors.Right, -12, 0, 76, 68), ">", () => Controller.WingsNext(), Key.Up, captionSize: 44f);
        ui.Label(chooser, "WingsHeading", At(Anchors.Top, -60, 10, 200, 26), "WINGS", 20f, TextAlignment.Center, DimTextColour, bold: true);
        var number = ui.Label(chooser, "WingNoText", At(Anchors.Top, 64, 10, 80, 26), "1/6", 20f, TextAlignment.Center, AccentColour, bold: true);
        var name = ui.Label(chooser, "WingNameText", At(Anchors.Top, 0, 38, 320, 44), WingNames[0], 32f, bold: true);
        scene.Wire.Add(c =>
        {
            c.WingNoText = number;
            c.WingNameText = name;
        });
    }
}
