using System.Numerics;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Ui;

/// <summary>
/// A clickable element. Besides the click it reports press and release, so that a held
/// on-screen button can drive an axis for as long as it is held. Pointers find it through its
/// object's rectangle; while held, the graphics on its object and below are drawn darker, and
/// while not interactable, faded.
/// </summary>
public class Button : Component
{
    public bool Interactable = true;

    public UiEvent Clicked = new();
    public UiEvent Pressed = new();
    public UiEvent Released = new();

    /// <summary>Shortcut shown on the button and handled by the desktop host.</summary>
    public Input.Key ShortcutKey;

    /// <summary>A second key that works the button too, shown after the first: the pause key on a resume button.</summary>
    public Input.Key SecondShortcutKey;

    /// <summary>Draws the shortcut's name in a corner of the button.</summary>
    public bool ShowShortcutHint = true;

    /// <summary>Colour factor for the button's graphics while it is held.</summary>
    public float PressedShade = 0.78f;

    /// <summary>Opacity factor for the button's graphics while it is not interactable.</summary>
    public float DisabledOpacity = 0.5f;

    public bool IsHeld { get; private set; }

    /// <summary>Whether a pointer could use it now: interactable, enabled and on an active object.</summary>
    public bool CanBeUsed => Interactable && IsActiveAndEnabled;

    public PixelRect ScreenRect => UiLayout.AreaOf(Object);

    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The shortcut as the hint shows it, after the player's bindings, or an empty text without one.</summary>
    public string ShortcutLabel
    {
        get
        {
            var first = KeyNames.Short(Runtime.Input.Bindings?.DisplayKey(ShortcutKey) ?? ShortcutKey);
            if (SecondShortcutKey == Input.Key.None)
                return first;
            var second = KeyNames.Short(Runtime.Input.Bindings?.DisplayKey(SecondShortcutKey) ?? SecondShortcutKey);
            // The hint is read every frame it is drawn; the joined text is made only when a binding changes.
            if (!ReferenceEquals(first, _labelFirst) || !ReferenceEquals(second, _labelSecond))
            {
                (_labelFirst, _labelSecond) = (first, second);
                _label = first + " / " + second;
            }
            return _label;
        }
    }

    private string? _labelFirst;
    private string? _labelSecond;
    private string _label = "";

    /// <summary>Whether <paramref name="key"/> is one of the button's shortcuts.</summary>
    public bool HasShortcut(Input.Key key) => key != Input.Key.None && (key == ShortcutKey || key == SecondShortcutKey);

    public void Click()
    {
        if (CanBeUsed)
            Runtime.Components.Guard(this, "click", Clicked.Invoke);
    }

    public void Press()
    {
        if (!CanBeUsed || IsHeld)
            return;
        IsHeld = true;
        OnHeldChanged(true);
        Runtime.Components.Guard(this, "press", Pressed.Invoke);
    }

    public void Release()
    {
        if (!IsHeld)
            return;
        IsHeld = false;
        OnHeldChanged(false);
        Runtime.Components.Guard(this, "release", Released.Invoke);
    }

    /// <summary>Called as the button goes down or up, before the listeners hear of it.</summary>
    protected virtual void OnHeldChanged(bool held)
    {
    }

    protected internal override void OnDeactivated()
    {
        Release();
        UiSystem.Of(Runtime).ForgetButton(this);
    }

    protected internal override void OnCopied(Component source, ICopyMap map)
    {
        var original = (Button)source;
        Clicked = original.Clicked.Copy();
        Pressed = original.Pressed.Copy();
        Released = original.Released.Copy();
    }
}
