using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.StartUp;

/// <summary>On the screen that covers the backdrop: tells the backdrop the moment the screen goes.</summary>
public sealed class BackdropCover : Component
{
    public CoveredBackdrop? Backdrop;

    protected override void OnDeactivated() => Backdrop?.Uncovered();
}
