using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Testing;

namespace Skyhaul.Tools.Tests;

/// <summary>The real gameplay scene in a headless runtime, as the tools play it.</summary>
public abstract class GameplayRun : SceneTest
{
    protected GameplayRun()
    {
        Host.Register(1, new GameplayScene());
        Host.LoadScene(1);
    }
}
