using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Core;

/// <summary>
/// Tells the player, over every screen, while progress cannot be saved (a full disk, a read-only
/// folder). It goes as soon as a save succeeds again; the store retries by itself.
/// </summary>
public sealed class SaveNotice : Component
{
    public SceneObject? Notice;

    protected override void OnFrame()
    {
        var failing = Runtime.Settings.SaveFailing;
        if (Notice is not null && Notice.ActiveSelf != failing)
            Notice.SetActive(failing);
    }
}
