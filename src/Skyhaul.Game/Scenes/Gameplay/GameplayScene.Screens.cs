/*
 * Builds the main canvas and the screens on it, and connects their buttons to the controller.
 * BuildMenus comes first, because it creates the canvas that BuildHud and BuildPanels hang their
 * objects on; BuildHud also needs the camera rig and mini-map left in the Wiring by the camera
 * builder. The controller does not exist yet while these methods run, so button lambdas look it up
 * on each click, and each method queues a Wire action that hands over its objects once the
 * controller is created. Objects made later on the canvas lie over earlier ones, so the order of
 * creation matters.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Cameras;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Content;
using static Skyhaul.Game.Scenes.Gameplay.UiKit;

namespace Skyhaul.Game.Scenes.Gameplay;

/// <summary>The screens of the gameplay scene: main menu, HUD, and the panels that cover them.</summary>
public sealed partial class GameplayScene
{
    /// <summary>
    /// Read afresh on each use, so a lambda may mention it long before the instance is set. Reading
    /// it while the scene is still being built would give null.
    /// </summary>
    private static canvas_handler Controller => canvas_handler.instance!;

    /// <summary>
    /// Sets scene.UiRoot, which the later screen builders use as their parent, so it must run
    /// before them.
    /// </summary>
    private static void BuildMenus(Wiring scene)
    {
        var ui = scene.Ui;
        scene.UiRoot = ui.Canvas("Canvas", sortOrder: 0);
        var menu = ui.Group(scene.UiRoot, "MainMenuPanel");
        ui.Image(menu, "Shade", Fill(), new Color32(8, 14, 28, 120));
        ui.Label(menu, "Title", At(Anchors.Top, 0, 60, 900, 110), "SKYHAUL", 96f, colour: AccentColour, bold: true);
        ui.Label(menu, "Tagline", At(Anchors.Top, 0, 170, 900, 40), "Drive the city. Unfold the wings. Take to the sky.", 28f, colour: DimTextColour);

        var buttons = ui.Group(menu, "MenuButtons", place: At(Anchors.Center, 0, 60, 360, 330));
        ui.Button(buttons, "PlayButton", At(Anchors.Top, 0, 0, 360, 84), "PLAY", () => Controller.Play(), Key.Enter, GoColour, 40f);
        ui.Button(buttons, "GarageButton", At(Anchors.Top, 0, 96, 360, 72), "GARAGE", () => Controller.MainMenuToGarage(), Key.G, AccentColour, 32f);
        // Two half-width buttons fill one 360-wide line: centred at -92 and 92 with a width of
        // 176, they reach from -180 to 180 and leave a gap of 8. The pause box uses the same
        // numbers.
        ui.Button(buttons, "RateButton", At(Anchors.Top, -92, 180, 176, 56), "RATE", () => Controller.RateUs(), Key.None, captionSize: 22f);
        ui.Button(buttons, "MoreGamesButton", At(Anchors.Top, 92, 180, 176, 56), "MORE GAMES", () => Controller.MoreGames(), Key.None, captionSize: 22f);
        ui.Button(buttons, "QuitMenuButton", At(Anchors.Top, 0, 252, 360, 56), "QUIT", () => Controller.Quit(), Key.Q, StopColour, 24f);

        var sound = ui.Button(menu, "SoundButton", At(Anchors.TopRight, -24, 24, 180, 56), "", () => Controller.SetSound(), Key.M, captionSize: 22f);
        // Both labels fill the same button, so only one may be active at a time. The controller
        // receives the two objects and not the button, and sound is shown as on until it switches
        // them.
        var soundOn = ui.Label(sound.Object, "SoundOnPng", Fill(4), "SOUND ON", 22f, bold: true).Object;
        var soundOff = ui.Label(sound.Object, "SoundOffPng", Fill(4), "SOUND OFF", 22f, colour: DimTextColour, bold: true).Object;
        soundOff.SetActive(false);

        var balance = ui.Panel(menu, "Balance", At(Anchors.TopLeft, 24, 24, 200, 56));
        ui.Image(balance, "CoinIcon", At(Anchors.Left, 14, 0, 30, 30), AccentColour, cornerRadius: 15f);
        var cash = ui.Label(balance, "CashText", At(Anchors.Left, 56, 0, 130, 40), "10", 30f, TextAlignment.Left, bold: true);

        // Only queued here; it runs when BuildController adds the canvas_handler. The locals stay
        // alive in the lambda until then.
        scene.Wire.Add(c =>
        {
            c.MainMenuPanel = menu;
            c.SoundOnPng = soundOn;
            c.SoundOffPng = soundOff;
            c.CashText = cash;
        });
    }

    /// <summary>
    /// Starts hidden under the canvas root. The mini-map picture is the exception: it gets a canvas
    /// of its own under the mini-map object, so hiding the HUD group does not hide it.
    /// </summary>
    private static void BuildHud(Wiring scene)
    {
        var ui = scene.Ui;
        var hud = ui.Group(scene.UiRoot, "GamePlay", active: false);

        var balance = ui.Panel(hud, "HudBalance", At(Anchors.TopLeft, 20, 20, 170, 50));
        ui.Image(balance, "CoinIcon", At(Anchors.Left, 12, 0, 26, 26), AccentColour, cornerRadius: 13f);
        var cash = ui.Label(balance, "CashTextGamePlay", At(Anchors.Left, 48, 0, 112, 40), "10", 28f, TextAlignment.Left, bold: true);
        // Parented to the canvas root rather than the HUD group, so these objects have to be
        // switched on and off by themselves. Being made after the HUD, they lie over it.
        var (coinGet, coinGet2, coinGet3) = BuildCoinPickup(ui, scene.UiRoot);

        var top = ui.Group(hud, "TopButtons", place: At(Anchors.TopRight, -20, 20, 420, 56));
        ui.Button(top, "PauseButton", At(Anchors.TopRight, 0, 0, 96, 56), "II", () => Controller.Pause_Resume(), Key.P);
        // Made without a click action, because the switch that handles the click lives on the
        // button's own object and can only be added once the button exists.
        var cameraButton = ui.Button(top, "CameraButton", At(Anchors.TopRight, -108, 0, 96, 56), "CAM", null, Key.C, captionSize: 22f);
        var cameraSwitch = cameraButton.Object.AddComponent<CameraSwitch>();
        cameraButton.Clicked.AddListener(cameraSwitch.NextCamera);
        ui.Button(top, "ResetButton", At(Anchors.TopRight, -216, 0, 96, 56), "RESET", () => Controller.ResetCar(), Key.R, captionSize: 20f);
        // The truck holds still while the player looks round the garage; closing the garage lets it go.
        var garageButton = ui.Button(top, "GarageBtn", At(Anchors.TopRight, -324, 0, 96, 56), "GARAGE", () =>
        {
            Controller.OnClickGarage();
            // Tested after the call, since that call may be what opened the garage. With the
            // garage null or inactive, StopCar is not called.
            if (Controller.GarageObj is { ActiveSelf: true })
                Controller.StopCar();
        }, Key.G, captionSize: 18f);

        var boostBar = ui.Panel(hud, "BoostBar", At(Anchors.Bottom, 0, -152, 300, 26), cornerRadius: 10f);
        var boostFill = ui.Image(boostBar, "BoostImg", Fill(4), new Color32(64, 176, 255), FillMethod.Horizontal, 6f);
        boostFill.FillAmount = 1f;

        // Both layouts are built up front so the player can change hands without rebuilding
        // anything. The right-handed one starts visible, which is why its flight marker and
        // booster are the ones wired to the controller below.
        var (left, right) = (BuildDrivingControls(scene, hud, "LeftControls", mirrored: true), BuildDrivingControls(scene, hud, "RightControls", mirrored: false));
        left.Object.SetActive(false);

        var miniMap = scene.MiniMapRoot;
        var mapCanvas = ui.Canvas("MiniMapCanvas", sortOrder: 1);
        mapCanvas.SetParent(miniMap, keepWorldPose: false);
        // Child 0 has to be the object with the MiniMapCamera: BuildCameras creates it first under
        // the mini-map root. Another child put before it would make this lookup fail.
        miniMap.Transform.GetChild(0).Object.GetComponent<MiniMapCamera>()!.View = mapCanvas;
        var frame = ui.Panel(mapCanvas, "MiniMapFrame", At(Anchors.TopLeft, 20, 84, 200, 200), new Color32(10, 14, 24, 230), cornerRadius: 16f);
        var view = ui.Group(frame, "MiniMapView", place: Fill(6));
        // The same render texture the map camera draws into, so the picture follows the camera
        // without any copying.
        view.AddComponent<RawImage>().Texture = scene.MiniMapTexture;
        // Fixed in the middle of the frame and never moved here, so it marks the truck only as
        // long as the map camera keeps the truck centred.
        ui.Image(frame, "TruckMarker", At(Anchors.Center, 0, 0, 12, 12), AccentColour, cornerRadius: 6f);

        scene.Wire.Add(c =>
        {
            c.GamePlay = hud;
            c.GarageBtn = garageButton.Object;
            c.CashTextGamePlay = cash;
            c.coinGet = coinGet;
            c.coinGet2 = coinGet2;
            c.coinGet3 = coinGet3;
            c.CamSwitch = cameraSwitch;
            cameraSwitch.CH = c;
            // Slot 0 is the main camera rig in both arrays; the remaining MaximumTruckCams slots
            // stay null here, leaving room for the cameras of a truck.
            var slots = 1 + MaximumTruckCams;
            cameraSwitch.objects = new SceneObject?[slots];
            cameraSwitch.cams = new SceneObject?[slots];
            cameraSwitch.objects[0] = scene.MainCameraRig;
            cameraSwitch.cams[0] = scene.MainCameraRig;
            c.BoostImg = boostFill;
            c.LeftControls = left.Object;
            c.RightControls = right.Object;
            c.SelectedFly = right.SelectedFly;
            c.BoosterBtn = right.Booster;
        });
    }

    /// <summary>The pick-up flourish beside the balance: "+20", then a glow as the count runs up.</summary>
    private static (SceneObject, SceneObject, SceneObject) BuildCoinPickup(UiKit ui, SceneObject root)
    {
        var coin = ui.Image(root, "coinGet", At(Anchors.TopLeft, 200, 22, 46, 46), AccentColour, cornerRadius: 23f).Object;
        // In the gap between the balance and the fuel gauge, where the coin (which a pick-up by the truck never shows) would stand.
        var plus = ui.Label(root, "coinGet2", At(Anchors.TopLeft, 198, 20, 66, 50), "+20", 30f, TextAlignment.Left, AccentColour, bold: true).Object;
        // Frames the HUD balance with a margin of 6 on each side: the panel is at 20, 20 and
        // measures 170 by 50, so the glow is at 14, 14 and measures 182 by 62. Its low alpha keeps
        // the figures readable beneath it.
        var glow = ui.Image(root, "coinGet3", At(Anchors.TopLeft, 14, 14, 182, 62), new Color32(255, 200, 60, 70), cornerRadius: 16f).Object;
        coin.SetActive(false);
        plus.SetActive(false);
        glow.SetActive(false);
        return (coin, plus, glow);
    }

    /// <summary>
    /// Hands back the parts the HUD must wire, so it need not search for them by name among objects
    /// that start inactive.
    /// </summary>
    private sealed record DrivingControls(SceneObject Object, SceneObject SelectedFly, SceneObject Booster);

    /// <summary>One layout of the driving buttons: steering on one side, pedals and flight on the other.</summary>
    private static DrivingControls BuildDrivingControls(Wiring scene, SceneObject hud, string name, bool mirrored)
    {
        var ui = scene.Ui;
        var controls = ui.Group(hud, name);
        var steerSide = mirrored ? Anchors.BottomRight : Anchors.BottomLeft;
        var pedalSide = mirrored ? Anchors.BottomLeft : Anchors.BottomRight;
        // Turns a distance from the pedal edge into an offset. Not mirrored, -sign * 30 is -30
        // from the right edge; mirrored, it is 30 from the left edge. The pedals therefore keep
        // their distances to the edge on either side.
        var sign = mirrored ? -1f : 1f;

        // The steering pair moves across as a whole but never swaps: the left arrow stays on the left.
        var (leftArrowX, rightArrowX) = mirrored ? (-170f, -30f) : (30f, 170f);
        // The pair drives one axis in opposite directions, -1 and 1; the accelerator and reverse
        // buttons below share the vertical axis in the same way.
        ui.AxisButton(controls, "SteerLeft", At(steerSide, leftArrowX, -30, 120, 120), "<", InputState.Horizontal, -1f, Key.A);
        ui.AxisButton(controls, "SteerRight", At(steerSide, rightArrowX, -30, 120, 120), ">", InputState.Horizontal, 1f, Key.D);

        ui.AxisButton(controls, "Accelerator", At(pedalSide, -sign * 30, -150, 120, 150), "GO", InputState.Vertical, 1f, Key.W, GoColour);
        ui.AxisButton(controls, "BrakeReverse", At(pedalSide, -sign * 30, -30, 120, 110), "REV", InputState.Vertical, -1f, Key.S, StopColour);
        var brake = ui.AxisButton(controls, "Brake", At(pedalSide, -sign * 170, -30, 120, 90), "BRAKE", InputState.Fire1, 1f, Key.Space);
        brake.Pressed.AddListener(() => Controller.BrakeParticleEffect());
        // Pressing goes through the controller, but releasing switches the particle object off
        // directly. CS or its particle may be null, and then nothing happens.
        brake.Released.AddListener(() => Controller.CS?.BrakeParticle?.SetActive(false));

        var fly = ui.Button(controls, "FlyButton", At(pedalSide, -sign * 170, -140, 120, 96), "WINGS", () => Controller.Fly(), Key.E, AccentColour, 24f);
        // The negative inset makes the marker stand out 4 beyond the button on every side, as a
        // rim.
        var selected = ui.Image(fly.Object, "SelectedFly", Fill(-4), new Color32(255, 255, 255, 90), cornerRadius: 14f).Object;
        selected.SetActive(false);

        // No click action: boost starts on the press and ends on the release, so it lasts as long
        // as the button is held.
        var booster = ui.Button(controls, "BoosterBtn", At(pedalSide, -sign * 310, -30, 120, 90), "BOOST", null, Key.LeftShift, new Color32(40, 120, 220), 24f);
        booster.Pressed.AddListener(() => Controller.Booster(true));
        booster.Released.AddListener(() => Controller.Booster(false));
        booster.Object.SetActive(false);
        // Each layout carries its own marker and booster, so the matching pair can be found again
        // when the other layout is shown.
        controls.AddComponent<DrivingLayout>(layout =>
        {
            layout.SelectedFly = selected;
            layout.BoosterBtn = booster.Object;
        });
        return new DrivingControls(controls, selected, booster.Object);
    }

    /// <summary>
    /// The full-screen panels are made in the order in which they should cover each other, with the
    /// black screen last and so over the rest. All of them start hidden.
    /// </summary>
    private static void BuildPanels(Wiring scene)
    {
        var ui = scene.Ui;
        var root = scene.UiRoot;

        // The pause and quit panels shade the whole screen: what lies under them can be neither
        // clicked nor worked by its keys until they close.
        var pause = ui.Panel(root, "Pause_Panel", Fill(), ShadeColour, active: false, cornerRadius: 0f);
        var pauseBox = ui.Panel(pause, "PauseBox", At(Anchors.Center, 0, 0, 520, 420), BoxColour);
        ui.Label(pauseBox, "PauseTitle", At(Anchors.Top, 0, 24, 480, 60), "PAUSED", 48f, colour: AccentColour, bold: true);
        var resume = ui.Button(pauseBox, "ResumeButton", At(Anchors.Top, 0, 110, 360, 70), "RESUME", () => Controller.Pause_Resume(), Key.Enter, GoColour, 32f);
        // The pause key closes the panel it opened: the HUD's pause button is hidden under it.
        resume.SecondShortcutKey = Key.P;
        ui.Button(pauseBox, "LeftHandedButton", At(Anchors.Top, -92, 200, 176, 56), "LEFT-HANDED", () => Controller.ControlsSetting(true), captionSize: 20f);
        ui.Button(pauseBox, "RightHandedButton", At(Anchors.Top, 92, 200, 176, 56), "RIGHT-HANDED", () => Controller.ControlsSetting(false), captionSize: 20f);
        var pauseSound = ui.Button(pauseBox, "PauseSoundButton", At(Anchors.Top, 0, 276, 360, 56), "SOUND: ON", () => Controller.SetSound(), Key.M, captionSize: 22f);
        // Unlike the menu's sound button with its two labels, this one has a single caption, and
        // the component is given the stored key and both texts to choose from. The lookup depends
        // on the caption child being named after the button plus "Caption".
        pauseSound.Object.AddComponent<StoredSwitchCaption>(c =>
        {
            c.Caption = pauseSound.Object.FindChild("PauseSoundButtonCaption")!.GetComponent<Label>();
            c.Key = StoredKeys.AudioVolume;
            c.OnText = "SOUND: ON";
            c.OffText = "SOUND: OFF";
        });
        ui.Button(pauseBox, "PauseGarageButton", At(Anchors.Top, -92, 344, 176, 56), "GARAGE", () => Controller.Garage(), Key.G, AccentColour, 22f);
        ui.Button(pauseBox, "HomeButton", At(Anchors.Top, 92, 344, 176, 56), "HOME", () => Controller.Home(), Key.H, captionSize: 22f);

        var quit = ui.Panel(root, "Quit_Panel", Fill(), ShadeColour, active: false, cornerRadius: 0f);
        var quitBox = ui.Panel(quit, "QuitBox", At(Anchors.Center, 0, 0, 520, 260), BoxColour);
        ui.Label(quitBox, "QuitQuestion", At(Anchors.Top, 0, 30, 480, 60), "Leave the game?", 40f, bold: true);
        ui.Button(quitBox, "QuitYesButton", At(Anchors.Bottom, -120, -30, 200, 70), "QUIT", () => Controller.Quit_Yes(), Key.Y, StopColour, 30f);
        // STAY calls the same Controller.Quit() as the menu's QUIT button, so that one method
        // serves both asking and backing out; only QuitYesButton calls Quit_Yes.
        ui.Button(quitBox, "QuitNoButton", At(Anchors.Bottom, 120, -30, 200, 70), "STAY", () => Controller.Quit(), Key.N, GoColour, 30f);

        var loading = ui.Panel(root, "LoadingPanel", Fill(), new Color32(10, 16, 30), active: false, cornerRadius: 0f);
        ui.Label(loading, "LoadingText", At(Anchors.Center, 0, 0, 600, 80), "Warming up the engine...", 40f, bold: true);
        var advert = ui.Panel(root, "loading_advert_panel", Fill(), new Color32(10, 16, 30, 230), active: false, cornerRadius: 0f);
        ui.Label(advert, "AdvertText", At(Anchors.Center, 0, 0, 600, 80), "Loading...", 36f);

        var black = ui.Panel(root, "blackScreen", Fill(), new Color32(0, 0, 0), active: false, cornerRadius: 0f);
        // Sits on the canvas root, which is active, and not on the pause panel, which starts
        // hidden. Its controller is filled in by the wiring below.
        var focusPause = root.AddComponent<PauseOnFocusLoss>();

        scene.Wire.Add(c =>
        {
            focusPause.Controller = c;
            c.Pause_Panel = pause;
            c.Quit_Panel = quit;
            c.LoadingPanel = loading;
            c.loading_advert_panel = advert;
            c.blackScreen = black;
        });
    }
}
