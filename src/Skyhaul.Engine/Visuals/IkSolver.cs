using System.Numerics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Visuals;

/// <summary>Analytic two-bone inverse kinematics on a chain of transforms.</summary>
public static class IkSolver
{
    private const float Epsilon = 1e-5f;

    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="middle"/> so that <paramref name="end"/>
    /// lands on <paramref name="target"/>, or as near as the chain reaches. The joint keeps bending
    /// in the plane it already bends in; a chain that is straight bends towards <paramref name="bendHint"/>.
    /// </summary>
    public static void SolveTwoBone(Transform upper, Transform middle, Transform end, Vector3 target, Vector3 bendHint)
    {
        var a = upper.Position;
        var b = middle.Position;
        var c = end.Position;
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        if (upperLength < Epsilon || lowerLength < Epsilon)
            return;

        // A hair short of full stretch, so that the bend plane never collapses.
        var reach = Math.Clamp(Vector3.Distance(a, target), Epsilon, (upperLength + lowerLength) * (1f - 1e-4f));
        var toEnd = c - a;
        if (toEnd.LengthSquared() < Epsilon * Epsilon)
            return;
        var upperAngleNow = Angle(toEnd, b - a);
        var middleAngleNow = Angle(a - b, c - b);
        var upperAngleWanted = AcosClamped((lowerLength * lowerLength - upperLength * upperLength - reach * reach) / (-2f * upperLength * reach));
        var middleAngleWanted = AcosClamped((reach * reach - upperLength * upperLength - lowerLength * lowerLength) / (-2f * upperLength * lowerLength));

        var bendAxis = BendAxis(toEnd, b - a, bendHint);
        upper.Rotation = Quaternion.CreateFromAxisAngle(bendAxis, upperAngleWanted - upperAngleNow) * upper.Rotation;
        middle.Rotation = Quaternion.CreateFromAxisAngle(bendAxis, middleAngleWanted - middleAngleNow) * middle.Rotation;

        // The chain now has the right length; swing it onto the target.
        upper.Rotation = FromTo(end.Position - a, target - a) * upper.Rotation;
    }

    /// <summary>The shortest rotation that takes direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < Epsilon * Epsilon || to.LengthSquared() < Epsilon * Epsilon)
            return Quaternion.Identity;
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        var cos = Math.Clamp(Vector3.Dot(f, t), -1f, 1f);
        var axis = Vector3.Cross(f, t);
        if (axis.LengthSquared() < 1e-12f)
        {
            if (cos > 0f)
                return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(AnyPerpendicular(f), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(cos));
    }

    private static Vector3 BendAxis(Vector3 toEnd, Vector3 toMiddle, Vector3 bendHint)
    {
        var axis = Vector3.Cross(toEnd, toMiddle);
        if (axis.LengthSquared() > 1e-8f * toEnd.LengthSquared() * toMiddle.LengthSquared())
            return Vector3.Normalize(axis);
        axis = Vector3.Cross(toEnd, bendHint);
        return axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : AnyPerpendicular(Vector3.Normalize(toEnd));
    }

    private static Vector3 AnyPerpendicular(Vector3 direction)
    {
        var other = MathF.Abs(direction.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(direction, other));
    }

    private static float Angle(Vector3 u, Vector3 v) =>
        AcosClamped(Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v)));

    private static float AcosClamped(float cos) => MathF.Acos(Math.Clamp(cos, -1f, 1f));
}
