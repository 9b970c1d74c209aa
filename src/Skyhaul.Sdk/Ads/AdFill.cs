using System.Globalization;

namespace Skyhaul.Sdk.Ads;

/// <summary>How the test network answers loads.</summary>
public enum AdFill
{
    /// <summary>Every load fills after a short latency.</summary>
    Normal,

    /// <summary>Every load fails with "No fill".</summary>
    NoFill,

    /// <summary>Every load fails with a network error, and the host reports no internet.</summary>
    Offline,

    /// <summary>Every load fills, but only after several seconds.</summary>
    Slow,
}

/// <summary>How the test network behaves: fill, latency, the length of a test video, and the seed of its dice.</summary>
public sealed record AdNetworkOptions
{
    public AdFill Fill { get; init; } = AdFill.Normal;

    /// <summary>Seconds from a load to its answer; each load varies it by up to a quarter either way.</summary>
    public double LatencySeconds { get; init; } = 0.4;

    public double SlowLatencySeconds { get; init; } = 6.0;

    /// <summary>How long a rewarded advert runs before it pays.</summary>
    public double RewardedSeconds { get; init; } = 5.0;

    /// <summary>A tapped banner opens its landing page; the player is back this long after.</summary>
    public double BannerLandingSeconds { get; init; } = 1.5;

    public int Seed { get; init; } = 1;

    /// <summary>
    /// Each frame waits for the callbacks that fell due in it, so a run with the same seed and
    /// frame times gets every callback in the same frame (tests); a live game never waits.
    /// </summary>
    public bool WaitForCallbacks { get; init; }

    public static readonly string[] FillNames = ["normal", "nofill", "offline", "slow"];

    /// <summary>Parses a command-line fill name: normal, nofill (or no-fill), offline, slow.</summary>
    public static bool TryParseFill(string text, out AdFill fill)
    {
        switch (text.ToLower(CultureInfo.InvariantCulture))
        {
            case "normal":
                fill = AdFill.Normal;
                return true;
            case "nofill" or "no-fill":
                fill = AdFill.NoFill;
                return true;
            case "offline":
                fill = AdFill.Offline;
                return true;
            case "slow":
                fill = AdFill.Slow;
                return true;
            default:
                fill = AdFill.Normal;
                return false;
        }
    }
}
