using System.Numerics;
using Skyhaul.Engine.Physics;
using Skyhaul.Game.Ads;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.City;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Truck;
using Skyhaul.Testing;

namespace Skyhaul.Game.Tests;

/// <summary>The real gameplay scene in a headless runtime, with the steps a player takes to get driving.</summary>
public abstract class GameplayTest : SceneTest
{
    protected GameplayTest()
        : this(static _ => { })
    {
    }

    /// <summary>Sets up the runtime's services in <paramref name="beforeScene"/>, as a fresh process, then loads the scene.</summary>
    protected GameplayTest(Action<Engine.Runtime> beforeScene)
    {
        AdmobManager.ResetProcessState();
        beforeScene(Runtime);
        GameControls.Install(Runtime);
        Host.Register(1, new GameplayScene());
        Host.LoadScene(1);
        Frames(1);
    }

    /// <summary>The city the scene stands on: the very layout it was built from, generated once for the run.</summary>
    protected static CityLayout City => SharedCities.Layout(GameplayScene.DefaultCitySeed);

    protected static canvas_handler Controller => canvas_handler.instance!;

    protected ControlsSwitcher Truck => Controller.CS!;

    protected PhysicsBody TruckBody => Controller.Player!.GetComponent<PhysicsBody>()!;

    /// <summary>Presses play on the main menu and waits until the loading panel has made way for the HUD.</summary>
    protected void StartDriving()
    {
        Click("PlayButton");
        Until("play has begun", () => !Controller.MainMenuRegion, timeoutSeconds: 5);
        Frames(2);
    }

    /// <summary>Holds the truck at a speed along its forward axis for a frame, as a test stand-in for driving.</summary>
    protected void MoveTruckAt(float speed)
    {
        TruckBody.Velocity = Controller.Player!.Transform.Forward * speed;
        Frames(1);
        TruckBody.Velocity = Controller.Player!.Transform.Forward * speed;
    }

    protected static Vector3 Up(float height) => new(0, height, 0);
}
