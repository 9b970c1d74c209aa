using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>
/// The end windows for a completed and a failed mission share their title, time and reward lines;
/// this shows those lines over whichever window is open.
/// </summary>
public sealed class MissionEndCard : Component
{
    public SceneObject? CompleteWindow;
    public SceneObject? FailWindow;
    public SceneObject? Details;

    protected override void OnFrame()
    {
        var shown = CompleteWindow is { ActiveSelf: true } || FailWindow is { ActiveSelf: true };
        if (Details is not null && Details.ActiveSelf != shown)
            Details.SetActive(shown);
    }
}
