/*
 * Lays out the options screen as a tree of UI objects and leaves its behaviour to the
 * OptionsScreen component on the panel. BuildOptions fills five tab pages through row helpers;
 * Choice, Range, Command and Binding go through Row, which attaches an OptionRow, and then store
 * on it what their kind needs. Clicks on tabs, arrows and rows call back into that one
 * OptionsScreen. The main menu and the pause box must exist beforehand, since each receives a
 * button, and the controller gets its reference later, when the scene's Wire actions run.
 */
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Core;
using Skyhaul.Game.Options;
using static Skyhaul.Game.Scenes.Gameplay.UiKit;
using Keys = Skyhaul.Game.Options.PlayerOptions.Keys;

namespace Skyhaul.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    /// <summary>
    /// Wide enough for the rightmost parts of a row: the fourth binding cell ends at 330 + 3 * 140
    /// + 130 = 880 and the right arrow at 836 + 56 = 892.
    /// </summary>
    private const float OptionsRowWidth = 900f;

    /// <summary>The options screen over everything else, and the buttons that open it from the main menu and the pause panel.</summary>
    private static void BuildOptions(Wiring scene)
    {
        var ui = scene.Ui;
        var panel = ui.Panel(scene.UiRoot, "OptionsPanel", Fill(), ShadeColour, active: false, cornerRadius: 0f);
        // Full alpha, whatever BoxColour carries, so that the menu or pause box underneath does
        // not show through the rows.
        var box = ui.Panel(panel, "OptionsBox", At(Anchors.Top, 0, 10, 960, 650), BoxColour with { A = 255 });
        ui.Label(box, "OptionsTitle", At(Anchors.TopLeft, 24, 14, 400, 56), "OPTIONS", 44f, TextAlignment.Left, AccentColour, bold: true);
        var screen = panel.AddComponent<OptionsScreen>();
        var back = ui.Button(box, "OptionsBackButton", At(Anchors.TopRight, -20, 18, 170, 50), "BACK  Esc", () => screen.Back(), captionSize: 22f);
        back.ShowShortcutHint = false;

        string[] tabs = ["DISPLAY", "GRAPHICS", "SOUND", "CONTROLS", "CAMERA"];
        for (var i = 0; i < tabs.Length; i++)
        {
            // Each lambda needs its own copy: a for loop has one variable for all its rounds, so
            // capturing i would make every tab call ShowTab(5).
            var tab = i;
            var button = ui.Button(box, "OptionsTab" + tabs[i], At(Anchors.TopLeft, 30 + i * 180, 78, 170, 46), tabs[i], () => screen.ShowTab(tab), captionSize: 22f);
            // Tabs and pages correspond by position, so the pages below must be added in the order
            // of the captions: index 3 is CONTROLS in both lists.
            screen.TabBacks.Add(button.Object.GetComponent<Panel>()!);
        }

        // Installed before the controls page is built, because that page makes one row per action
        // and takes the row's label from here.
        var bindings = GameControls.Install(scene.Runtime);
        screen.TabPages.Add(OptionsPage(ui, box, "DisplayPage", screen, page =>
        {
            Row(ui, page, screen, "Window size", OptionRowKind.WindowSize);
            Choice(ui, page, screen, "Window mode", Keys.WindowMode, [0, 1, 2], ["Window", "Full screen", "Borderless full screen"]);
            Choice(ui, page, screen, "Vertical sync", Keys.VSync, [0, 1], ["Off", "On"]);
            // The captions pair with PlayerOptions.FrameRateCaps by index, so a cap added or moved
            // there needs its text changed here too.
            Choice(ui, page, screen, "Frame-rate cap", Keys.FrameRateCap, PlayerOptions.FrameRateCaps, ["30", "60", "120", "Unlimited"]);
            Range(ui, page, screen, "Interface size", Keys.UiScale, 5, "%");
        }));
        screen.TabPages.Add(OptionsPage(ui, box, "GraphicsPage", screen, page =>
        {
            Command(ui, page, screen, "Software rendering: lighter settings", "APPLY", () => PlayerOptions.Of(scene.Runtime).UseSoftwarePreset());
            Range(ui, page, screen, "Drawing distance", Keys.DrawDistance, 10, "%");
            Choice(ui, page, screen, "Shadows", Keys.Shadows, [0, 1], ["Off", "On"]);
            Choice(ui, page, screen, "Fog", Keys.Fog, [0, 1], ["Off", "On"]);
            Range(ui, page, screen, "Particles", Keys.Particles, 25, "%");
        }));
        screen.TabPages.Add(OptionsPage(ui, box, "SoundPage", screen, page =>
        {
            Range(ui, page, screen, "Master volume", Keys.MasterVolume, 10, "%");
            Range(ui, page, screen, "Music", Keys.MusicVolume, 10, "%");
            Range(ui, page, screen, "Effects", Keys.EffectsVolume, 10, "%");
        }));
        screen.TabPages.Add(OptionsPage(ui, box, "ControlsPage", screen, page =>
        {
            Range(ui, page, screen, "Stick dead zone", Keys.DeadZone, 5, "%");
            Range(ui, page, screen, "Steering sensitivity", Keys.SteeringSensitivity, 10, "%");
            Choice(ui, page, screen, "Flight pitch", Keys.InvertPitch, [0, 1], ["Climb key climbs", "Inverted"]);
            for (var action = 0; action < bindings.Actions.Count; action++)
                Binding(ui, page, screen, bindings.Actions[action].Label, action);
            Command(ui, page, screen, "Every key and button as it was", "RESET", () => PlayerOptions.Of(scene.Runtime).ResetControls());
        }));
        // Must be read before the camera page is added, while the last page is still the controls
        // page. The headers sit at y -26, in the gap between the tabs (ending at 78 + 46 = 124)
        // and the page top at 156, and share the 330 + cell * 140 spacing of the cells in Binding.
        var controls = screen.TabPages[^1];
        string[] headers = ["KEY 1", "KEY 2", "PAD 1", "PAD 2"];
        for (var cell = 0; cell < headers.Length; cell++)
            ui.Label(controls, "BindingHeader" + cell, At(Anchors.TopLeft, 330 + cell * 140, -26, 130, 24), headers[cell], 18f, colour: DimTextColour, bold: true);
        screen.TabPages.Add(OptionsPage(ui, box, "CameraPage", screen, page =>
        {
            Range(ui, page, screen, "Camera drag speed", Keys.OrbitSensitivity, 25, "%");
            Choice(ui, page, screen, "Camera drag direction", Keys.InvertOrbit, [0, 1], ["Normal", "Inverted"]);
            Range(ui, page, screen, "Follow distance", Keys.FollowDistance, 10, "%");
        }));

        screen.Hint = ui.Label(box, "OptionsHint", At(Anchors.BottomLeft, 30, -14, 900, 32), "", 18f, TextAlignment.Left, DimTextColour);
        // Created after the pages, so that it lies over them when shown.
        var prompt = ui.Panel(box, "OptionsPrompt", At(Anchors.Center, 0, 0, 720, 150), new Color32(30, 40, 62, 250), active: false);
        screen.Prompt = prompt;
        screen.PromptText = ui.Label(prompt, "OptionsPromptText", Fill(16), "", 24f, bold: true);

        // Both lookups take a result for granted, so BuildMenus and BuildPanels must have run. The
        // search includes inactive objects because the pause box sits in a panel that starts
        // hidden.
        ui.Button(scene.Runtime.FindIncludingInactive("MainMenuPanel")!, "OptionsButton", At(Anchors.TopRight, -24, 92, 180, 56), "OPTIONS", () => screen.Open(), Key.O, captionSize: 22f);
        ui.Button(scene.Runtime.FindIncludingInactive("PauseBox")!, "PauseOptionsButton", At(Anchors.TopRight, -16, 16, 130, 46), "OPTIONS", () => screen.Open(), Key.O, captionSize: 18f);
        scene.Wire.Add(c => c.Options = screen);
    }

    /// <summary>
    /// The page is returned rather than registered, so the caller's Add decides its tab index. It
    /// starts hidden, and its height is exactly OptionsScreen.VisibleRows rows.
    /// </summary>
    private static SceneObject OptionsPage(UiKit ui, SceneObject box, string name, OptionsScreen screen, Action<SceneObject> rows)
    {
        var page = ui.Group(box, name, active: false, At(Anchors.TopLeft, 30, 156, OptionsRowWidth, OptionsScreen.VisibleRows * OptionsScreen.RowHeight));
        rows(page);
        return page;
    }

    /// <summary>
    /// Builds what the row kinds share and returns the component, so the caller can add its own
    /// data. Every holder is placed at 0, 0 of its page; stacking the rows is not settled here.
    /// </summary>
    private static OptionRow Row(UiKit ui, SceneObject page, OptionsScreen screen, string caption, OptionRowKind kind, string optionKey = "")
    {
        var holder = ui.Group(page, "Row " + caption, place: At(Anchors.TopLeft, 0, 0, OptionsRowWidth, OptionsScreen.RowHeight - 4));
        var highlight = ui.Image(holder, "Focus", Fill(), new Color32(255, 166, 43, 60), cornerRadius: 8f).Object;
        highlight.SetActive(false);
        ui.Label(holder, "Caption", At(Anchors.Left, 16, 0, 420, 40), caption, 22f, TextAlignment.Left);
        var row = holder.AddComponent<OptionRow>();
        row.Kind = kind;
        row.OptionKey = optionKey;
        row.Highlight = highlight;
        // Only these kinds step through values; Command and Binding rows get no arrows and no
        // Value label. The three parts fit side by side: 470 to 526, 530 to 830 and 836 to 892.
        if (kind is OptionRowKind.Choice or OptionRowKind.Range or OptionRowKind.WindowSize)
        {
            Arrow(ui, holder, "Less", 470, "<", () => screen.StepRow(row, -1));
            row.Value = ui.Label(holder, "Value", At(Anchors.TopLeft, 530, 0, 300, 40), "", 22f, bold: true);
            Arrow(ui, holder, "More", 836, ">", () => screen.StepRow(row, 1));
        }
        return row;
    }

    private static void Arrow(UiKit ui, SceneObject holder, string name, float x, string caption, Action onClick)
    {
        var button = ui.Button(holder, name, At(Anchors.TopLeft, x, 2, 56, 36), caption, onClick, captionSize: 24f);
        button.ShowShortcutHint = false;
    }

    /// <summary>
    /// The two arrays run in parallel and must be equally long: for the window mode, value 2 at
    /// index 2 reads "Borderless full screen".
    /// </summary>
    private static void Choice(UiKit ui, SceneObject page, OptionsScreen screen, string caption, string optionKey, int[] choices, string[] texts)
    {
        var row = Row(ui, page, screen, caption, OptionRowKind.Choice, optionKey);
        row.Choices = choices;
        row.ChoiceTexts = texts;
    }

    private static void Range(UiKit ui, SceneObject page, OptionsScreen screen, string caption, string optionKey, int step, string suffix)
    {
        var row = Row(ui, page, screen, caption, OptionRowKind.Range, optionKey);
        row.Step = step;
        row.Suffix = suffix;
    }

    private static void Command(UiKit ui, SceneObject page, OptionsScreen screen, string caption, string buttonCaption, Action command)
    {
        var row = Row(ui, page, screen, caption, OptionRowKind.Command);
        row.Command = command;
        // The click goes to the screen, not straight to the command, so it takes the same route as
        // a click on a binding cell.
        var button = ui.Button(row.Object, "Do", At(Anchors.TopLeft, 530, 2, 300, 36), buttonCaption, () => screen.ClickRow(row), colour: AccentColour, captionSize: 20f);
        button.ShowShortcutHint = false;
    }

    private static void Binding(UiKit ui, SceneObject page, OptionsScreen screen, string caption, int action)
    {
        var row = Row(ui, page, screen, caption, OptionRowKind.Binding);
        row.ActionIndex = action;
        row.Cells = new Label[4];
        row.CellBacks = new Panel[4];
        for (var cell = 0; cell < 4; cell++)
        {
            // Copied for the lambda; with the loop variable itself, every cell would report column
            // 4, one past the end.
            var column = cell;
            var button = ui.Button(row.Object, "Cell" + cell, At(Anchors.TopLeft, 330 + cell * 140, 2, 130, 36), "", () => screen.ClickRow(row, column), captionSize: 20f);
            button.ShowShortcutHint = false;
            row.CellBacks[cell] = button.Object.GetComponent<Panel>()!;
            // Relies on ui.Button naming its caption child after the button plus "Caption". The
            // label must exist even though the caption starts empty, since a missing child would
            // fail here.
            row.Cells[cell] = button.Object.FindChild("Cell" + cell + "Caption")!.GetComponent<Label>()!;
        }
    }
}
