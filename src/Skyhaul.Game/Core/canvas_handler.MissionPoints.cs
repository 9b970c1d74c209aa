using Skyhaul.Engine.Ui;
using Skyhaul.Game.Missions;

namespace Skyhaul.Game.Core;

/// <summary>What the passenger missions reach on the controller: the HUD distance counter, the preview and the walks.</summary>
public sealed partial class canvas_handler
{
    public Label? DistcounterText;

    /// <summary>Shows the mission preview camera's picture while it runs.</summary>
    public RawImage? DisplayImage;

    /// <summary>The truck stopped at the pick-up point: the passenger walks over.</summary>
    public void PickThings() => CurrentMission?.GetComponent<MissionHandler>()?.GoToCar();

    /// <summary>The truck stopped at the drop-off point: the passenger walks to its destination.</summary>
    public void GoAway() => CurrentMission?.GetComponent<MissionHandler>()?.GoToTarget();
}
