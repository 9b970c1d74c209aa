using System.Globalization;

namespace Skyhaul.Game.Hud;

/// <summary>Whole numbers as text, each made once, so a readout that changes every frame allocates nothing in steady play.</summary>
internal static class NumberTexts
{
    public const int Largest = 9999;

    private static readonly string?[] Made = new string?[Largest + 1];

    /// <summary>The number, held to 0..<see cref="Largest"/>.</summary>
    public static string Of(int value)
    {
        value = Math.Clamp(value, 0, Largest);
        return Made[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
