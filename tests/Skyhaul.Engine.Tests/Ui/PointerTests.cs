/*
 * Drives buttons through simulated fingers and keys and checks what they report. AddButton wires
 * the press, release and click events of each button to one shared journal, and Touch and Lift
 * change a pointer and run a frame so that the UI reacts. Most tests compare the journal, whose
 * order matters; the axis tests read the button's Contribution and the input axis it feeds. Tests
 * that check several situations in turn clear the journal between them.
 */
using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Testing;

namespace Skyhaul.Engine.Tests.Ui;

public sealed class PointerTests : SceneTest
{
    private readonly List<string> _journal = [];
    private readonly SceneObject _canvas;

    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with its own canvas and an
    /// empty journal.
    /// </summary>
    public PointerTests()
    {
        _canvas = Runtime.CreateObject("canvas");
        _canvas.AddComponent<Canvas>();
    }

    /// <summary>
    /// Makes a 100×100 button at the given place, under the shared canvas unless a parent is given.
    /// Later calls create later siblings, which are drawn on top of earlier ones. The configure
    /// action is passed to AddComponent to set up the new button.
    /// </summary>
    private T AddButton<T>(string name, Vector2 position, SceneObject? parent = null, Action<T>? configure = null) where T : Button, new()
    {
        var target = Runtime.CreateObject(name, parent ?? _canvas);
        target.AddComponent<UiRect>().Place(Anchors.TopLeft, position, new Vector2(100f, 100f));
        target.AddComponent<Image>();
        var button = target.AddComponent<T>(b => configure?.Invoke(b));
        button.Clicked.AddListener(() => _journal.Add($"{name}:click"));
        button.Pressed.AddListener(() => _journal.Add($"{name}:press"));
        button.Released.AddListener(() => _journal.Add($"{name}:release"));
        return button;
    }

    private Button AddButton(string name, Vector2 position, SceneObject? parent = null) => AddButton<Button>(name, position, parent);

    /// <summary>
    /// Calling it again with the same id and no Lift between is a drag, not a new press; the frame
    /// is what makes the UI see the position.
    /// </summary>
    private void Touch(Vector2 at, int id = 0)
    {
        Host.Input.SetPointer(id, at);
        Frames(1);
    }

    private void Lift(int id = 0)
    {
        Host.Input.LiftPointer(id);
        Frames(1);
    }

    [Fact]
    public void Letting_go_over_the_pressed_button_clicks_it()
    {
        var button = AddButton("ok", new Vector2(100f, 100f));

        Touch(new Vector2(150f, 150f));
        Check(button.IsHeld, "The button is held while the finger is on it.");
        // Still inside the button, which spans 100 to 200 both ways, so moving doesn't break the
        // press.
        Touch(new Vector2(160f, 170f));
        Lift();

        // Release comes before click when a finger lets go.
        Assert.Equal(["ok:press", "ok:release", "ok:click"], _journal);
        Check(!button.IsHeld, "The button is up again.");
    }

    [Fact]
    public void Dragging_off_a_button_lets_it_go_without_a_click_even_when_the_finger_comes_back()
    {
        AddButton("ok", new Vector2(100f, 100f));

        Touch(new Vector2(150f, 150f));
        // X 250 is past the right edge at 200, so the release comes at once, without waiting for
        // the lift.
        Touch(new Vector2(250f, 150f));
        Assert.Equal(["ok:press", "ok:release"], _journal);
        // The same finger coming back must neither press the button again nor make the lift count
        // as a click.
        Touch(new Vector2(150f, 150f));
        Lift();

        Assert.Equal(["ok:press", "ok:release"], _journal);
    }

    [Fact]
    public void A_press_that_begins_beside_a_button_never_clicks_it()
    {
        AddButton("ok", new Vector2(100f, 100f));

        Touch(new Vector2(50f, 50f));
        // The finger was already down when it reached the button, and only a touch that begins
        // there counts.
        Touch(new Vector2(150f, 150f));
        Lift();

        Assert.Empty(_journal);
    }

    [Fact]
    public void The_topmost_usable_button_wins_and_blocking_panels_stop_presses()
    {
        AddButton("below", new Vector2(100f, 100f));
        // The two overlap from 150 to 200, so the point at 175 is on both and the later sibling
        // wins.
        var above = AddButton("above", new Vector2(150f, 150f));

        Touch(new Vector2(175f, 175f));
        Lift();
        Assert.Equal(["above:press", "above:release", "above:click"], _journal);

        _journal.Clear();
        // A button that can't be used lets the press through to the one beneath.
        above.Interactable = false;
        Touch(new Vector2(175f, 175f));
        Lift();
        Assert.Equal(["below:press", "below:release", "below:click"], _journal);

        _journal.Clear();
        var cover = Runtime.CreateObject("cover", _canvas);
        // Without a UiRect of its own the panel fills the canvas, so it covers both buttons.
        cover.AddComponent<Panel>();
        Touch(new Vector2(175f, 175f));
        // Asked while the finger is still down, as the answer concerns the current touch.
        Check(UiSystem.Of(Runtime).IsPointerOverUi(0), "A press on a blocking panel is over the UI.");
        Lift();
        Assert.Empty(_journal);

        // The panel is still there and drawn on top, but presses now go through it.
        cover.GetComponent<Panel>()!.BlocksPointer = false;
        Touch(new Vector2(175f, 175f));
        Lift();
        Assert.Equal(["below:press", "below:release", "below:click"], _journal);
    }

    [Fact]
    public void Buttons_on_inactive_objects_or_hidden_canvases_take_no_presses()
    {
        var button = AddButton("ok", new Vector2(100f, 100f));
        var ui = UiSystem.Of(Runtime);

        button.Object.SetActive(false);
        // ButtonAt looks at the current state, so no frame is needed between the change and the
        // question.
        Check(ui.ButtonAt(new Vector2(150f, 150f)) is null, "An inactive button is not under the pointer.");
        button.Object.SetActive(true);
        _canvas.GetComponent<Canvas>()!.Enabled = false;
        Check(ui.ButtonAt(new Vector2(150f, 150f)) is null, "A button on a disabled canvas is not under the pointer.");
        _canvas.GetComponent<Canvas>()!.Enabled = true;
        Check(ui.ButtonAt(new Vector2(150f, 150f)) == button, "Shown again, the button is under the pointer.");
    }

    [Fact]
    public void A_button_hidden_while_held_is_let_go_and_does_not_click()
    {
        var button = AddButton("ok", new Vector2(100f, 100f));

        Touch(new Vector2(150f, 150f));
        // The release is journalled during SetActive itself, before another frame runs.
        button.Object.SetActive(false);
        Assert.Equal(["ok:press", "ok:release"], _journal);
        button.Object.SetActive(true);
        // The finger was not lifted in between, so this continues the old touch and must not start
        // a new press.
        Touch(new Vector2(150f, 150f));
        Lift();

        Assert.Equal(["ok:press", "ok:release"], _journal);
    }

    [Fact]
    public void The_world_can_tell_a_touch_on_the_ui_from_a_touch_on_the_world()
    {
        AddButton("ok", new Vector2(100f, 100f));
        var ui = UiSystem.Of(Runtime);

        Touch(new Vector2(150f, 150f), id: 0);
        Touch(new Vector2(600f, 400f), id: 1);
        // Pointer 0 slides off the button onto the world. Where a touch began decides who owns it,
        // not where it is now.
        Touch(new Vector2(900f, 400f), id: 0);

        Check(ui.IsPointerOverUi(0), "A touch that began on a button stays the UI's when it moves off.");
        Check(!ui.IsPointerOverUi(1), "A touch that began on the world is the world's.");
        // IsOverUi goes by position alone, so pointer 0's earlier claim has no effect on it.
        Check(ui.IsOverUi(new Vector2(150f, 150f)) && !ui.IsOverUi(new Vector2(600f, 400f)), "Positions report whether the UI is there.");
    }

    [Fact]
    public void A_held_axis_button_takes_its_axis_to_exactly_its_value_and_back_to_nothing_once_let_go()
    {
        var right = AddButton<AxisButton>("right", new Vector2(100f, 100f), configure: b => b.Axis = InputState.Horizontal);
        var gas = AddButton<AxisButton>("gas", new Vector2(300f, 100f), configure: b => { b.Axis = InputState.Vertical; b.Value = -1f; });

        Touch(new Vector2(150f, 150f));
        Assert.Equal(1f, right.Contribution);
        // Contribution is 1 at once, but the axis may take time to get there; half a second is
        // enough, and it has to land on exactly 1.
        Seconds(0.5);
        Assert.Equal(1f, Runtime.Input.GetAxis(InputState.Horizontal));
        Lift();
        Seconds(0.5);
        Assert.Equal(0f, Runtime.Input.GetAxis(InputState.Horizontal));

        Touch(new Vector2(350f, 150f), id: 3);
        Seconds(0.5);
        Assert.Equal(-1f, Runtime.Input.GetAxis(InputState.Vertical));
        // Hiding the button has to end the hold even though finger 3 is still down, or the axis
        // would stay at -1.
        gas.Object.SetActive(false);
        Seconds(0.5);
        Assert.Equal(0f, Runtime.Input.GetAxis(InputState.Vertical));
        Assert.Equal(0f, gas.Contribution);
        Assert.Equal(0f, right.Contribution);
    }

    [Fact]
    public void An_axis_button_held_by_two_fingers_stays_down_until_both_lift()
    {
        var right = AddButton<AxisButton>("right", new Vector2(100f, 100f));

        Touch(new Vector2(120f, 120f), id: 0);
        // Both points are on the button, so it has two holders and the first lift must not let it
        // go.
        Touch(new Vector2(180f, 180f), id: 1);
        Lift(id: 0);
        Assert.Equal(1f, right.Contribution);
        Lift(id: 1);

        Assert.Equal(0f, right.Contribution);
        // Two fingers still give one press, one release and one click.
        Assert.Equal(["right:press", "right:release", "right:click"], _journal);
    }

    [Fact]
    public void A_destroyed_axis_button_leaves_its_axis_at_zero()
    {
        // No axis or value is set, so this relies on the defaults, Horizontal and 1.
        var right = AddButton<AxisButton>("right", new Vector2(100f, 100f));
        Touch(new Vector2(150f, 150f));

        Seconds(0.5);
        Assert.Equal(1f, Runtime.Input.GetAxis(InputState.Horizontal));
        // Destroyed while held: no lift follows, so the removal itself has to take away the
        // contribution.
        Runtime.Destroy(right.Object);
        Seconds(0.5);

        Assert.Equal(0f, Runtime.Input.GetAxis(InputState.Horizontal));
    }

    [Fact]
    public void A_shortcut_key_clicks_and_holds_its_button_only_while_it_can_be_used()
    {
        var fly = AddButton("fly", new Vector2(100f, 100f));
        fly.ShortcutKey = Key.F;
        var left = AddButton<AxisButton>("left", new Vector2(300f, 100f), configure: b => { b.Value = -1f; b.ShortcutKey = Key.J; });

        PressKey(Key.F);
        Frames(1);
        // With a key the click comes with the press and before the release, while a finger clicks
        // after letting go.
        Assert.Equal(["fly:press", "fly:click", "fly:release"], _journal);

        _journal.Clear();
        HoldKey(Key.J);
        Seconds(0.5);
        Assert.Equal(-1f, Runtime.Input.GetAxis(InputState.Horizontal));
        ReleaseKey(Key.J);
        Seconds(0.5);
        Assert.Equal(0f, Runtime.Input.GetAxis(InputState.Horizontal));

        _journal.Clear();
        // Two different reasons for being unusable, one for each button: not interactable, and on
        // an inactive object.
        fly.Interactable = false;
        left.Object.SetActive(false);
        PressKey(Key.F);
        PressKey(Key.J);
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_key_that_two_shown_buttons_share_goes_to_the_one_drawn_on_top()
    {
        var under = AddButton("under", new Vector2(100f, 100f));
        // This object has no Panel component and so doesn't block; it only places onTop later in
        // the hierarchy than under.
        var panel = Runtime.CreateObject("panel", _canvas);
        panel.AddComponent<UiRect>().Place(Anchors.TopLeft, new Vector2(0f, 0f), new Vector2(600f, 400f));
        // The two buttons don't overlap, so the key is decided by drawing order and not by
        // position.
        var onTop = AddButton("onTop", new Vector2(300f, 100f), panel);
        under.ShortcutKey = Key.G;
        onTop.ShortcutKey = Key.G;

        PressKey(Key.G);
        Frames(1);
        Assert.Equal(["onTop:press", "onTop:click", "onTop:release"], _journal);

        _journal.Clear();
        // Hiding the parent takes onTop out of the running, and the shared key falls to under.
        panel.SetActive(false);
        PressKey(Key.G);
        Frames(1);
        Assert.Equal(["under:press", "under:click", "under:release"], _journal);
    }

    [Fact]
    public void A_key_does_not_reach_a_button_that_a_panel_covers()
    {
        var under = AddButton("under", new Vector2(100f, 100f));
        under.ShortcutKey = Key.G;
        var shade = Runtime.CreateObject("shade", _canvas);
        // Covers the whole 1280×720 reference screen, so no part of the button is left uncovered.
        shade.AddComponent<UiRect>().Place(Anchors.TopLeft, Vector2.Zero, new Vector2(1280f, 720f));
        shade.AddComponent<Panel>();

        PressKey(Key.G);
        Frames(1);
        Assert.Empty(_journal);

        // With the cover gone the same key works, which shows that the panel was what stopped it.
        shade.SetActive(false);
        PressKey(Key.G);
        Frames(1);
        Assert.Equal(["under:press", "under:click", "under:release"], _journal);
    }

    [Fact]
    public void A_second_key_works_the_button_as_its_first_does_and_both_show()
    {
        var left = AddButton<AxisButton>("left", new Vector2(300f, 100f), configure: b => { b.ShortcutKey = Key.J; b.SecondShortcutKey = Key.K; });

        HoldKey(Key.K);
        // Several frames, to show that the hold lasts and isn't just a one-frame press.
        Frames(3);
        Check(left.IsHeld, "The button stays down while its second key is held.");
        ReleaseKey(Key.K);
        Frames(1);
        Check(!left.IsHeld, "And goes up with it.");
        Assert.Equal(["left:press", "left:click", "left:release"], _journal);
        Assert.Equal("J / K", left.ShortcutLabel);
    }

    [Fact]
    public void A_button_held_by_its_key_goes_up_when_it_stops_being_usable()
    {
        var left = AddButton<AxisButton>("left", new Vector2(300f, 100f), configure: b => b.ShortcutKey = Key.J);

        HoldKey(Key.J);
        Frames(1);
        // The key remains down, so the loss of usability alone has to let the button go; the next
        // frame applies it.
        left.Interactable = false;
        Frames(1);

        Check(!left.IsHeld, "A button made non-interactable while its key is held goes up.");
        Assert.Equal(0f, left.Contribution);
    }
}
