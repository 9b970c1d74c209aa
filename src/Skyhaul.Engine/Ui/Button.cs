using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Ui;

/// <summary>
/// A clickable element. Besides the click it reports press and release, so that a held
/// on-screen button can drive an axis for as long as it is held.
/// </summary>
public class Button : Component
{
    public bool Interactable = true;

    public UiEvent Clicked = new();
    public UiEvent Pressed = new();
    public UiEvent Released = new();

    /// <summary>Shortcut shown on the button and handled by the desktop host.</summary>
    public Input.Key ShortcutKey;

    public bool IsHeld { get; private set; }

    /// <summary>Whether a pointer could use it now: interactable, enabled and on an active object.</summary>
    public bool CanBeUsed => Interactable && IsActiveAndEnabled;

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
        Runtime.Components.Guard(this, "press", Pressed.Invoke);
    }

    public void Release()
    {
        if (!IsHeld)
            return;
        IsHeld = false;
        Runtime.Components.Guard(this, "release", Released.Invoke);
    }

    protected internal override void OnDeactivated() => Release();

    protected internal override void OnCopied(Component source, ICopyMap map)
    {
        var original = (Button)source;
        Clicked = original.Clicked.Copy();
        Pressed = original.Pressed.Copy();
        Released = original.Released.Copy();
    }
}
