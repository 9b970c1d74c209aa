using Skyhaul.Engine.Input;
using Skyhaul.Game.Core;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Scenes.StartUp;
using Skyhaul.Testing;

namespace Skyhaul.Game.Tests.Startup;

/// <summary>The real start scene in a headless runtime; each launch builds it afresh on the same settings.</summary>
public abstract class StartUpTest : SceneTest
{
    protected StartUpTest(ISceneBuilder? gameplay = null)
    {
        Host.Register(GameScenes.StartScene, new StartUpScene());
        Host.Register(GameScenes.GameplayScene, gameplay ?? new GameplayStandIn());
    }

    /// <summary>Starts the game as a player would: the start scene, then its first frame.</summary>
    protected void Launch()
    {
        Host.LoadScene(GameScenes.StartScene);
        Frames(1);
    }

    /// <summary>Launches once and passes the consent screen, as a player who has played before has.</summary>
    protected void LaunchAfterConsent(int review)
    {
        Runtime.Settings.SetInt(StoredKeys.PolicyCheck, 1);
        Runtime.Settings.SetInt(StoredKeys.yesprivacy, 1);
        Runtime.Settings.SetInt(StoredKeys.review, review);
        Launch();
    }

    protected bool InGameplay => Runtime.Scenes.CurrentBuildIndex == GameScenes.GameplayScene;

    protected bool Shown(string name) => Object(name).ActiveInScene;

    protected void Press(Key key) => PressKey(key);

    /// <summary>Every button the player can see has a key of its own, and shows it.</summary>
    protected void CheckButtonKeys(string screen)
    {
        var buttons = UsableButtons();
        Check(buttons.Count > 0, $"The {screen} shows no button.");
        foreach (var button in buttons)
            Check(button.ShortcutKey != Key.None && button.ShowShortcutHint, $"'{button.Name}' on the {screen} has no key shown.");
        var shared = SharedShortcuts(buttons);
        Check(shared.Count == 0, $"Buttons on the {screen} share a key: {string.Join("; ", shared)}.");
    }

    /// <summary>Stands in for the gameplay scene where a test only needs to see that it was loaded.</summary>
    private sealed class GameplayStandIn : ISceneBuilder
    {
        public string Name => "Gameplay";

        public void Build(Engine.Runtime runtime) => runtime.CreateObject("GameplayStandIn");
    }
}
