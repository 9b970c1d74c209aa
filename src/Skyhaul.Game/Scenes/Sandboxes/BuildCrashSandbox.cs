using Skyhaul.Engine;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>
/// Fails while its scene is built, on the main thread and outside every component callback, as a
/// broken scene would: shows what the player sees in the window when the game stops.
/// </summary>
public sealed class BuildCrashSandbox : ISandbox
{
    public const string Message = "The build-crash sandbox fails on purpose while its scene is built.";

    public string Name => "crash-build";

    public string Description => "Fails on purpose while its scene is built, to see the notice a player gets when the game stops.";

    public void Build(Runtime runtime) => throw new InvalidOperationException(Message);
}
