using Skyhaul.Engine.Host;

namespace Skyhaul.Game.Core;

/// <summary>The store pages the game opens; the components hold them as fields, so a build can point elsewhere.</summary>
public static class StorePages
{
    public const string Game = "https://store.skyhaul.example/app/" + HostServices.DefaultApplicationIdentifier;
    public const string Developer = "https://store.skyhaul.example/developer/skyhaul";
}
