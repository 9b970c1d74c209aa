using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Core;

/// <summary>
/// One hand's layout of the HUD's driving buttons, naming its own fly indicator and boost button,
/// which the controller takes over as its <c>SelectedFly</c> and <c>BoosterBtn</c> when the player
/// picks that hand.
/// </summary>
public sealed class DrivingLayout : Component
{
    public SceneObject? SelectedFly;
    public SceneObject? BoosterBtn;
}
