using System.Globalization;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Game.Core;

/// <summary>Every key the game keeps in the settings store, spelled as the save files know them.</summary>
public static class StoredKeys
{
    public const string Cash = "Cash";
    public const int CashDefault = 10;
    public const string AudioVolume = "AudioVolume";
    public const string PlayerNo = "PlayerNo";
    public const string MissionPlayed = "MissionPlayed";
    public const string ring = "ring";
    public const string garage = "garage";
    public const string TotalWatchedVideos = "TotalWatchedVideos";
    public const string AdForCar = "AdForCar";
    public const string AdForFreeCoin = "AdForFreeCoin";
    public const string Tutorial = "Tutorial";
    public const string review = "review";
    public const string yesprivacy = "yesprivacy";
    public const string PolicyCheck = "PolicyCheck";
    public const string npa = "npa";
    public const string ReviewStars = "ReviewStars";

    /// <summary>
    /// Adds <paramref name="amount"/> to a stored counter, stopping at the ends of the 32-bit range:
    /// a balance or a count that wrapped round would turn a rich player poor and lock every truck.
    /// </summary>
    public static void Add(ISettingsStore settings, string key, int defaultValue, int amount) =>
        settings.SetInt(key, (int)Math.Clamp((long)settings.GetInt(key, defaultValue) + amount, int.MinValue, int.MaxValue));

    /// <summary>The wings chosen for truck <paramref name="truckNo"/>: "0CarWings" for truck 0.</summary>
    public static string CarWings(int truckNo) => truckNo.ToString(CultureInfo.InvariantCulture) + "CarWings";

    /// <summary>
    /// The stored wings of truck <paramref name="truckNo"/> among its <paramref name="variantCount"/>
    /// variants. A hand-edited value that names no variant gives the first one and a log line, as a
    /// stored truck number that names no truck does, so the truck never flies without wings. The
    /// line is written once per reader: <paramref name="reported"/> remembers it.
    /// </summary>
    public static int ChosenWings(ISettingsStore settings, EngineLog log, int truckNo, int variantCount, ref bool reported)
    {
        var stored = settings.GetInt(CarWings(truckNo), 0);
        if (variantCount > 0 && (stored < 0 || stored >= variantCount))
        {
            if (!reported)
                log.Warning($"Stored wings {stored} of truck {truckNo} do not exist; showing wings 0.");
            reported = true;
            return 0;
        }
        return stored;
    }
}
