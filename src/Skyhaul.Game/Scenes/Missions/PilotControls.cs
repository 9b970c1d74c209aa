using System.Numerics;

namespace Skyhaul.Game.Scenes.Missions;

/// <summary>What the autopilot holds on the HUD's axes for a frame: steering, the up/down stick and the brake.</summary>
internal readonly record struct PilotControls(float Steer, float Vertical, float Brake)
{
    public static PilotControls Idle => default;
}

/// <summary>Ground-plane geometry the autopilot steers by.</summary>
internal static class Steering
{
    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Signed angle in radians from <paramref name="forward"/> to <paramref name="towards"/> about the vertical, positive to the right.</summary>
    public static float HeadingError(Vector3 forward, Vector3 towards) =>
        MathF.Atan2((forward.Z * towards.X) - (forward.X * towards.Z), (forward.X * towards.X) + (forward.Z * towards.Z));
}
