using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Skyhaul.Engine;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;
using Skyhaul.Game.Missions;
using Skyhaul.Game.Truck;

namespace Skyhaul.Tools.State;

/// <summary>What a player could tell about the game at one moment, as the state dump writes it.</summary>
public sealed record GameState(
    string Scene,
    double Time,
    double ClockSeconds,
    float TimeScale,
    int Cash,
    double? Fuel,
    IReadOnlyList<string> Panels,
    TruckState? Truck,
    MissionState Mission)
{
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        WriteIndented = true,
    };

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Whether an object of that name is among <see cref="Panels"/>.</summary>
    public bool Shows(string panel) => Panels.Contains(panel);

    public static GameState Capture(Runtime runtime)
    {
        var game = canvas_handler.instance is { IsDestroyed: false } live ? live : null;
        return new GameState(
            runtime.Scenes.CurrentName,
            Math.Round(runtime.Time.TimeSinceStart, 3),
            Math.Round(runtime.Time.RealTimeSinceStart, 3),
            runtime.Time.TimeScale,
            runtime.Settings.GetInt(StoredKeys.Cash, StoredKeys.CashDefault),
            game?.fill_Image is { } tank ? Math.Round(tank.FillAmount * 100.0, 1) : null,
            ShownPanels(runtime, game),
            game is { Player: { IsDestroyed: false } truck } ? TruckState.Of(truck, game.CS) : null,
            MissionState.Of(game));
    }

    /// <summary>
    /// The screens and panels that are up. In the gameplay scene these are the controller's own:
    /// main menu, HUD, pause, quit, loading, garage, out of fuel, mission offer, the two end windows,
    /// the black screen of a respawn and the tour. Elsewhere, each shown object right under a
    /// top-level canvas.
    /// </summary>
    private static List<string> ShownPanels(Runtime runtime, canvas_handler? game)
    {
        var shown = new List<string>();
        if (game is not null)
        {
            SceneObject?[] panels =
            [
                game.MainMenuPanel, game.GamePlay, game.mission_Assign_panel, game.MissionEndWindow, game.MissionEndWindowFail,
                game.fuelEndPanel, game.VehicleSelectionPanel, game.Pause_Panel, game.Quit_Panel, game.LoadingPanel,
                game.loading_advert_panel, game.blackScreen, game._tutorial?.Object,
            ];
            foreach (var panel in panels)
            {
                if (panel is { ActiveInScene: true, IsDestroyed: false })
                    shown.Add(panel.Name);
            }
            return shown;
        }
        foreach (var root in runtime.RootObjects)
        {
            if (!root.ActiveInScene || root.GetComponent<Canvas>() is null)
                continue;
            foreach (var child in root.Transform.Children)
            {
                if (child.Object.ActiveInScene)
                    shown.Add(child.Object.Name);
            }
        }
        return shown;
    }
}

public sealed record TruckState(
    int Number,
    float[] Position,
    double Heading,
    double Speed,
    string Mode,
    bool Wings,
    int WingVariant,
    bool Held,
    bool Upright)
{
    /// <summary>Tilted further than this from level, the truck is no longer on its wheels.</summary>
    public const double UprightDegrees = 45;

    public static TruckState Of(SceneObject truck, ControlsSwitcher? controls)
    {
        var body = truck.GetComponent<PhysicsBody>();
        var at = truck.Transform.Position;
        var heading = truck.Transform.EulerAnglesWorld.Y % 360.0;
        var number = controls?.CarNo ?? 0;
        return new TruckState(
            number,
            [at.X, at.Y, at.Z],
            Math.Round(heading < 0 ? heading + 360.0 : heading, 2),
            Math.Round(body?.Velocity.Length() ?? 0f, 3),
            controls?.currentControl == Control.Aeroplane ? "aeroplane" : "car",
            controls?.IsFly ?? false,
            truck.Runtime.Settings.GetInt(StoredKeys.CarWings(number), 0),
            IsHeld(body),
            Vector3.Dot(truck.Transform.Up, Vector3.UnitY) >= Math.Cos(UprightDegrees * Math.PI / 180.0));
    }

    /// <summary>Held: the body cannot move by itself, made kinematic or with its position frozen.</summary>
    public static bool IsHeld(PhysicsBody? body) =>
        body is not null && (body.IsKinematic || (body.Constraints & BodyConstraints.FreezePosition) != 0);
}

/// <param name="CopyInWorld">Whether the mission's copy is in the world: from taking it until its end window is closed.</param>
public sealed record MissionState(
    bool Running,
    int Number,
    bool OfferShown,
    bool EndWindowShown,
    bool? Completed,
    bool PassengerWalking,
    [property: JsonIgnore] bool CopyInWorld)
{
    public static MissionState Of(canvas_handler? game)
    {
        if (game is null)
            return new MissionState(false, 0, false, false, null, false, false);
        var success = game.MissionEndWindow is { ActiveInScene: true };
        var failure = game.MissionEndWindowFail is { ActiveInScene: true };
        var mission = game.CurrentMission is { IsDestroyed: false } copy ? copy : null;
        return new MissionState(
            game.mission_continue,
            game.CurrentMissionNo,
            game.mission_Assign_panel is { ActiveInScene: true },
            success || failure,
            success ? true : failure ? false : null,
            mission?.GetComponent<MissionHandler>() is { CalculateDistance: true },
            mission is not null);
    }
}
