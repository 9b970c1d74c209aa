using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Core;

/// <summary>
/// Opens the pause panel when the window loses focus during play, so fuel, offers and the mission
/// clock wait while the player is elsewhere. Coming back leaves the panel up: play goes on when the
/// player resumes it, as with any pause. A window that has never had focus (a display without a
/// window manager, where nothing ever gives it) is not taken to have lost it.
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public canvas_handler? Controller;

    private bool _hadFocus;

    protected override void OnFrame()
    {
        if (Runtime.Host.HasFocus)
        {
            _hadFocus = true;
            return;
        }
        if (!_hadFocus || Controller is null || !IsPlaying(Controller))
            return;
        Runtime.Log.Info("The window lost focus; the game pauses.");
        Controller.Pause_Resume();
    }

    /// <summary>Driving with the HUD up and the clock running; the loading panel, and a panel that already holds time, are left alone.</summary>
    private bool IsPlaying(canvas_handler controller) =>
        controller.GamePlay is { ActiveSelf: true } &&
        controller.Pause_Panel is { ActiveSelf: false } &&
        controller.Quit_Panel is not { ActiveSelf: true } &&
        controller.LoadingPanel is not { ActiveSelf: true } &&
        Runtime.Time.TimeScale > 0f;
}
