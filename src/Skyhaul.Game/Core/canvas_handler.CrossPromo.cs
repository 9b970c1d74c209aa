using Skyhaul.Game.CrossPromo;

namespace Skyhaul.Game.Core;

/// <summary>Every menu change asks the cross-promotion for its next set of main banners.</summary>
public sealed partial class canvas_handler
{
    private void ResetMainBanners()
    {
        if (Zelto_Manager.Instance is { IsDestroyed: false } manager && manager.Runtime == Runtime)
            manager.ResetMainBanners();
    }
}
