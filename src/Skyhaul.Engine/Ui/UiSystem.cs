using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Timing;

namespace Skyhaul.Engine.Ui;

public enum UiItemKind
{
    Panel,
    Image,
    RawImage,
    Label,

    /// <summary>Where a button catches the pointer; nothing is drawn for it.</summary>
    ButtonArea,

    /// <summary>A button's shortcut name, drawn above the button and everything on it.</summary>
    ShortcutHint,

    /// <summary>The outline of the button under the mouse, drawn over everything on it.</summary>
    HoverOutline,
}

/// <summary>
/// One entry of the frame's UI in drawing order. <see cref="Shade"/> and <see cref="Opacity"/>
/// come from the buttons the element sits on (held: darker; not interactable: faded).
/// </summary>
public readonly record struct UiItem(UiItemKind Kind, Scene.Component Source, PixelRect Rect, float Scale, float Shade, float Opacity);

/// <summary>
/// The user interface of a runtime: the canvases, the frame's list of what to draw, and the
/// pointer and shortcut pass that runs right after input is read, before any component's frame
/// callback, so a held on-screen control already counts on its axis in the frame it goes down.
/// <para>A press on a button begins it; letting go over the same button clicks it; moving off it
/// lets it go without a click. The topmost usable button under the pointer wins, and an element
/// that blocks the pointer hides what is behind it. A button with a shortcut key goes down and
/// clicks as the key goes down and comes up with the key, but only while it can be used and a
/// click at its middle would reach it; of the buttons that share a key, the topmost takes it.</para>
/// <para>The usable button under the mouse, found the same way, is the hovered one: drawn lighter
/// and outlined until the mouse leaves it or holds it down.</para>
/// </summary>
public sealed class UiSystem : IFramePass
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Button> _buttonSnapshot = [];
    private readonly List<UiItem> _items = [];
    private readonly Dictionary<int, PointerClaim> _pointers = [];
    private readonly List<int> _pointersGone = [];
    private readonly List<int> _claimsToDrop = [];
    private readonly HashSet<Button> _heldByKey = [];
    private readonly HashSet<Key> _keysTaken = [];

    private UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Loop.UiInput = this;
    }

    public static UiSystem Of(Runtime runtime) => runtime.Services.GetOrCreate(runtime, static r => new UiSystem(r));

    /// <summary>Colour factor for the graphics of the button under the mouse.</summary>
    public const float HoverShade = 1.14f;

    /// <summary>The usable button under the mouse this frame, if any.</summary>
    public Button? HoveredButton { get; private set; }

    /// <summary>Set by a backend with real fonts; headless runs keep the approximation.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>What to draw this frame, bottom first; rebuilt by <see cref="CollectItems"/>.</summary>
    public IReadOnlyList<UiItem> Items => _items;

    /// <summary>Whether the pointer with this id went down on the UI (a button or an element that blocks); such a touch is not the world's.</summary>
    public bool IsPointerOverUi(int touchId) => _pointers.TryGetValue(touchId, out var claim) && claim.BeganOverUi;

    /// <summary>Whether a press at <paramref name="screenPoint"/> would land on the UI now.</summary>
    public bool IsOverUi(Vector2 screenPoint)
    {
        CollectItems();
        return HitTest(screenPoint, out _);
    }

    /// <summary>The button a press at <paramref name="screenPoint"/> would begin now, if any.</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        CollectItems();
        HitTest(screenPoint, out var button);
        return button;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>A button that stops being active loses its presses: coming back does not make an old press click.</summary>
    internal void ForgetButton(Button button)
    {
        _heldByKey.Remove(button);
        _claimsToDrop.Clear();
        foreach (var (id, claim) in _pointers)
        {
            if (claim.Button == button)
                _claimsToDrop.Add(id);
        }
        foreach (var id in _claimsToDrop)
            _pointers[id] = _pointers[id] with { Button = null };
    }

    /// <summary>Rebuilds <see cref="Items"/> from the hierarchy as it stands.</summary>
    public IReadOnlyList<UiItem> CollectItems()
    {
        _items.Clear();
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (canvas.IsActiveAndEnabled)
                Visit(canvas.Object, canvas, canvas.Scale, 1f, 1f);
        }
        return _items;
    }

    void IFramePass.Run()
    {
        CollectItems();
        UpdatePointers();
        UpdateShortcuts();
        UpdateHover();
    }

    /// <summary>From the items collected at the start of the pass: what a click changes shows under the mouse a frame later.</summary>
    private void UpdateHover()
    {
        Button? hovered = null;
        if (_runtime.Input.MousePosition is { } mouse)
            HitTest(mouse, out hovered);
        HoveredButton = hovered;
    }

    private void Visit(Scene.SceneObject target, Canvas canvas, float scale, float shade, float opacity)
    {
        if (!target.ActiveInScene)
            return;
        var components = target.Components;
        Button? button = null;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Canvas nested && nested != canvas)
                return;
            if (component is Button { Enabled: true, IsDestroyed: false } found)
                button ??= found;
            else if (component is CanvasGroup { Enabled: true } group)
                opacity *= group.Alpha;
        }
        var rect = UiLayout.AreaOf(target);
        var hovered = button is not null && button == HoveredButton && !button.IsHeld && button.CanBeUsed;
        if (button is not null)
        {
            if (button.IsHeld)
                shade *= button.PressedShade;
            else if (hovered)
                shade *= HoverShade;
            if (!button.Interactable)
                opacity *= button.DisabledOpacity;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement { Enabled: true, IsDestroyed: false } element)
                _items.Add(new UiItem(KindOf(element), element, rect, scale, shade, opacity));
        }
        if (button is not null)
            _items.Add(new UiItem(UiItemKind.ButtonArea, button, rect, scale, shade, opacity));
        var transform = target.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Visit(transform.GetChild(i).Object, canvas, scale, shade, opacity);
        if (hovered)
            _items.Add(new UiItem(UiItemKind.HoverOutline, button!, rect, scale, shade, opacity));
        if (button is { ShowShortcutHint: true, ShortcutKey: not Key.None })
            _items.Add(new UiItem(UiItemKind.ShortcutHint, button, rect, scale, shade, opacity));
    }

    private static UiItemKind KindOf(UiElement element) => element switch
    {
        Panel => UiItemKind.Panel,
        Image => UiItemKind.Image,
        RawImage => UiItemKind.RawImage,
        _ => UiItemKind.Label,
    };

    /// <summary>Stable insertion sort: canvases of equal order keep the order they became active in.</summary>
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var moving = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > moving.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = moving;
        }
    }

    /// <summary>Topmost first: a usable button catches the pointer, a blocking element stops it.</summary>
    private bool HitTest(Vector2 point, out Button? button)
    {
        button = null;
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (!item.Rect.Contains(point))
                continue;
            if (item.Kind == UiItemKind.ButtonArea)
            {
                var candidate = (Button)item.Source;
                if (candidate.CanBeUsed)
                {
                    button = candidate;
                    return true;
                }
            }
            else if (item.Source is UiElement { BlocksPointer: true })
            {
                return true;
            }
        }
        return false;
    }

    private void UpdatePointers()
    {
        var touches = _runtime.Input.DeviceTouches;
        // Pointers that ended last frame are forgotten now; one that vanished without ending
        // (its device went away) lets its button go.
        foreach (var (id, _) in _pointers)
        {
            if (!HasTouch(touches, id))
                _pointersGone.Add(id);
        }
        foreach (var id in _pointersGone)
        {
            var orphan = _pointers[id].Button;
            _pointers.Remove(id);
            if (orphan is not null)
                ReleaseUnlessClaimed(orphan);
        }
        _pointersGone.Clear();

        // By index: the list is reached through an interface, whose enumerator would allocate.
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            _pointers.TryGetValue(touch.Id, out var claim);
            var held = claim.Button;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    claim.BeganOverUi = HitTest(touch.Position, out var pressed);
                    claim.Button = pressed;
                    _pointers[touch.Id] = claim;
                    pressed?.Press();
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary:
                    if (held is not null && (!held.CanBeUsed || !PointsAt(touch.Position, held)))
                    {
                        _pointers[touch.Id] = claim with { Button = null };
                        ReleaseUnlessClaimed(held);
                    }
                    break;
                case TouchPhase.Ended:
                    // Kept until next frame, so the world can still ask whether it was the UI's.
                    _pointers[touch.Id] = claim with { Button = null };
                    if (held is null)
                        break;
                    // With another finger or its key still on it, the button stays down and does not click yet.
                    var over = held.CanBeUsed && PointsAt(touch.Position, held);
                    if (ReleaseUnlessClaimed(held) && over)
                        held.Click();
                    break;
            }
        }
    }

    private static bool HasTouch(IReadOnlyList<Touch> touches, int id)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
                return true;
        }
        return false;
    }

    private bool PointsAt(Vector2 point, Button button) => HitTest(point, out var hit) && hit == button;

    private void UpdateShortcuts()
    {
        var input = _runtime.Input;
        _buttonSnapshot.Clear();
        _buttonSnapshot.AddRange(_heldByKey);
        foreach (var button in _buttonSnapshot)
        {
            if ((!IsShortcutHeld(input, button.ShortcutKey) && !IsShortcutHeld(input, button.SecondShortcutKey)) || !button.CanBeUsed)
            {
                _heldByKey.Remove(button);
                ReleaseUnlessClaimed(button);
            }
        }
        // A key reaches a button only where a click at its middle would: not under a panel that
        // covers it, such as the quit panel's shade over the HUD. Of the buttons that share a key,
        // the one drawn on top takes it: the mission offer's rather than the HUD's. The buttons are
        // picked before any is clicked, since a click may change what is shown.
        _buttonSnapshot.Clear();
        _keysTaken.Clear();
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i] is { Kind: UiItemKind.ButtonArea, Source: Button button } item && PressedShortcut(input, button) is var key and not Key.None &&
                button.CanBeUsed && !_heldByKey.Contains(button) && !_keysTaken.Contains(key) &&
                PointsAt(item.Rect.Center, button))
            {
                _keysTaken.Add(key);
                _buttonSnapshot.Add(button);
            }
        }
        foreach (var button in _buttonSnapshot)
        {
            _heldByKey.Add(button);
            button.Press();
            button.Click();
        }
        _buttonSnapshot.Clear();
    }

    private static bool IsShortcutHeld(InputState input, Key key) => key != Key.None && input.IsHeldOnDevice(key);

    private static Key PressedShortcut(InputState input, Button button)
    {
        if (button.ShortcutKey != Key.None && input.WasPressedOnDevice(button.ShortcutKey))
            return button.ShortcutKey;
        if (button.SecondShortcutKey != Key.None && input.WasPressedOnDevice(button.SecondShortcutKey))
            return button.SecondShortcutKey;
        return Key.None;
    }

    private bool ReleaseUnlessClaimed(Button button)
    {
        if (_heldByKey.Contains(button))
            return false;
        foreach (var claim in _pointers.Values)
        {
            if (claim.Button == button)
                return false;
        }
        button.Release();
        return true;
    }

    private record struct PointerClaim(Button? Button, bool BeganOverUi);
}
