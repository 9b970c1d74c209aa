using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Visuals;

/// <summary>The poses an <see cref="Animator"/> blends between.</summary>
public enum FigurePose
{
    Idle,
    Walk,
    Sit,
    Dead,
}

/// <summary>
/// Procedural key poses of a <see cref="Figure"/>, as joint turns on top of its rest pose.
/// With limbs hanging along -Y, a negative X turn swings a limb forward and a positive X turn
/// on a lower leg bends the knee back; a positive Z turn swings a limb towards +X.
/// </summary>
internal static class FigurePoses
{
    public const int PoseCount = (int)FigurePose.Dead + 1;

    /// <summary>Writes the joint turns of <paramref name="pose"/> and returns the hips' local position.</summary>
    public static Vector3 Evaluate(FigurePose pose, Figure figure, float walkPhase, float time, Span<Quaternion> turns)
    {
        turns.Fill(Quaternion.Identity);
        return pose switch
        {
            FigurePose.Walk => Walk(figure, walkPhase, turns),
            FigurePose.Sit => Sit(figure, turns),
            FigurePose.Dead => Dead(figure, turns),
            _ => Idle(figure, time, turns),
        };
    }

    private static Vector3 Idle(Figure figure, float time, Span<Quaternion> turns)
    {
        var breath = MathF.Sin(time * MathF.Tau * 0.25f);
        Set(turns, FigureBone.Torso, 1.5f * breath, 0f, 0f);
        Set(turns, FigureBone.Head, -breath, 0f, 0f);
        Set(turns, FigureBone.LeftUpperArm, 3f, 0f, -6f);
        Set(turns, FigureBone.RightUpperArm, 3f, 0f, 6f);
        Set(turns, FigureBone.LeftLowerArm, -12f, 0f, 0f);
        Set(turns, FigureBone.RightLowerArm, -12f, 0f, 0f);
        Set(turns, FigureBone.LeftUpperLeg, -2f, 0f, -2f);
        Set(turns, FigureBone.RightUpperLeg, -2f, 0f, 2f);
        Set(turns, FigureBone.LeftLowerLeg, 4f, 0f, 0f);
        Set(turns, FigureBone.RightLowerLeg, 4f, 0f, 0f);
        Set(turns, FigureBone.LeftFoot, -2f, 0f, 0f);
        Set(turns, FigureBone.RightFoot, -2f, 0f, 0f);
        return figure.RestHipsPosition;
    }

    private static Vector3 Walk(Figure figure, float phase, Span<Quaternion> turns)
    {
        var swing = MathF.Sin(phase);
        var forwardMotion = MathF.Cos(phase);
        // A knee bends most while its leg swings forward under the body.
        var leftKnee = 6f + 45f * MathF.Max(0f, forwardMotion);
        var rightKnee = 6f + 45f * MathF.Max(0f, -forwardMotion);
        Set(turns, FigureBone.Hips, 0f, -4f * swing, 0f);
        Set(turns, FigureBone.Torso, 4f, 7f * swing, 0f);
        Set(turns, FigureBone.Head, -3f, -4f * swing, 0f);
        Set(turns, FigureBone.LeftUpperLeg, -28f * swing, 0f, -1f);
        Set(turns, FigureBone.RightUpperLeg, 28f * swing, 0f, 1f);
        Set(turns, FigureBone.LeftLowerLeg, leftKnee, 0f, 0f);
        Set(turns, FigureBone.RightLowerLeg, rightKnee, 0f, 0f);
        Set(turns, FigureBone.LeftFoot, -0.4f * leftKnee + 8f * swing, 0f, 0f);
        Set(turns, FigureBone.RightFoot, -0.4f * rightKnee - 8f * swing, 0f, 0f);
        Set(turns, FigureBone.LeftUpperArm, 24f * swing, 0f, -6f);
        Set(turns, FigureBone.RightUpperArm, -24f * swing, 0f, 6f);
        Set(turns, FigureBone.LeftLowerArm, -22f - 10f * MathF.Max(0f, -swing), 0f, 0f);
        Set(turns, FigureBone.RightLowerArm, -22f - 10f * MathF.Max(0f, swing), 0f, 0f);
        // Highest as the legs pass each other, lowest at full stride.
        var bob = 0.018f * (MathF.Cos(2f * phase) - 1f);
        return figure.RestHipsPosition + new Vector3(0f, bob, 0f);
    }

    private static Vector3 Sit(Figure figure, Span<Quaternion> turns)
    {
        Set(turns, FigureBone.Torso, -6f, 0f, 0f);
        Set(turns, FigureBone.Head, 5f, 0f, 0f);
        Set(turns, FigureBone.LeftUpperLeg, -90f, 0f, -4f);
        Set(turns, FigureBone.RightUpperLeg, -90f, 0f, 4f);
        Set(turns, FigureBone.LeftLowerLeg, 90f, 0f, 0f);
        Set(turns, FigureBone.RightLowerLeg, 90f, 0f, 0f);
        Set(turns, FigureBone.LeftUpperArm, -25f, 0f, -8f);
        Set(turns, FigureBone.RightUpperArm, -25f, 0f, 8f);
        Set(turns, FigureBone.LeftLowerArm, -45f, 0f, 0f);
        Set(turns, FigureBone.RightLowerArm, -45f, 0f, 0f);
        var rest = figure.RestHipsPosition;
        return new Vector3(rest.X, figure.SeatedHipsHeight, rest.Z);
    }

    private static Vector3 Dead(Figure figure, Span<Quaternion> turns)
    {
        // On its back: the hips tip the torso backwards and the legs forwards.
        Set(turns, FigureBone.Hips, -90f, 0f, 0f);
        Set(turns, FigureBone.Head, -10f, 15f, 0f);
        Set(turns, FigureBone.LeftUpperArm, 0f, 0f, -75f);
        Set(turns, FigureBone.RightUpperArm, 0f, 0f, 70f);
        Set(turns, FigureBone.LeftLowerArm, -15f, 0f, 0f);
        Set(turns, FigureBone.RightLowerArm, -25f, 0f, 0f);
        Set(turns, FigureBone.LeftUpperLeg, -4f, 0f, -12f);
        Set(turns, FigureBone.RightUpperLeg, 0f, 0f, 8f);
        Set(turns, FigureBone.LeftLowerLeg, 10f, 0f, 0f);
        Set(turns, FigureBone.RightLowerLeg, 4f, 0f, 0f);
        var rest = figure.RestHipsPosition;
        return new Vector3(rest.X, figure.LyingHeight, rest.Z);
    }

    private static void Set(Span<Quaternion> turns, FigureBone bone, float x, float y, float z) =>
        turns[(int)bone] = EulerAngles.ToQuaternion(new Vector3(x, y, z));
}
