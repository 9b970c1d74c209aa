using System.Globalization;

namespace Skyhaul.Game.Hud;

/// <summary>
/// Whole numbers as the HUD shows them, all made when the game starts, so that a readout showing a
/// changed number makes nothing new in play.
/// </summary>
internal static class NumberTexts
{
    public const int Largest = 9999;

    private static readonly string[] Plain = Make(Largest, static n => n.ToString(CultureInfo.InvariantCulture));
    private static readonly string[] ZeroPadded = Make(9, static n => n.ToString("00", CultureInfo.InvariantCulture));
    private static readonly string[] Percents = Make(100, static n => n.ToString(CultureInfo.InvariantCulture) + "%");

    private const int LargestWhole = 20;
    private static readonly string[] Fractions = Make(((LargestWhole + 1) * (LargestWhole + 1)) - 1, static n =>
        string.Create(CultureInfo.InvariantCulture, $"{n % (LargestWhole + 1)}/{n / (LargestWhole + 1)}"));

    /// <summary>The number, held to 0..<see cref="Largest"/>.</summary>
    public static string Of(int value) => Plain[Math.Clamp(value, 0, Largest)];

    /// <summary>The number as it is; one past the made ones is written afresh.</summary>
    public static string Exactly(int value) =>
        value is >= 0 and <= Largest ? Plain[value] : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>At least two digits: 07, 42, 512.</summary>
    public static string TwoDigits(int value) => value switch
    {
        >= 0 and <= 9 => ZeroPadded[value],
        > 9 => Exactly(value),
        _ => value.ToString("00", CultureInfo.InvariantCulture),
    };

    /// <summary>A share of 0..1 as a rounded percentage: 0.574 is 57%.</summary>
    public static string Percent(float share)
    {
        var rounded = MathF.Round(share * 100f);
        return rounded is >= 0f and <= 100f ? Percents[(int)rounded] : rounded.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>A count out of a whole: 3/5.</summary>
    public static string OutOf(int count, int whole) =>
        count is >= 0 and <= LargestWhole && whole is >= 0 and <= LargestWhole
            ? Fractions[(whole * (LargestWhole + 1)) + count]
            : string.Create(CultureInfo.InvariantCulture, $"{count}/{whole}");

    private static string[] Make(int largest, Func<int, string> text)
    {
        var made = new string[largest + 1];
        for (var n = 0; n <= largest; n++)
            made[n] = text(n);
        return made;
    }
}
