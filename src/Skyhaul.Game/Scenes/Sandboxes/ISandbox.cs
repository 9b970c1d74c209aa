using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Scenes.Sandboxes;

/// <summary>A small scene that shows one part of the game on its own, started with --sandbox NAME.</summary>
public interface ISandbox : ISceneBuilder
{
    string Description { get; }
}
