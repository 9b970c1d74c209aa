using System.Numerics;

namespace Skyhaul.Vehicles;

/// <summary>
/// The arithmetic of the arcade flight model, free of any scene: lift against airspeed, the extra
/// lift a banked turn needs, drag that grows with speed, and the attitude angles.
/// </summary>
public static class FlightModel
{
    public const float Gravity = 9.81f;

    /// <summary>
    /// Lift as a share of the craft's weight at <paramref name="forwardSpeed"/>: it grows with the
    /// square of airspeed and carries the whole weight from <paramref name="takeOffSpeed"/> on.
    /// </summary>
    public static float LiftShare(float forwardSpeed, float takeOffSpeed)
    {
        if (forwardSpeed <= 0f || takeOffSpeed <= 0f)
            return 0f;
        var ratio = forwardSpeed / takeOffSpeed;
        return MathF.Min(ratio * ratio, 1f);
    }

    /// <summary>
    /// How much more than its weight the wings must lift to hold height in a bank of
    /// <paramref name="rollAngle"/> radians (1 / cos), never above <paramref name="maximumLoad"/>.
    /// </summary>
    public static float TurnLoad(float rollAngle, float maximumLoad)
    {
        var cos = MathF.Cos(rollAngle);
        if (cos <= 1f / maximumLoad)
            return cos > 0f ? maximumLoad : 1f;
        return 1f / cos;
    }

    /// <summary>
    /// Share of a control input that may still push an attitude of <paramref name="angle"/> radians
    /// further towards <paramref name="limit"/>: all of it until <paramref name="fade"/> short of
    /// the limit, then less and less, none at the limit; beyond it the share turns negative, up
    /// to a whole input back, so an attitude carried past the limit by its own swing comes back.
    /// </summary>
    public static float EnvelopeShare(float angle, float limit, float fade) =>
        fade > 0f ? Math.Clamp((limit - MathF.Abs(angle)) / fade, -1f, 1f) : MathF.Sign(limit - MathF.Abs(angle));

    /// <summary>The drag coefficient (per second) added on top of the body's own at <paramref name="speed"/>.</summary>
    public static float ExtraDrag(float speed, float dragIncreaseFactor, bool airBrakes, float airBrakesDrag) =>
        MathF.Abs(speed) * dragIncreaseFactor + (airBrakes ? airBrakesDrag : 0f);

    /// <summary>
    /// Pitch of the nose against the horizon in radians, positive nose down (the engine's sense of a
    /// positive X angle), for a craft whose forward axis is <paramref name="forward"/>.
    /// </summary>
    public static float PitchAngle(Vector3 forward) => -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));

    /// <summary>
    /// Bank in radians about the forward axis, positive with the right wing down, from the craft's
    /// <paramref name="right"/> and <paramref name="up"/> axes; ±π when upside down.
    /// </summary>
    public static float RollAngle(Vector3 right, Vector3 up) => MathF.Atan2(-right.Y, up.Y);
}
