/*
 * Lays out one canvas from code and then lets a component animate it. Build creates the canvas and
 * a UiSandboxDemo, and each section method adds its widgets through the shared helpers Box, Text,
 * Pad and ActionButton. Widgets that must change later are stored in the demo's fields as they are
 * made. From then on the demo does the work: it replays the texts on a timer, counts clicks, and
 * sets the fills and the speed each frame. Round pictures are painted pixel by pixel by Paint.
 */
using System.Numerics;
using Skyhaul.Engine;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// The UI kit on its own: panels, bars and dials with fills, labels from small to large with
/// colour tags, animated text, buttons with shortcut hints and the on-screen driving controls.
/// </summary>
public sealed class UiSandbox : ISandbox
{
    /// <summary>
    /// Shared palette. Glass and Track are partly transparent, so what lies behind them shows
    /// through. Gold and Mint also appear as hex codes in the text tags below, which have to be
    /// changed along with them.
    /// </summary>
    private static readonly Color32 Glass = new(14, 20, 34, 215);
    private static readonly Color32 Track = new(255, 255, 255, 38);
    private static readonly Color32 Gold = new(255, 190, 40);
    private static readonly Color32 Mint = new(46, 214, 150);
    private static readonly Color32 Sky = new(70, 150, 255);
    private static readonly Color32 Coral = new(255, 96, 92);
    private static readonly Color32 Muted = new(180, 190, 210);

    public string Name => "ui";
    public string Description => "The UI kit: panels, fills, labels, animated text, buttons and driving controls.";

    public void Build(Runtime runtime)
    {
        var root = runtime.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        // The two background boxes do not block the pointer, since they are only scenery.
        Box(runtime, root, "Backdrop", r => r.Stretch(), new Color32(40, 62, 96), blocks: false);
        Box(runtime, root, "Horizon", r =>
        {
            // Place sets the height of 300 and anchors the box at the bottom; the anchors are then
            // spread to both corners, so the strip spans the canvas although its own width is
            // zero. Reversing the order would risk Place overwriting them.
            r.Place(Anchors.Bottom, Vector2.Zero, new Vector2(0f, 300f));
            r.AnchorMin = Anchors.BottomLeft;
            r.AnchorMax = Anchors.BottomRight;
        }, new Color32(28, 44, 70), blocks: false);

        // The section methods fill this component's fields. They must finish before its
        // OnFirstActivation runs, because a button that is still null there is skipped without an
        // error and its clicks are never counted.
        var demo = root.AddComponent<UiSandboxDemo>();
        TopBar(runtime, root, demo);
        GaragePanel(runtime, root, demo);
        MissionOffer(runtime, root, demo);
        TypeSizes(runtime, root);
        DrivingControls(runtime, root, demo);
    }

    private static void TopBar(Runtime runtime, SceneObject root, UiSandboxDemo demo)
    {
        // A corner radius of half the height, 26 of 52, gives fully round ends; the same rule
        // shapes the bars and round buttons below.
        var cash = Box(runtime, root, "Cash", r => r.Place(Anchors.TopLeft, new Vector2(20f, 20f), new Vector2(190f, 52f)), Glass, radius: 26f);
        var coin = runtime.CreateObject("Coin", cash);
        coin.AddComponent<UiRect>().Place(Anchors.Left, new Vector2(8f, 0f), new Vector2(36f, 36f));
        coin.AddComponent<Image>(i => i.Picture = Disc(64, Gold));
        // The coin covers x = 8 to 44, so a left inset of 54 keeps the amount 10 clear of it.
        Text(runtime, cash, "CashText", "12,450", 26f, r => r.Stretch(left: 54f, right: 12f), bold: true, alignment: TextAlignment.Left);

        var pause = Box(runtime, root, "Pause", r => r.Place(Anchors.TopRight, new Vector2(-20f, 20f), new Vector2(52f, 52f)), Glass, radius: 16f);
        pause.AddComponent<Button>(b => b.ShortcutKey = Key.Escape);
        Text(runtime, pause, "Icon", "II", 22f, r => r.Stretch(), bold: true);

        // The offset of -86 is the pause button's margin of 20, its width of 52 and a gap of 14.
        var sound = Box(runtime, root, "Sound", r => r.Place(Anchors.TopRight, new Vector2(-86f, 20f), new Vector2(52f, 52f)), Glass, radius: 16f);
        // Switched off on purpose, to show the disabled look next to a working button.
        sound.AddComponent<Button>(b => b.Interactable = false);
        Text(runtime, sound, "Icon", "♪", 26f, r => r.Stretch(), bold: true);

        var boostBar = Box(runtime, root, "BoostBar", r => r.Place(Anchors.Top, new Vector2(0f, 30f), new Vector2(360f, 18f)), Track, radius: 9f, blocks: false);
        // No fill amount is set here, because the demo writes one every frame.
        demo.BoostImg = runtime.CreateObject("BoostImg", boostBar).AddComponent<Image>(i =>
        {
            i.Color = Gold;
            i.Fill = FillMethod.Horizontal;
            i.CornerRadius = 9f;
        });
        Text(runtime, root, "BoostCaption", "BOOST", 13f, r => r.Place(Anchors.Top, new Vector2(0f, 52f), new Vector2(200f, 20f)), bold: true, color: Muted);
    }

    private static void GaragePanel(Runtime runtime, SceneObject root, UiSandboxDemo demo)
    {
        var panel = Box(runtime, root, "Garage", r => r.Place(Anchors.Left, new Vector2(20f, 10f), new Vector2(320f, 300f)), Glass, radius: 20f);
        Text(runtime, panel, "CarNoText", "Truck 6", 28f, r => r.Place(Anchors.TopLeft, new Vector2(24f, 18f), new Vector2(272f, 36f)), bold: true, alignment: TextAlignment.Left);
        Text(runtime, panel, "Hint", "Stats", 15f, r => r.Place(Anchors.TopRight, new Vector2(-24f, 26f), new Vector2(100f, 24f)), color: Muted, alignment: TextAlignment.Right);
        // The fill is the value divided by what a full bar stands for: 150 / 275 is about 0.55.
        // Rows are 56 apart, enough for the caption and the bar beneath it.
        StatRow(runtime, panel, "Speed", 150, 150f / 275f, 72f, Sky);
        StatRow(runtime, panel, "Engine", 77, 77f / 135f, 128f, Mint);
        StatRow(runtime, panel, "Steer", 46, 46f / 67f, 184f, Gold);
        demo.PriceTxt = runtime.CreateObject("PriceTxt", panel).AddComponent<AnimatedText>(t =>
        {
            t.FontSize = 17f;
            t.Alignment = TextAlignment.Left;
            t.Color = Coral;
            t.CharactersPerSecond = 24f;
        });
        demo.PriceTxt.Object.AddComponent<UiRect>().Place(Anchors.BottomLeft, new Vector2(24f, -18f), new Vector2(272f, 44f));
        // Only sets the text; the demo's Replay starts the typing. At 24 characters per second the
        // 35 characters take about 1.5 seconds, well within the 5 seconds between replays, and a
        // much longer text might be cut off.
        demo.PriceTxt.SetText("Collect 12000coins to unlock or buy");
    }

    /// <summary>
    /// Adds a caption, a right-aligned number and a bar 28 below them. The fill is a share from 0
    /// to 1 and is not checked against the value, so the caller must keep the two in step.
    /// </summary>
    private static void StatRow(Runtime runtime, SceneObject panel, string name, int value, float fill, float top, Color32 color)
    {
        Text(runtime, panel, name + "Stat", name, 16f, r => r.Place(Anchors.TopLeft, new Vector2(24f, top), new Vector2(150f, 22f)), color: Muted, alignment: TextAlignment.Left);
        // The invariant culture keeps the number's format independent of the machine's language
        // settings.
        Text(runtime, panel, name + "Value", value.ToString(System.Globalization.CultureInfo.InvariantCulture), 16f,
            r => r.Place(Anchors.TopRight, new Vector2(-24f, top), new Vector2(80f, 22f)), bold: true, alignment: TextAlignment.Right);
        // 272 is the panel's width of 320 less a margin of 24 on each side.
        var track = Box(runtime, panel, name + "Track", r => r.Place(Anchors.TopLeft, new Vector2(24f, top + 28f), new Vector2(272f, 10f)), Track, radius: 5f, blocks: false);
        runtime.CreateObject(name + "StatImg", track).AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Fill = FillMethod.Horizontal;
            i.FillAmount = fill;
            i.CornerRadius = 5f;
        });
    }

    private static void MissionOffer(Runtime runtime, SceneObject root, UiSandboxDemo demo)
    {
        var panel = Box(runtime, root, "mission_Assign_panel", r => r.Place(Anchors.Center, new Vector2(40f, -30f), new Vector2(520f, 290f)), Glass, radius: 22f);
        Text(runtime, panel, "Title", "New mission", 34f, r => r.Place(Anchors.Top, new Vector2(0f, 22f), new Vector2(460f, 44f)), bold: true, color: Gold, shadow: true);
        demo.Description = runtime.CreateObject("Mission_des_text", panel).AddComponent<AnimatedText>(t =>
        {
            t.FontSize = 21f;
            t.Shadow = true;
        });
        demo.Description.Object.AddComponent<UiRect>().Place(Anchors.Top, new Vector2(0f, 80f), new Vector2(440f, 100f));
        // The tags repeat Gold (#FFBE28) and Mint (#2ED696), so the coloured words match the rest
        // of the kit.
        demo.Description.SetText("Carry the <color=#FFBE28>passenger</color> to the <color=#2ED696>harbour</color> before the timer runs out.");

        // The buttons are 170 wide with their centres 200 apart, which leaves 30 between them.
        // Both are handed to the demo, which listens for their clicks.
        demo.Accept = ActionButton(runtime, panel, "Accept", new Vector2(-100f, -26f), Mint, Key.Enter);
        demo.Later = ActionButton(runtime, panel, "Later", new Vector2(100f, -26f), new Color32(90, 100, 124), Key.L);
        // A child of the canvas rather than of the panel, because it sits just below it: the panel
        // ends at -30 + 145 = 115 and this label starts at 136 - 11 = 125.
        demo.ClickCount = Text(runtime, root, "ClickCount", "Click a button or press its key", 15f,
            r => r.Place(Anchors.Center, new Vector2(40f, 136f), new Vector2(520f, 22f)), color: Muted);
    }

    /// <summary>
    /// Returns the button, not its object, so that the caller can store it for the demo to attach a
    /// listener. The caption doubles as the object's name.
    /// </summary>
    private static Button ActionButton(Runtime runtime, SceneObject panel, string caption, Vector2 offset, Color32 color, Key key)
    {
        var target = runtime.CreateObject(caption, panel);
        target.AddComponent<UiRect>().Place(Anchors.Bottom, offset, new Vector2(170f, 54f));
        target.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = 27f;
        });
        var button = target.AddComponent<Button>(b => b.ShortcutKey = key);
        Text(runtime, target, "Caption", caption, 22f, r => r.Stretch(), bold: true, shadow: true);
        return button;
    }

    private static void TypeSizes(Runtime runtime, SceneObject root)
    {
        // The panel is 300 high and the six lines end at about 260. Another size added to the list
        // needs a taller panel.
        var panel = Box(runtime, root, "Sizes", r => r.Place(Anchors.Right, new Vector2(-20f, 10f), new Vector2(250f, 300f)), Glass, radius: 20f);
        var top = 16f;
        foreach (var size in new[] { 12f, 16f, 20f, 28f, 40f, 56f })
        {
            var height = size * 1.3f;
            // The largest size has a shorter text, to fit the width of 220, and is the one that
            // shows the outline. Sizes 20, 28 and 40 show the shadow instead, and bold starts at
            // 28.
            var largest = size >= 56f;
            Text(runtime, panel, $"Size{size}", largest ? "Sky 56" : $"Skyhaul {size:0}", size, r => r.Place(Anchors.TopLeft, new Vector2(20f, top), new Vector2(220f, height)),
                bold: size >= 28f, color: largest ? Gold : null, alignment: TextAlignment.Left, shadow: size is >= 20f and < 56f, outline: largest);
            // Each line's height follows its size, so the position is accumulated: size 12 takes
            // 15.6 + 4, putting the next line at 35.6.
            top += height + 4f;
        }
    }

    private static void DrivingControls(Runtime runtime, SceneObject root, UiSandboxDemo demo)
    {
        // Controls along the bottom are 96 wide and 110 apart, which leaves gaps of 14; the fly
        // and boost buttons carry on the same spacing from the right.
        Pad(runtime, root, "Left", "←", Anchors.BottomLeft, new Vector2(24f, -24f), InputState.Horizontal, -1f, Key.Left);
        Pad(runtime, root, "Right", "→", Anchors.BottomLeft, new Vector2(134f, -24f), InputState.Horizontal, 1f, Key.Right);
        Pad(runtime, root, "Brake", "↓", Anchors.BottomRight, new Vector2(-134f, -24f), InputState.Vertical, -1f, Key.Down);
        Pad(runtime, root, "Gas", "↑", Anchors.BottomRight, new Vector2(-24f, -24f), InputState.Vertical, 1f, Key.Up);

        var fly = Box(runtime, root, "Fly", r => r.Place(Anchors.BottomRight, new Vector2(-244f, -24f), new Vector2(96f, 96f)), Sky.WithAlpha(230), radius: 48f);
        fly.AddComponent<Button>(b => b.ShortcutKey = Key.F);
        Text(runtime, fly, "Caption", "FLY", 20f, r => r.Stretch(), bold: true, shadow: true);

        var boost = Box(runtime, root, "BoosterBtn", r => r.Place(Anchors.BottomRight, new Vector2(-354f, -24f), new Vector2(96f, 96f)), Glass, radius: 48f);
        boost.AddComponent<Button>(b => b.ShortcutKey = Key.LeftShift);
        // The demo sweeps this fill round from the top, so the ring opens and closes like a gauge.
        // On a 96-pixel picture the ring is the outer fifth of the radius, just under 10 pixels
        // thick.
        demo.Dial = runtime.CreateObject("Dial", boost).AddComponent<Image>(i =>
        {
            i.Picture = Ring(96, Gold);
            i.Fill = FillMethod.Radial360;
            i.Origin = FillOrigin.Top;
        });
        Text(runtime, boost, "Caption", "NOS", 18f, r => r.Stretch(), bold: true);

        var speed = Box(runtime, root, "Speedo", r => r.Place(Anchors.Bottom, new Vector2(0f, -24f), new Vector2(180f, 70f)), Glass, radius: 18f, blocks: false);
        // Kept by the demo, which replaces the starting 0 on its first frame.
        demo.Speed = Text(runtime, speed, "Speed", "0", 34f, r => r.Place(Anchors.Top, new Vector2(0f, 6f), new Vector2(160f, 40f)), bold: true);
        Text(runtime, speed, "Unit", "km/h", 13f, r => r.Place(Anchors.Bottom, new Vector2(0f, -8f), new Vector2(160f, 18f)), color: Muted);
    }

    /// <summary>
    /// Makes a control that drives a named input axis, by pointer or by its key. The demo reads the
    /// vertical axis back, so the gas and brake pads change the speed shown.
    /// </summary>
    private static void Pad(Runtime runtime, SceneObject root, string name, string arrow, Vector2 anchor, Vector2 position, string axis, float value, Key key)
    {
        var pad = Box(runtime, root, name, r => r.Place(anchor, position, new Vector2(96f, 96f)), Glass, radius: 24f);
        pad.AddComponent<AxisButton>(b =>
        {
            b.Axis = axis;
            b.Value = value;
            b.ShortcutKey = key;
        });
        Text(runtime, pad, "Arrow", arrow, 40f, r => r.Stretch(), bold: true);
    }

    /// <summary>
    /// Makes a child with a rectangle and a coloured panel, and returns the object so that callers
    /// can nest more inside it. It blocks the pointer unless told otherwise, so pass false for
    /// decoration. A radius of zero gives square corners.
    /// </summary>
    private static SceneObject Box(Runtime runtime, SceneObject parent, string name, Action<UiRect> place, Color32 color, float radius = 0f, bool blocks = true)
    {
        var box = runtime.CreateObject(name, parent);
        place(box.AddComponent<UiRect>());
        box.AddComponent<Panel>(p =>
        {
            p.Color = color;
            p.CornerRadius = radius;
            p.BlocksPointer = blocks;
        });
        return box;
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which
    /// Color32.White is not; null stands for white. The returned label lets the caller change its
    /// text later.
    /// </summary>
    private static Label Text(Runtime runtime, SceneObject parent, string name, string text, float size, Action<UiRect> place,
        bool bold = false, Color32? color = null, TextAlignment alignment = TextAlignment.Center, bool shadow = false, bool outline = false)
    {
        var target = runtime.CreateObject(name, parent);
        place(target.AddComponent<UiRect>());
        return target.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Bold = bold;
            l.Color = color ?? Color32.White;
            l.Alignment = alignment;
            l.Shadow = shadow;
            l.Outline = outline;
        });
    }

    /// <summary>A filled circle with a soft edge and a lighter top.</summary>
    private static Picture Disc(int size, Color32 color) =>
        Paint(size, (distance, y) => distance <= 1f ? color.Mix(Color32.White, 0.35f * (1f - y)) : (Color32?)null);

    /// <summary>A thick ring, for dials.</summary>
    private static Picture Ring(int size, Color32 color) =>
        Paint(size, (distance, _) => distance is >= 0.8f and <= 1f ? color : null);

    /// <summary>
    /// Asks the shade function for a colour at four points in each pixel. It receives the distance
    /// from the centre, where 1 is the rim, and the height, from 0 at the top to 1 at the bottom;
    /// null means outside the shape.
    /// </summary>
    private static Picture Paint(int size, Func<float, float, Color32?> shade)
    {
        var picture = new Picture(size, size);
        var radius = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Four samples per pixel smooth the edges.
                var cover = 0;
                // Keeps the colour of the last sample that hit; the samples are counted but not
                // averaged, which suits shades that hardly vary within a pixel.
                Color32 sampled = default;
                for (var s = 0; s < 4; s++)
                {
                    // The remainder and the quotient of s / 2 place the samples in a two by two
                    // grid: s = 1 lands at (0.75, 0.25) and s = 2 at (0.25, 0.75).
                    var px = x + 0.25f + (0.5f * (s % 2));
                    var py = y + 0.25f + (0.5f * (s / 2));
                    var distance = Vector2.Distance(new Vector2(px, py), new Vector2(radius, radius)) / radius;
                    if (shade(distance, py / size) is { } c)
                    {
                        sampled = c;
                        cover++;
                    }
                }
                // The alpha follows the share of samples that hit: an opaque colour with two of
                // four becomes 255 * 2 / 4 = 127. Pixels without a hit stay fully transparent.
                picture.SetPixel(x, y, cover == 0 ? default : sampled.WithAlpha((byte)(sampled.A * cover / 4)));
            }
        }
        return picture;
    }
}

/// <summary>Keeps the UI sandbox moving: the boost bar and dial breathe, texts replay, buttons count clicks.</summary>
public sealed class UiSandboxDemo : Component
{
    /// <summary>
    /// UiSandbox sets these while building. They may be null, and every use below skips a missing
    /// one, so the component also works with only part of the layout.
    /// </summary>
    public Image? BoostImg;
    public Image? Dial;
    public AnimatedText? PriceTxt;
    public AnimatedText? Description;
    public Label? Speed;
    public Label? ClickCount;
    public Button? Accept;
    public Button? Later;

    /// <summary>
    /// One total for both buttons, since they share the same handler.
    /// </summary>
    private int _clicks;

    protected override void OnFirstActivation()
    {
        Accept?.Clicked.AddListener(Clicked);
        Later?.Clicked.AddListener(Clicked);
        // Plays once straight away, because the timer's first call comes only after 5 seconds. The
        // timer finds the method by name, and nameof keeps that name right when the method is
        // renamed.
        Replay();
        InvokeRepeating(nameof(Replay), 5f, 5f);
    }

    private void Replay()
    {
        Description?.Play(AnimatedText.PopIn);
        // The short delay lets the mission text begin before the price starts typing.
        PriceTxt?.Play(AnimatedText.Typewriter, delay: 0.3f);
    }

    private void Clicked()
    {
        _clicks++;
        ClickCount?.Text = $"Clicked <color=#FFBE28>{_clicks}</color> times";
    }

    protected override void OnFrame()
    {
        var t = (float)Time.TimeSinceStart;
        // Swings between 0.2 and 0.9 about every 7.9 seconds. The dial swings between 0.05 and
        // 0.95 about every 10.5 seconds, so the two drift apart. Both stay inside 0 to 1; larger
        // swings would leave that range.
        BoostImg?.FillAmount = 0.55f + (0.35f * MathF.Sin(t * 0.8f));
        Dial?.FillAmount = 0.5f + (0.45f * MathF.Sin((t * 0.6f) + 1f));
        var throttle = Runtime.Input.GetAxis(InputState.Vertical);
        // Only the sign of the axis counts: a light push shows 88 just as a full one does, and 46
        // stands for no input.
        Speed?.Text = throttle switch { > 0f => "88", < 0f => "12", _ => "46" };
    }
}
