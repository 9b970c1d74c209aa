namespace Skyhaul.Vehicles;

public static class VehicleMath
{
    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        var difference = target - current;
        return MathF.Abs(difference) <= maxDelta ? target : current + MathF.CopySign(maxDelta, difference);
    }

    /// <summary>Straight between <paramref name="from"/> and <paramref name="to"/>, with <paramref name="t"/> held to [0, 1].</summary>
    public static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);
}
