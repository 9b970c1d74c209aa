using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Game.Scenes.Content;

/// <summary>
/// Swaps <see cref="Target"/>'s colour between <see cref="Bright"/> and <see cref="Dim"/> while its own object
/// is shown, so a warning catches the eye while its text stays readable throughout.
/// </summary>
public sealed class Pulse : Component
{
    public UiElement? Target;
    public Color32 Bright;
    public Color32 Dim;
    public float HalfPeriodSeconds = 0.4f;
    private float _elapsed;
    private bool _bright;

    protected override void OnActivated()
    {
        _elapsed = 0f;
        Show(bright: true);
    }

    protected override void OnFrame()
    {
        _elapsed += Time.DeltaTime;
        if (_elapsed < HalfPeriodSeconds)
            return;
        _elapsed -= HalfPeriodSeconds;
        Show(!_bright);
    }

    private void Show(bool bright)
    {
        _bright = bright;
        if (Target is not null)
            Target.Color = bright ? Bright : Dim;
    }
}
