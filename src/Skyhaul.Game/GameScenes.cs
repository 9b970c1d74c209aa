using Skyhaul.Engine;
using Skyhaul.Game.Scenes.Sandboxes;

namespace Skyhaul.Game;

/// <summary>The game's scenes by build index, and which one a run starts in.</summary>
public static class GameScenes
{
    public const int StartScene = 0;
    public const int GameplayScene = 1;

    public static void Register(Runtime runtime)
    {
        Core.GameControls.Install(runtime);
        // Made on worker threads while the window opens and the first scene is put together around them.
        Scenes.City.SharedCities.Prepare(Scenes.Gameplay.GameplayScene.DefaultCitySeed);
        Scenes.Content.Sounds.Prepare();
        runtime.Scenes.Register(StartScene, new Scenes.StartUp.StartUpScene());
        runtime.Scenes.Register(GameplayScene, new Scenes.Gameplay.GameplayScene());
    }

    /// <summary>Loads the start scene, the gameplay scene if there is no start scene yet, or a named sandbox.</summary>
    public static void LoadFirst(Runtime runtime, string? sandbox)
    {
        if (sandbox is not null)
        {
            if (SandboxRegistry.Find(sandbox) is not { } found)
            {
                runtime.Log.Error($"Unknown sandbox '{sandbox}'; there are: {SandboxRegistry.Names}.");
                return;
            }
            runtime.Scenes.Register(SandboxRegistry.BuildIndex, found);
            runtime.Scenes.LoadNow(SandboxRegistry.BuildIndex);
            return;
        }
        foreach (var index in new[] { StartScene, GameplayScene })
        {
            if (runtime.Scenes.IsRegistered(index))
            {
                runtime.Scenes.LoadNow(index);
                return;
            }
        }
        runtime.Log.Warning("No scene is registered; the run shows nothing.");
    }
}
