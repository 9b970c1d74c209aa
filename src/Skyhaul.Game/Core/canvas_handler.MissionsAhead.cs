using Skyhaul.Engine.Scene;

namespace Skyhaul.Game.Core;

/// <summary>
/// A copy of every mission made while the menu stands, inactive, so that taking a mission only
/// switches its copy on: copying a mission (its rings, points and passenger) was the biggest piece
/// of its acceptance's frame. An inactive copy runs no callback, so its creation still happens at
/// the acceptance. A mission taken again after its copy was used is copied then, as before.
/// </summary>
public sealed partial class canvas_handler
{
    private SceneObject?[] _missionsAhead = [];

    /// <summary>The copy waiting for mission <paramref name="missionNo"/>, or null.</summary>
    internal SceneObject? MissionAhead(int missionNo) =>
        missionNo >= 0 && missionNo < _missionsAhead.Length ? _missionsAhead[missionNo] : null;

    private void CopyMissionsAhead()
    {
        _missionsAhead = new SceneObject?[mission_Templates.Count];
        for (var i = 0; i < mission_Templates.Count; i++)
        {
            var template = mission_Templates[i];
            _missionsAhead[i] = Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        }
    }

    /// <summary>Hands over the copy waiting for <paramref name="missionNo"/>; null when it was used already.</summary>
    private SceneObject? TakeMissionAhead(int missionNo)
    {
        var copy = MissionAhead(missionNo);
        if (copy is not null)
            _missionsAhead[missionNo] = null;
        return copy;
    }
}
