/*
 * This test starts the game at its start scene with a network that waits for callbacks, and
 * follows the ad manager into gameplay. The manager must survive the scene change as the same
 * single instance, and must show its app open ad on arrival.
 */
using Skyhaul.Game.Ads;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Scenes.StartUp;
using Skyhaul.Sdk.Ads;
using Skyhaul.Testing;

namespace Skyhaul.Game.Tests.Ads;

public sealed class StartSceneAdsTests : SceneTest
{
    [Fact]
    public void The_start_scenes_manager_serves_gameplay_and_its_app_open_ad_shows_on_the_first_play_of_the_launch()
    {
        // The manager keeps static state such as instance and openAdCounter, which would otherwise
        // carry over from earlier tests in the same process.
        AdmobManager.ResetProcessState();
        var network = AdNetwork.Install(Runtime, new AdNetworkOptions { Seed = 2, WaitForCallbacks = true });
        Host.Register(GameScenes.StartScene, new StartUpScene());
        Host.Register(GameScenes.GameplayScene, new GameplayScene());
        Runtime.Settings.SetInt(StoredKeys.PolicyCheck, 1);
        Runtime.Settings.SetInt(StoredKeys.yesprivacy, 1);
        Runtime.Settings.SetInt(StoredKeys.review, 3);
        Host.LoadScene(GameScenes.StartScene);
        Frames(1);
        var manager = AdmobManager.instance;
        Assert.NotNull(manager);

        Until("the gameplay scene has started", () => Runtime.Scenes.CurrentBuildIndex == GameScenes.GameplayScene && canvas_handler.instance is not null);
        Frames(2);
        Assert.Same(manager, AdmobManager.instance);
        // Gameplay must not add a second manager object beside the one carried over.
        Assert.Single(Runtime.AllObjects(), o => o.Name == "AdmobManager");
        Assert.IsType<AppOpenAd>(network.Showing);
        Assert.Equal(1, AdmobManager.openAdCounter);
    }
}
