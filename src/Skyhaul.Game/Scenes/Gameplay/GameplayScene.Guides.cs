using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Hud;
using Skyhaul.Game.Scenes.Content;
using Skyhaul.Game.Startup;
using static Skyhaul.Game.Scenes.Gameplay.UiKit;

namespace Skyhaul.Game.Scenes.Gameplay;

/// <summary>The HUD's guides for a new player: the speedometer, the target marker and the tour's key hints.</summary>
public sealed partial class GameplayScene
{
    private static void BuildGuides(Wiring scene)
    {
        var hud = scene.UiRoot.FindChild("GamePlay")!;
        BuildSpeedometer(scene.Ui, hud);
        BuildTargetMarker(scene, hud);
        BuildTourKeyHints(scene, hud);
        FadeDrivingButtons(scene.Ui, hud);
    }

    /// <summary>Both layouts of the driving buttons fade together; the tour's overlay keeps them shown while it runs.</summary>
    private static void FadeDrivingButtons(UiKit ui, SceneObject hud)
    {
        var groups = new List<CanvasGroup>();
        foreach (var name in (string[])["LeftControls", "RightControls"])
            groups.Add(hud.FindChild(name)!.AddComponent<CanvasGroup>());
        var tour = ui.Runtime.FindObjectOfType<Tutorial>(includeInactive: true)!.Object;
        hud.AddComponent<DrivingButtonsFade>(f =>
        {
            f.Groups = groups;
            f.Tour = tour;
        });
    }

    /// <summary>Bottom centre, between the two groups of driving buttons and above the boost bar.</summary>
    private static void BuildSpeedometer(UiKit ui, SceneObject hud)
    {
        const float TrackWidth = 196f;
        var panel = ui.Panel(hud, "Speedometer", At(Anchors.Bottom, 0, -68, 320, 76), cornerRadius: 14f);
        var readout = ui.Label(panel, "SpeedText", At(Anchors.Left, 8, -9, 96, 48), "0", 40f, bold: true);
        ui.Label(panel, "SpeedUnit", At(Anchors.Left, 8, 24, 96, 20), "km/h", 15f, colour: DimTextColour, bold: true);
        var track = ui.Image(panel, "SpeedTrack", At(Anchors.Left, 112, -10, TrackWidth, 16), GaugeTrackColour, cornerRadius: 6f);
        var gauge = ui.Image(track.Object, "SpeedGauge", Fill(), Color32.White, FillMethod.Horizontal, 6f);
        gauge.FillAmount = 0f;
        ui.Image(track.Object, "TakeOffMark", At(Anchors.Left, (TrackWidth * Speedometer.TakeOffMark) - 2f, 0, 4, 28), AccentColour, cornerRadius: 2f);
        var cue = ui.Label(panel, "SpeedCue", At(Anchors.Left, 112, 18, TrackWidth + 4, 24), "", 15f, TextAlignment.Left, bold: true);
        var wingsKey = hud.FindDescendant("FlyButton")?.GetComponent<Button>()?.ShortcutLabel ?? "";
        panel.AddComponent<Speedometer>(s =>
        {
            s.Readout = readout;
            s.Gauge = gauge;
            s.Cue = cue;
            s.WingsKeyName = wingsKey;
        });
    }

    /// <summary>
    /// In the top row, left of the mission's counter, where the fuel gauge stands while no mission
    /// runs: high enough that a ring or a column of light ahead on the horizon stays in view.
    /// </summary>
    private static void BuildTargetMarker(Wiring scene, SceneObject hud)
    {
        var ui = scene.Ui;
        var holder = ui.Group(hud, "TargetMarker", place: At(Anchors.Top, -252, 20, 240, 56));
        var panel = ui.Panel(holder, "TargetMarkerPanel", Fill(), active: false, cornerRadius: 14f);
        var dial = ui.Image(panel, "TargetDial", At(Anchors.Left, 6, 0, 44, 44), new Color32(0, 0, 0, 110), cornerRadius: 22f);
        var needle = ui.Image(dial.Object, "TargetNeedle", Fill(4), AccentColour);
        needle.Picture = Icons.Arrow(64);
        var caption = ui.Label(panel, "TargetCaption", At(Anchors.Left, 58, -11, 92, 20), "", 14f, TextAlignment.Left, DimTextColour, bold: true);
        var height = ui.Label(panel, "TargetHeight", At(Anchors.Left, 150, -11, 86, 20), "", 14f, TextAlignment.Right, AccentColour, bold: true);
        var distance = ui.Label(panel, "TargetDistance", At(Anchors.Left, 58, 10, 72, 30), "", 26f, TextAlignment.Right, bold: true);
        ui.Label(panel, "TargetUnit", At(Anchors.Left, 134, 12, 30, 26), "m", 18f, TextAlignment.Left, DimTextColour, bold: true);
        var lens = scene.MainCameraRig.GetComponentInChildren<Camera>(includeInactive: true);
        TargetMarker.MakeTexts();
        holder.AddComponent<TargetMarker>(m =>
        {
            m.Panel = panel;
            m.Needle = needle;
            m.Caption = caption;
            m.Distance = distance;
            m.Height = height;
            m.View = lens;
        });
    }

    /// <summary>A box beside the tour's caption with the keys of the highlighted control, made from the controls' own shortcuts.</summary>
    private static void BuildTourKeyHints(Wiring scene, SceneObject hud)
    {
        var ui = scene.Ui;
        var tour = ui.Runtime.FindObjectOfType<Tutorial>(includeInactive: true)!;
        var caption = tour.TextObj!;
        var box = ui.Panel(caption, "TutorialKeys", r => r.Place(Anchors.Right, new Vector2(12, 0), new Vector2(200, 70), Anchors.Left), active: false);
        ui.Label(box, "TutorialKeysCaption", At(Anchors.Top, 0, 4, 190, 20), "KEYS", 14f, colour: DimTextColour, bold: true);
        var keys = ui.Label(box, "TutorialKeysText", At(Anchors.Bottom, 0, -6, 190, 40), "", 28f, bold: true);

        Button[] Buttons(params string[] names) => [.. names.Select(name => hud.FindDescendant(name)!.GetComponent<Button>()!)];
        var hints = caption.AddComponent<TourKeyHints>(h =>
        {
            h.Box = box;
            h.Keys = keys;
        });
        // The garage's highlight is made when the controller is wired, so the list is made then too.
        scene.Wire.Add(_ => hints.Hints =
        [
            new KeyHint(tour.Gas, Buttons("Accelerator")),
            new KeyHint(tour.Brake, Buttons("Brake")),
            new KeyHint(tour.Steer, Buttons("SteerLeft", "SteerRight")),
            new KeyHint(tour.Fly, Buttons("FlyButton")),
            new KeyHint(tour.Cam, Buttons("CameraButton")),
            new KeyHint(tour.Reset, Buttons("ResetButton")),
            new KeyHint(tour.Garag, Buttons("GarageBtn")),
        ]);
    }
}
