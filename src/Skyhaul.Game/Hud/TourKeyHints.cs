using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.Hud;

/// <summary>
/// Beside the tour's caption, the keys that work the control the tour lights up, so a player on a
/// keyboard learns them along with the button. The keys are the player's bindings at the moment the
/// step begins, both of them where an action has two ("W or ↑"). The captions themselves stay as
/// the tour has them.
/// </summary>
public sealed class TourKeyHints : Component
{
    public SceneObject? Box;
    public Label? Keys;

    /// <summary>Each highlight of the tour and the buttons of the control under it.</summary>
    public List<KeyHint> Hints = [];

    private KeyHint? _shown;

    protected override void OnFrame()
    {
        KeyHint? lit = null;
        foreach (var hint in Hints)
        {
            if (hint.Highlight is { ActiveSelf: true })
            {
                lit = hint;
                break;
            }
        }
        if (lit == _shown)
            return;
        _shown = lit;
        if (lit is not null && Keys is not null)
            Keys.Text = KeysOf(lit.Buttons, Runtime.Input.Bindings);
        Box?.SetActive(lit is not null);
    }

    /// <summary>Each binding slot that names a key for every button, the buttons' keys side by side; the slots joined by "or".</summary>
    internal static string KeysOf(IReadOnlyList<Button> buttons, KeyBindings? bindings)
    {
        var slots = new List<string>();
        for (var slot = 0; slot < KeyBindings.Slots; slot++)
        {
            var names = new List<string>();
            foreach (var button in buttons)
            {
                var name = NameIn(button, slot, bindings);
                if (name.Length > 0)
                    names.Add(name);
            }
            var text = string.Join(' ', names);
            if (names.Count == buttons.Count && !slots.Contains(text))
                slots.Add(text);
        }
        return string.Join(" or ", slots);
    }

    private static string NameIn(Button button, int slot, KeyBindings? bindings)
    {
        if (bindings?.IndexOfGameKey(button.ShortcutKey) is { } action and >= 0)
            return KeyNames.Short(bindings.KeyOf(action, slot));
        return slot == 0 ? button.ShortcutLabel : "";
    }
}

public sealed record KeyHint(SceneObject? Highlight, IReadOnlyList<Button> Buttons);
