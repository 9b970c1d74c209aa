/*
 * Builds the start scene's ad objects in its runtime.
 */
using Skyhaul.Game.Scenes.Ads;

namespace Skyhaul.Game.Scenes.StartUp;

public sealed partial class StartUpScene
{
    /// <summary>
    /// Without this body, the compiler silently drops calls to the method.
    /// </summary>
    static partial void BuildAdManager(Wiring scene) => AdManagerObjects.Build(scene.Runtime);
}
