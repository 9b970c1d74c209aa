/*
 * Builds the fuel and health widgets of the HUD and the panel shown when the tank runs dry.
 * BuildFuel creates the HUD pieces under the existing GamePlay object, takes the health bar and
 * the end panel from its two helpers, and then registers one wiring action that hands the
 * references to the controller. The values set here are only starting states; the low-fuel
 * warning, the 2x icon, the health bar and the end panel all begin hidden.
 */
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Content;
using static Skyhaul.Game.Scenes.Gameplay.UiKit;

namespace Skyhaul.Game.Scenes.Gameplay;

/// <summary>The HUD's gauges (fuel, the extra tank, health) and the out-of-fuel panel.</summary>
public sealed partial class GameplayScene
{
    private static readonly Color32 FuelColour = new(255, 196, 52);
    private static readonly Color32 ExtraFuelColour = new(120, 220, 255);
    private static readonly Color32 HealthColour = new(92, 214, 110);
    private static readonly Color32 GaugeTrackColour = new(0, 0, 0, 120);
    /// <summary>
    /// Serves both as the warning panel's starting colour and as the dim half of its pulse.
    /// </summary>
    private static readonly Color32 WarningColour = new(150, 20, 20, 220);
    private static readonly Color32 WarningFlashColour = new(230, 40, 40, 240);

    private static void BuildFuel(Wiring scene)
    {
        var ui = scene.Ui;
        // The GamePlay object must already be under the UI root, since the result is used without
        // a null check.
        var hud = scene.UiRoot.FindChild("GamePlay")!;

        var gauge = ui.Panel(hud, "FuelPanel1", At(Anchors.Top, -220, 20, 300, 50), cornerRadius: 12f);
        ui.Label(gauge, "FuelCaption", At(Anchors.Left, 12, 0, 70, 40), "FUEL", 22f, TextAlignment.Left, AccentColour, bold: true);
        var track = ui.Image(gauge, "FuelTrack", At(Anchors.Left, 84, -4, 204, 18), GaugeTrackColour, cornerRadius: 6f);
        // A child of the track, so it stretches over the track's whole area and FillAmount alone
        // sets the visible share. The extra tank's bar below hangs on the gauge itself and repeats
        // the track's left offset and width, 84 and 204, to line up with it.
        var fill = ui.Image(track.Object, "fill_Image", Fill(), FuelColour, FillMethod.Horizontal, 6f);
        fill.FillAmount = 1f;
        var extra = ui.Image(gauge, "extraFuelFillImg", At(Anchors.Left, 84, 12, 204, 6), ExtraFuelColour, FillMethod.Horizontal, 3f);
        extra.FillAmount = 0f;

        var readout = ui.Panel(hud, "FuelPanel2", At(Anchors.Top, -10, 20, 80, 50), cornerRadius: 12f);
        // The text is separate from the fill image, so its 100% has to match the full FillAmount
        // set above.
        var percentage = ui.Label(readout, "percentageText", Fill(4), "100%", 24f, colour: TextColour, bold: true);
        // The controller turns the text red and black; the outline it gets with each colour keeps it readable on the dark panel.
        percentage.Outline = true;
        percentage.OutlineWidth = 2f;
        percentage.OutlineColor = canvas_handler.DarkTextEdge;

        var doubleTank = ui.Panel(hud, "VideoIconFor2xFuel", At(Anchors.Top, 72, 24, 64, 42), new Color32(40, 120, 220), active: false, cornerRadius: 10f);
        ui.Label(doubleTank, "DoubleTankCaption", Fill(2), "2x", 24f, bold: true);

        // The left-hand column is stacked with gaps of 8: the gauge ends at 20 + 50 = 70, this
        // warning runs from 78 to 118, and the health bar starts at 126. A change of height here
        // means moving what lies below.
        var warning = ui.Panel(hud, "fuelImage", At(Anchors.Top, -220, 78, 300, 40), WarningColour, active: false, cornerRadius: 10f);
        ui.Label(warning, "LowFuelText", Fill(2), "LOW FUEL", 24f, bold: true);
        // The pulse sits on the warning object itself, so it runs only while the warning is shown,
        // and each showing starts again from the bright colour.
        var pulse = warning.AddComponent<Pulse>();
        pulse.Target = warning.GetComponent<Panel>();
        pulse.Bright = WarningFlashColour;
        pulse.Dim = WarningColour;

        var (health, healthFill) = BuildHealthBar(ui, hud);
        var (endPanel, panelFill, panelPercentage) = BuildFuelEndPanel(ui, scene.UiRoot);

        // Registered last because the action captures the finished widgets. A widget the
        // controller has to drive needs a line here as well as its construction above.
        scene.Wire.Add(c =>
        {
            c.FuelPanel1 = gauge;
            c.FuelPanel2 = readout;
            c.fill_Image = fill;
            c.percentageText = percentage;
            c.fuelImage = warning;
            c.extraFuelFillImg = extra;
            c.VideoIconFor2xFuel = doubleTank;
            c.fuelEndPanel = endPanel;
            c.fill_img_on_panel = panelFill;
            c.percentagetextBar = panelPercentage;
            c.HealthBar = health;
            c.HealthFillImg = healthFill;
        });
    }

    private static (SceneObject Bar, Image Fill) BuildHealthBar(UiKit ui, SceneObject hud)
    {
        var bar = ui.Panel(hud, "HealthBar", At(Anchors.Top, -220, 126, 300, 30), active: false, cornerRadius: 10f);
        ui.Label(bar, "HealthCaption", At(Anchors.Left, 12, 0, 70, 26), "HEALTH", 16f, TextAlignment.Left, DimTextColour, bold: true);
        // Same left offset and width as the fuel track, so the two bars line up.
        var track = ui.Image(bar, "HealthTrack", At(Anchors.Left, 84, 0, 204, 12), GaugeTrackColour, cornerRadius: 5f);
        var fill = ui.Image(track.Object, "HealthFillImg", Fill(), HealthColour, FillMethod.Horizontal, 5f);
        fill.FillAmount = 1f;
        return (bar, fill);
    }

    /// <summary>
    /// The out-of-fuel panel. Its first child is the refilling gauge, its second the continue button,
    /// which the controller hides until the tank is full again.
    /// </summary>
    private static (SceneObject Panel, Image Fill, Label Percentage) BuildFuelEndPanel(UiKit ui, SceneObject root)
    {
        var panel = ui.Panel(root, "fuelEndPanel", At(Anchors.Center, 0, 0, 560, 340), active: false);
        // Creation order sets the child order the controller relies on, so this group must come
        // before the button. Title, note, track and percentage go inside the group, which keeps
        // them from shifting the button's index and lets them be shown or hidden together.
        var refill = ui.Group(panel, "RefillGauge", place: At(Anchors.Top, 0, 0, 560, 220));
        ui.Label(refill, "FuelEndTitle", At(Anchors.Top, 0, 24, 520, 60), "OUT OF FUEL", 46f, colour: StopColour, bold: true);
        ui.Label(refill, "FuelEndNote", At(Anchors.Top, 0, 84, 520, 36), "Refuelling the tank...", 26f, colour: DimTextColour);
        var track = ui.Image(refill, "PanelFuelTrack", At(Anchors.Top, -40, 140, 400, 30), GaugeTrackColour, cornerRadius: 8f);
        var fill = ui.Image(track.Object, "fill_img_on_panel", Fill(), FuelColour, FillMethod.Horizontal, 8f);
        // Starts empty, in step with the 0% text below, unlike the HUD gauge, which starts full.
        fill.FillAmount = 0f;
        var percentage = ui.Label(refill, "percentagetextBar", At(Anchors.Top, 210, 136, 90, 38), "0%", 28f, bold: true);
        // The lambda looks up Controller at the moment of the click, so the panel can be built
        // before the controller is in place.
        ui.Button(panel, "FuelContinueButton", At(Anchors.Bottom, 0, -30, 320, 74), "CONTINUE", () => Controller.OnClickFuelFill(),
            Engine.Input.Key.Enter, GoColour, 32f);
        return (panel, fill, percentage);
    }
}
