using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.Hud;

/// <summary>
/// Beside the tour's caption, the keys that work the control the tour lights up, so a player on a
/// keyboard learns them along with the button. The captions themselves stay as the tour has them.
/// </summary>
public sealed class TourKeyHints : Component
{
    public SceneObject? Box;
    public Label? Keys;

    /// <summary>Each highlight of the tour and the keys of the control under it.</summary>
    public List<KeyHint> Hints = [];

    protected override void OnFrame()
    {
        foreach (var hint in Hints)
        {
            if (hint.Highlight is not { ActiveSelf: true })
                continue;
            if (Keys is not null)
                Keys.Text = hint.Keys;
            Box?.SetActive(true);
            return;
        }
        Box?.SetActive(false);
    }
}

public sealed record KeyHint(SceneObject? Highlight, string Keys);
