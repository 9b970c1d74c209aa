using System.Globalization;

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

    /// <summary>The wings chosen for truck <paramref name="truckNo"/>: "0CarWings" for truck 0.</summary>
    public static string CarWings(int truckNo) => truckNo.ToString(CultureInfo.InvariantCulture) + "CarWings";
}
