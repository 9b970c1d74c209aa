/*
 * Builds menu and HUD pieces as scene objects on one runtime, with shared default colours. Apart
 * from Canvas, each builder creates a child of the given parent through Group, which adds a UiRect
 * and runs the caller's placement delegate on it; the visual component is added after that.
 * Buttons are a Panel with a Label as its child. At and Fill make the placement delegates. The kit
 * keeps no list of what it builds, so a caller that wants to change a piece later must keep the
 * returned object or component.
 */
using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Gameplay;

/// <summary>The game's look for menus and HUD, and short ways to build its pieces.</summary>
public sealed class UiKit(Runtime runtime)
{
    public static readonly Color32 PanelColour = new(18, 24, 38, 215);

    /// <summary>Dims the whole screen behind a panel that holds the game still.</summary>
    public static readonly Color32 ShadeColour = new(6, 10, 18, 150);

    /// <summary>The box of such a panel: solid, so the menu under it does not show through.</summary>
    public static readonly Color32 BoxColour = new(18, 24, 38, 250);
    /// <summary>
    /// Used by Button and AxisButton when the caller gives no colour.
    /// </summary>
    public static readonly Color32 ButtonColour = new(40, 52, 78, 235);
    public static readonly Color32 AccentColour = new(255, 166, 43);
    public static readonly Color32 GoColour = new(52, 178, 98);
    public static readonly Color32 StopColour = new(210, 62, 62);
    public static readonly Color32 TextColour = new(244, 246, 250);
    public static readonly Color32 DimTextColour = new(178, 188, 206);

    public Runtime Runtime { get; } = runtime;

    /// <summary>
    /// Made with no parent, unlike the other pieces; pass the result as the parent of what belongs
    /// on it.
    /// </summary>
    public SceneObject Canvas(string name, int sortOrder)
    {
        var canvas = Runtime.CreateObject(name);
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty group with a rectangle, active or not.</summary>
    public SceneObject Group(SceneObject parent, string name, bool active = true, Action<UiRect>? place = null)
    {
        var group = Runtime.CreateObject(name, parent, active);
        var rect = group.AddComponent<UiRect>();
        // Runs before the caller of Group adds a visual component, so a delegate can rely on the
        // UiRect only. With null the rectangle keeps its defaults.
        place?.Invoke(rect);
        return group;
    }

    /// <summary>
    /// A null colour means PanelColour, since a static readonly value cannot be a parameter's
    /// default.
    /// </summary>
    public SceneObject Panel(SceneObject parent, string name, Action<UiRect> place, Color32? colour = null, bool active = true, float cornerRadius = 14f)
    {
        var panel = Group(parent, name, active, place);
        var background = panel.AddComponent<Panel>();
        background.Color = colour ?? PanelColour;
        background.CornerRadius = cornerRadius;
        return panel;
    }

    /// <summary>
    /// Returns the component, not its holder object, which starts active.
    /// </summary>
    public Label Label(SceneObject parent, string name, Action<UiRect> place, string text, float size = 26f,
        TextAlignment alignment = TextAlignment.Center, Color32? colour = null, bool bold = false)
    {
        var holder = Group(parent, name, true, place);
        var label = holder.AddComponent<Label>();
        Style(label, text, size, alignment, colour, bold);
        return label;
    }

    /// <summary>
    /// Shares Style with Label, which works because AnimatedText is a Label; a change there reaches
    /// both.
    /// </summary>
    public AnimatedText AnimatedLabel(SceneObject parent, string name, Action<UiRect> place, string text, float size = 26f,
        TextAlignment alignment = TextAlignment.Center, Color32? colour = null, bool bold = false)
    {
        var holder = Group(parent, name, true, place);
        var label = holder.AddComponent<AnimatedText>();
        Style(label, text, size, alignment, colour, bold);
        return label;
    }

    /// <summary>
    /// Shadow is on for every text styled here; a caller that wants none must clear it on the
    /// returned label.
    /// </summary>
    private static void Style(Label label, string text, float size, TextAlignment alignment, Color32? colour, bool bold)
    {
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = colour ?? TextColour;
        label.Bold = bold;
        label.Shadow = true;
    }

    public Image Image(SceneObject parent, string name, Action<UiRect> place, Color32 colour, FillMethod fill = FillMethod.None, float cornerRadius = 0f)
    {
        var holder = Group(parent, name, true, place);
        var image = holder.AddComponent<Image>();
        image.Color = colour;
        image.Fill = fill;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A clickable button with a caption; <paramref name="onClick"/> runs on release over it.</summary>
    public Button Button(SceneObject parent, string name, Action<UiRect> place, string caption, Action? onClick,
        Key shortcut = Key.None, Color32? colour = null, float captionSize = 26f)
    {
        // The default is settled here because Panel would turn a null into PanelColour.
        var holder = Panel(parent, name, place, colour ?? ButtonColour, cornerRadius: 12f);
        var button = holder.AddComponent<Button>();
        button.ShortcutKey = shortcut;
        // Without a handler the button is still built, and listeners can be added to Clicked on
        // the result.
        if (onClick is not null)
            button.Clicked.AddListener(onClick);
        // The caption is the holder's child, named after it: "Play" gives "PlayCaption". Its
        // colour stays TextColour whatever the button's colour.
        Label(holder, name + "Caption", r => r.Stretch(6, 4, 6, 4), caption, captionSize, bold: true);
        return button;
    }

    /// <summary>A button that holds a named axis at <paramref name="value"/> while it is pressed.</summary>
    public AxisButton AxisButton(SceneObject parent, string name, Action<UiRect> place, string caption, string axis, float value,
        Key shortcut = Key.None, Color32? colour = null)
    {
        var holder = Panel(parent, name, place, colour ?? ButtonColour, cornerRadius: 40f);
        var button = holder.AddComponent<AxisButton>();
        button.Axis = axis;
        button.Value = value;
        button.ShortcutKey = shortcut;
        Label(holder, name + "Caption", r => r.Stretch(4, 4, 4, 4), caption, 34f, bold: true);
        return button;
    }

    /// <summary>
    /// Nothing is placed until a builder runs the delegate: At(a, 10, 20, 200, 60) then calls
    /// Place(a, (10, 20), (200, 60)).
    /// </summary>
    public static Action<UiRect> At(Vector2 anchor, float x, float y, float width, float height) =>
        rect => rect.Place(anchor, new Vector2(x, y), new Vector2(width, height));

    public static Action<UiRect> Fill(float margin = 0f) => rect => rect.Stretch(margin, margin, margin, margin);
}
