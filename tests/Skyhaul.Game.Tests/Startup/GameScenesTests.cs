/*
 * Checks that GameScenes.LoadFirst picks the start scene when the sandbox name is null and the
 * sandbox scene when it is "axes". Register must come first, because LoadFirst loads from the
 * scenes registered on the runtime.
 */
using Skyhaul.Game.Scenes.Sandboxes;
using Skyhaul.Testing;

namespace Skyhaul.Game.Tests.Startup;

/// <summary>Which scene a run of the game starts in.</summary>
public sealed class GameScenesTests : SceneTest
{
    [Fact]
    public void The_game_opens_on_the_start_scene_and_a_sandbox_on_its_own_scene()
    {
        GameScenes.Register(Runtime);
        GameScenes.LoadFirst(Runtime, sandbox: null);
        Assert.Equal((GameScenes.StartScene, "Start"), (Runtime.Scenes.CurrentBuildIndex, Runtime.Scenes.CurrentName));

        GameScenes.LoadFirst(Runtime, sandbox: "axes");
        Assert.Equal(SandboxRegistry.BuildIndex, Runtime.Scenes.CurrentBuildIndex);
        Assert.Null(Runtime.FindIncludingInactive("StartScene"));
    }
}
