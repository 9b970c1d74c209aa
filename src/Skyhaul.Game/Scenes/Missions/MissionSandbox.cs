using Skyhaul.Engine;
using Skyhaul.Game.Scenes.Gameplay;
using Skyhaul.Game.Scenes.Sandboxes;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>The gameplay scene with an autopilot that plays one mission from the main menu to the end window.</summary>
public sealed class MissionSandbox(int missionNo) : ISandbox
{
    public static IReadOnlyList<ISandbox> All { get; } =
        [.. Enumerable.Range(0, MissionCourses.MissionCount).Select(no => new MissionSandbox(no))];

    public string Name => $"mission-{missionNo}";

    public string Description => $"The game playing mission {missionNo} by itself: {MissionCourses.Descriptions[missionNo]}";

    public void Build(Runtime runtime)
    {
        new GameplayScene().Build(runtime);
        runtime.CreateObject("MissionAutopilot").AddComponent<MissionAutopilot>(a => a.MissionNo = missionNo);
    }
}
