using System.Globalization;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Scene;
using Skyhaul.Game.Core;
using Skyhaul.Game.Scenes.City;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>
/// Plays one mission as a player would, through the HUD's axes and buttons: presses play, takes the
/// mission when it is offered, drives the streets to its stops or takes off and flies its course,
/// and continues from the end window. It logs each stage with the game time, for measuring.
/// </summary>
public sealed class MissionAutopilot : Component
{
    public int MissionNo;

    private AxisSource _steer = null!;
    private AxisSource _vertical = null!;
    // The handbrake stays on until the HUD's release request, so the autopilot stops with the foot brake only.
    private AxisSource _brake = null!;
    private MissionSteering _steering = null!;
    private Stage _stage;
    private double _stageStart;
    private double _missionStart;
    private double _missionTime;
    private bool _continued;

    private enum Stage
    {
        Menu,
        WaitingForHud,
        Offered,
        Running,
        Ended,
        Done,
    }

    protected override void OnCreated()
    {
        var city = SharedCities.Layout(Gameplay.GameplayScene.DefaultCitySeed);
        _steering = new MissionSteering(city, MissionNo, Runtime.Log, $"Autopilot {MissionNo}");
        _steer = Runtime.Input.CreateSource(InputState.Horizontal);
        _vertical = Runtime.Input.CreateSource(InputState.Vertical);
        _brake = Runtime.Input.CreateSource(InputState.Fire1);
        Runtime.Settings.SetInt(StoredKeys.Tutorial, 1);
    }

    protected override void OnDestroyed()
    {
        Runtime.Input.RemoveSource(_steer);
        Runtime.Input.RemoveSource(_vertical);
        Runtime.Input.RemoveSource(_brake);
    }

    private double Now => Runtime.Time.TimeSinceStart;

    private void Enter(Stage stage, string what)
    {
        _stage = stage;
        _stageStart = Now;
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Autopilot {MissionNo} at {Now:0.0} s: {what}"));
    }

    protected override void OnFrame()
    {
        var game = canvas_handler.instance;
        if (game is null)
            return;
        switch (_stage)
        {
            case Stage.Menu when Now > 1.0:
                game.Play();
                Enter(Stage.WaitingForHud, "play pressed");
                break;
            case Stage.WaitingForHud when game.mission_Assign_panel is { ActiveSelf: true }:
                // The game's own first offer, turned into the mission asked for.
                game.Mission_Assign_Fn(MissionNo);
                Enter(Stage.Offered, "mission offered");
                break;
            case Stage.Offered when Now - _stageStart > 2.0:
                game.GO();
                _missionStart = Now;
                Enter(Stage.Running, "mission accepted");
                break;
            case Stage.Running:
                if (!game.mission_continue)
                {
                    Hold(PilotControls.Idle);
                    _missionTime = Now - _missionStart;
                    Enter(Stage.Ended, "mission over");
                    break;
                }
                Play(game);
                break;
            case Stage.Ended when game.MissionEndWindow is { ActiveSelf: true } || game.MissionEndWindowFail is { ActiveSelf: true }:
                var outcome = game.MissionEndWindow is { ActiveSelf: true } ? "complete" : "failed";
                Enter(Stage.Done, string.Create(CultureInfo.InvariantCulture, $"mission {outcome} after {_missionTime:0.0} s"));
                break;
            case Stage.Done when Now - _stageStart > 3.0 && !_continued:
                _continued = true;
                game.Continue();
                Runtime.Log.Info($"Autopilot {MissionNo}: continued");
                break;
        }
    }

    private void Play(canvas_handler game) => Hold(_steering.Controls(game, Now, Time.DeltaTime));

    private void Hold(PilotControls controls)
    {
        _steer.Value = controls.Steer;
        _vertical.Value = controls.Vertical;
        _brake.Value = controls.Brake;
    }
}
