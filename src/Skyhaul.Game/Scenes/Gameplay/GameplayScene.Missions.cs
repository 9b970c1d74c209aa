/*
 * Builds the mission objects and their screens while the scene is put together, then hands them to
 * the controller through a queued Wire callback. BuildMissions runs first to last: templates,
 * camera masks, HUD panels, end windows, tour. It expects the "GamePlay" group to exist already,
 * with its "RightControls" and "TopButtons" children, and it must itself run before BuildGuides,
 * which looks up the Tutorial made here. What is built stays hidden until play calls for it, and
 * the button actions reach the controller only when pressed.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Scenes.Content;
using Skyhaul.Game.Scenes.Missions;
using Skyhaul.Game.Startup;
using static Skyhaul.Game.Scenes.Gameplay.UiKit;

namespace Skyhaul.Game.Scenes.Gameplay;

/// <summary>
/// The missions' part of the scene: the twelve templates, the offer panel, the counter bar, the
/// message box, the distance counter and preview, the end windows, and the guided tour over the HUD.
/// </summary>
public sealed partial class GameplayScene
{
    /// <summary>
    /// Alpha 120 of 255 is a little under half opaque, so the button's caption stays readable under
    /// the glow.
    /// </summary>
    private static readonly Color32 HighlightColour = AccentColour.WithAlpha(120);

    private static void BuildMissions(Wiring scene)
    {
        var runtime = scene.Runtime;
        var ui = scene.Ui;
        // One texture serves both ends: the templates receive it here, and the DisplayImage panel
        // below shows it. The panel is also 320 by 180, so changing one size alone would scale or
        // stretch the picture.
        var preview = new RenderTexture(320, 180);
        var templatesRoot = runtime.CreateObject("MissionTemplates");
        var templates = MissionTemplates.BuildAll(runtime, new MissionCourses(scene.City), templatesRoot, preview);
        HideMarkersFromPlayerViews(scene);

        var hud = scene.UiRoot.FindChild("GamePlay")!;
        // High and compact, so the street or the sky ahead stays in view while the offer waits.
        var offer = ui.Panel(hud, "mission_Assign_panel", At(Anchors.Top, 0, 88, 660, 210), active: false);
        ui.Label(offer, "OfferTitle", At(Anchors.Top, 0, 10, 600, 38), "NEW MISSION", 30f, colour: AccentColour, bold: true);
        var description = ui.AnimatedLabel(offer, "Mission_des_text", At(Anchors.Top, 0, 48, 620, 86), "", 24f);
        ui.Button(offer, "GoButton", At(Anchors.Bottom, -115, -12, 200, 54), "TAKE IT", () => Controller.GO(), Key.Enter, GoColour, 26f);
        ui.Button(offer, "AbortButton", At(Anchors.Bottom, 115, -12, 200, 54), "NO THANKS", () => Controller.Abort(), Key.Backspace, StopColour, 22f);

        // Both pictures go to the controller along with the bar's icon, which starts as the ring.
        var (ringPicture, starPicture) = (Icons.Ring(64), Icons.Star(64));
        var bar = ui.Panel(hud, "checkPointBar", At(Anchors.Top, 0, 20, 210, 56), active: false);
        var barIcon = ui.Image(bar, "mainBarImage", At(Anchors.Left, 12, 0, 40, 40), Color32.White);
        barIcon.Picture = ringPicture;
        var counter = ui.Label(bar, "ringCounter", At(Anchors.Left, 64, 0, 134, 44), "0/5", 32f, TextAlignment.Left, bold: true);

        // The message box: its first child carries the text, its second is shown along with it.
        var message = ui.Panel(hud, "InstructionText", At(Anchors.Top, 0, 86, 700, 58), active: false);
        // Only the panel is wired, not this label, so the order in which these two children are
        // created matters. The inset of 30 clears the mark, which covers 12 to 20 from the left
        // edge.
        ui.AnimatedLabel(message, "InstructionLabel", r => r.Stretch(30, 4, 12, 4), "", 26f, bold: true);
        ui.Image(message, "InstructionMark", At(Anchors.Left, 12, 0, 8, 36), AccentColour, cornerRadius: 4f);

        var distance = ui.Panel(hud, "DistCounter", At(Anchors.TopLeft, 20, 292, 200, 50), active: false);
        ui.Label(distance, "DistCaption", At(Anchors.Left, 14, 0, 90, 40), "TARGET", 18f, TextAlignment.Left, DimTextColour, true);
        var distanceText = ui.Label(distance, "DistcounterText", At(Anchors.Right, -40, 0, 100, 40), "00", 30f, TextAlignment.Right, bold: true);
        ui.Label(distance, "DistUnit", At(Anchors.Right, -12, 0, 26, 40), "m", 22f, TextAlignment.Left, DimTextColour);

        var display = ui.Group(hud, "DisplayImage", active: false, place: At(Anchors.TopRight, -20, 90, 320, 180));
        // The controller gets this component rather than the group that holds it; the group is
        // what starts inactive.
        var displayImage = display.AddComponent<RawImage>();
        displayImage.Texture = preview;
        ui.Label(display, "DisplayCaption", At(Anchors.Bottom, 0, -4, 310, 30), "Your passenger waits here", 18f, bold: true);

        var end = BuildEndWindows(scene);
        var tutorial = BuildTutorial(scene, hud);

        // These assignments wait until the controller is wired. The guides read tutorial.Garag in
        // a Wire callback of their own, so this one has to be queued before theirs.
        scene.Wire.Add(c =>
        {
            c.mission_Templates = templates;
            c.Mission_description_string = [.. MissionCourses.Descriptions];
            c.mission_Assign_panel = offer;
            c.Mission_des_text = description;
            c.checkPointBar = bar;
            c.ringCounter = counter;
            c.mainBarImage = barIcon;
            c.ringImage = ringPicture;
            c.starImage = starPicture;
            c.InstructionText = message;
            c.MissionEndWindow = end.Complete;
            c.MissionEndWindowFail = end.Fail;
            c.MissionEndStatus = end.Status;
            c.DriveTimeText = end.Time;
            c.RewardText = end.Reward;
            c.CoinsMC = end.Coins;
            c.DistCounter = distance;
            c.DistcounterText = distanceText;
            c.DisplayImage = displayImage;
            c._tutorial = tutorial;
            // The garage button is known only from the controller, so its highlight cannot be made
            // with the others in BuildTutorial. Without a button, no highlight is made and Garag
            // is left as it was.
            if (c.GarageBtn is { } garage)
                tutorial.Garag = Highlight(ui, garage, "GaragHighlight", Fill(-8));
        });
    }

    /// <summary>The minimap's markers float above the roofs; the views the player drives by leave them out.</summary>
    private static void HideMarkersFromPlayerViews(Wiring scene)
    {
        // A mask with every bit set but the minimap's: a layer number of 3, for example, would
        // give 1 << 3 = 8, and ~8 clears just that bit. Combining it with &= leaves each camera's
        // other layers as they were.
        var hidden = ~(1 << MissionTemplates.MinimapLayer);
        foreach (var camera in scene.MainCameraRig.GetComponentsInChildren<Camera>(includeInactive: true))
            camera.CullingMask &= hidden;
        // Only cameras already on the rig and the truck templates are reached, inactive ones
        // included; one added afterwards would still draw the markers.
        foreach (var truck in scene.TruckTemplates)
        {
            foreach (var camera in truck.GetComponentsInChildren<Camera>(includeInactive: true))
                camera.CullingMask &= hidden;
        }
    }

    private sealed record EndWindows(SceneObject Complete, SceneObject Fail, Label Status, Label Time, Label Reward, Label Coins);

    /// <summary>One window for a completed and one for a failed mission, sharing the lines that say how it went.</summary>
    private static EndWindows BuildEndWindows(Wiring scene)
    {
        var ui = scene.Ui;
        var root = ui.Group(scene.UiRoot, "MissionEndWindows");
        var complete = EndWindow(ui, root, "MissionEndWindow", "ContinueButton", GoColour);
        var fail = EndWindow(ui, root, "MissionEndWindowFail", "ContinueFailButton", StopColour);

        // Created after both windows so that it lies over whichever is shown. With y running down
        // from the centre, it covers -190 to 90 and the windows' button starts at 116, so the two
        // don't overlap.
        var details = ui.Group(root, "MissionEndDetails", active: false, place: At(Anchors.Center, 0, -50, 520, 280));
        var status = ui.Label(details, "MissionEndStatus", At(Anchors.Top, 0, 24, 500, 60), "", 46f, bold: true);
        var time = DetailRow(ui, details, 0, "TIME", "DriveTimeText");
        var reward = DetailRow(ui, details, 1, "REWARD", "RewardText");
        var coins = DetailRow(ui, details, 2, "COINS", "CoinsMC");
        root.AddComponent<MissionEndCard>(card =>
        {
            card.CompleteWindow = complete;
            card.FailWindow = fail;
            card.Details = details;
        });
        return new EndWindows(complete, fail, status, time, reward, coins);
    }

    /// <summary>
    /// The accent colours both the stripe and the button, which is how the two windows differ;
    /// either button calls the same Continue.
    /// </summary>
    private static SceneObject EndWindow(UiKit ui, SceneObject root, string name, string button, Color32 accent)
    {
        var window = ui.Panel(root, name, At(Anchors.Center, 0, 0, 560, 420), active: false);
        ui.Image(window, name + "Stripe", At(Anchors.Top, 0, 0, 560, 12), accent, cornerRadius: 6f);
        ui.Button(window, button, At(Anchors.Bottom, 0, -26, 280, 68), "CONTINUE", () => Controller.Continue(), Key.Enter, accent, 30f);
        return window;
    }

    private static Label DetailRow(UiKit ui, SceneObject details, int row, string caption, string name)
    {
        // Rows 0, 1 and 2 start at 110, 164 and 218. The last ends at 262, inside the 280-high
        // group, so a fourth row would need a taller one.
        var y = 110 + (54 * row);
        ui.Label(details, name + "Caption", At(Anchors.Top, -110, y, 200, 44), caption, 24f, TextAlignment.Left, DimTextColour, true);
        // Only the value label is returned, since the caption never changes after this.
        return ui.Label(details, name, At(Anchors.Top, 110, y, 200, 44), "", 32f, TextAlignment.Right, bold: true);
    }

    /// <summary>
    /// The tour's caption sits on a canvas of its own beneath the HUD's, so that the pause panel
    /// covers it; the highlights light up the real buttons from inside them.
    /// </summary>
    private static Tutorial BuildTutorial(Wiring scene, SceneObject hud)
    {
        var ui = scene.Ui;
        var canvas = ui.Canvas("TutorialCanvas", sortOrder: -1);
        var overlay = ui.Group(canvas, "Tutorial", active: false);
        // Left of centre, so that the box of keys beside it keeps the pair in the middle.
        var caption = ui.Panel(overlay, "TutorialCaption", At(Anchors.Top, -106, 150, 640, 70), active: false);
        // The caption runs from -426 to 214 about the centre. The key box adds a gap of 12 and a
        // width of 200, ending at 426, so the pair is centred only while these sizes and the -106
        // offset agree.
        var text = ui.AnimatedLabel(caption, "TutorialText", Fill(8), "", 30f, bold: true);

        var right = hud.FindChild("RightControls")!;
        var top = hud.FindChild("TopButtons")!;
        // One glow spans both steering buttons, so it is placed in their group by position instead
        // of filling a single control.
        var steering = Highlight(ui, right, "SteerHighlight", At(Anchors.BottomLeft, 22, -22, 276, 136));
        return overlay.AddComponent<Tutorial>(t =>
        {
            // A negative inset makes the glow reach 8 units past the control on each side, leaving
            // a visible rim.
            t.Gas = Highlight(ui, right.FindChild("Accelerator")!, "GasHighlight", Fill(-8));
            t.Brake = Highlight(ui, right.FindChild("Brake")!, "BrakeHighlight", Fill(-8));
            t.Steer = steering;
            t.Fly = Highlight(ui, right.FindChild("FlyButton")!, "FlyHighlight", Fill(-8));
            t.Cam = Highlight(ui, top.FindChild("CameraButton")!, "CamHighlight", Fill(-8));
            t.Reset = Highlight(ui, top.FindChild("ResetButton")!, "ResetHighlight", Fill(-8));
            t.TextObj = caption;
            t.text = text;
        });
    }

    /// <summary>A glow laid over a control, hidden until the tour reaches it; it lets clicks through.</summary>
    private static SceneObject Highlight(UiKit ui, SceneObject over, string name, Action<UiRect> place)
    {
        // Being a child of the control, the glow moves and hides with it.
        var glow = ui.Image(over, name, place, HighlightColour, cornerRadius: 18f).Object;
        glow.SetActive(false);
        return glow;
    }
}
