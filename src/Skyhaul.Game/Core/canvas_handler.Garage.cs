using System.Globalization;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Ads;
using Skyhaul.Game.Garage;

namespace Skyhaul.Game.Core;

/// <summary>
/// The garage: browsing the display trucks with their stats, the unlock rules (coins or watched
/// videos, worked out afresh on every display), the wing chooser, selecting a truck and the ways
/// out of the garage — back to the menu, back to the running game, or into play.
/// </summary>
public sealed partial class canvas_handler
{
    private const int GameplayBuildIndex = 1;
    private const int CoinsPerTruck = 2000;
    private const int VideosPerTruck = 10;
    private const float SelectClickVolume = 0.7f;

    public List<SceneObject> DummyCars = [];
    [NotCopied] public int PlayerToSelect;
    public SceneObject? GarageObj;
    public SceneObject? LockObj;
    public SceneObject? LockImg;
    public SceneObject? CancelWarning;
    public SceneObject? SelectPlayerBtn;
    public SceneObject? PlayBtnGarage;
    public SceneObject? VideoAdBtn;
    public SceneObject? zelto;
    public AnimatedText? PriceTxt;
    public Label? PriceVideosText;
    public Label? TotalVodesWatched;
    public Image? VideosFillImg;
    [NotCopied] public float ValueForVideoFillBar;
    public Label? CarNoText;
    public Label? SpeedStat;
    public Label? EngineStat;
    public Label? SteerStat;
    public Image? SpeedStatImg;
    public Image? EngineStatImg;
    public Image? SteerStatImg;

    // Wings chooser labels, shared by every display truck.
    public List<string> WingsNameString = [];
    public Label? WingNoText;
    public Label? WingNameText;

    public void MainMenuToGarage()
    {
        BtnClick();
        MainMenuToGarage2();
    }

    public void MainMenuToGarage2()
    {
        MainMenuPanel?.SetActive(false);
        OnClickGarage();
        MainCamera?.SetActive(false);
        ResetMainBanners();
    }

    public void OnClickGarage()
    {
        if (_tutorial is { Object.ActiveInScene: true })
            return;
        MainCamera?.SetActive(false);
        OpenGarage(PlayerToSelect);
    }

    public void OpenGarage(int No)
    {
        DisplayedTruck?.SetActive(true);
        LockImg?.SetActive(false);

        CarNoText?.Text = Decimal(No + 1);
        ShowStat(SpeedStat, SpeedStatImg, (15 * No) + 60, 275f);
        ShowStat(EngineStat, EngineStatImg, (7 * No) + 35, 135f);
        ShowStat(SteerStat, SteerStatImg, (6 * No) + 10, 67f);

        var watched = Runtime.Settings.GetInt(StoredKeys.TotalWatchedVideos, 0);
        LockObj?.SetActive(!IsUnlocked(No));

        GarageObj?.SetActive(true);
        VehicleSelectionPanel?.SetActive(true);
        GamePlay?.SetActive(false);

        if (LockObj is not { ActiveInScene: true })
        {
            zelto?.SetActive(true);
            PlayBtnGarage?.SetActive(true);
            VideoAdBtn?.SetActive(false);
            SelectPlayerBtn?.SetActive(true);
            ShowPriceLine("hit select button");
            ResetMainBanners();
            return;
        }

        CancelWarning?.SetActive(false);
        LockImg?.SetActive(true);
        zelto?.SetActive(false);
        ShowPriceLine("Collect " + Decimal(CoinsPerTruck * No) + "coins to unlock or buy");
        PlayBtnGarage?.SetActive(false);
        SelectPlayerBtn?.SetActive(false);
        VideoAdBtn?.SetActive(true);
        PriceVideosText?.Text = "Watch " + Decimal(No) + "0 videos to unlock this truck";
        TotalVodesWatched?.Text = Decimal(watched) + "/" + Decimal(No) + "0";
        ValueForVideoFillBar = 1f / No;
        VideosFillImg?.FillAmount = ValueForVideoFillBar * watched * 0.1f;
    }

    private SceneObject? DisplayedTruck => PlayerToSelect >= 0 && PlayerToSelect < DummyCars.Count ? DummyCars[PlayerToSelect] : null;

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void ShowStat(Label? value, Image? bar, int stat, float full)
    {
        value?.Text = Decimal(stat);
        bar?.FillAmount = stat / full;
    }

    private void ShowPriceLine(string text)
    {
        if (PriceTxt is null)
            return;
        PriceTxt.SetText(text);
        PriceTxt.Play(AnimatedText.Typewriter);
    }

    public void Next()
    {
        BtnClick();
        DisplayedTruck?.SetActive(false);
        PlayerToSelect = PlayerToSelect >= DummyCars.Count - 1 ? 0 : PlayerToSelect + 1;
        OpenGarage(PlayerToSelect);
    }

    public void Previous()
    {
        BtnClick();
        DisplayedTruck?.SetActive(false);
        PlayerToSelect = PlayerToSelect <= 0 ? DummyCars.Count - 1 : PlayerToSelect - 1;
        OpenGarage(PlayerToSelect);
    }

    public void SelectPlayer()
    {
        if (btn_click is not null)
            Source?.PlayOneShot(btn_click, SelectClickVolume);
        Runtime.Settings.SetInt(StoredKeys.PlayerNo, PlayerToSelect);
        CopyTruckAhead();
        Runtime.Time.TimeScale = 1f;
        PriceTxt?.SetText("Player selected.Hit play button");
    }

    public void GarageToMainMenu()
    {
        BtnClick();
        MainCamera?.SetActive(true);
        MainMenuPanel?.SetActive(true);
        VehicleSelectionPanel?.SetActive(false);
        GarageObj?.SetActive(false);
        AdmobManager.instance?.ShowInterstitial();
        ResetMainBanners();
    }

    /// <summary>Truck n is unlocked by a balance of 2000 × n coins or by 10 × n watched videos.</summary>
    internal bool IsUnlocked(int truckNo)
    {
        var settings = Runtime.Settings;
        return settings.GetInt(StoredKeys.Cash, StoredKeys.CashDefault) >= CoinsPerTruck * truckNo
            || settings.GetInt(StoredKeys.TotalWatchedVideos, 0) >= VideosPerTruck * truckNo;
    }

    public void CloseGarage()
    {
        // Leaving the garage takes the truck on display as the selection — but only a truck the
        // player was actually shown and has unlocked: the play button of the main menu must not
        // reset the choice to truck 0, and the back key must not hand out a locked truck.
        var wasShowing = VehicleSelectionPanel is { ActiveSelf: true };
        VehicleSelectionPanel?.SetActive(false);
        if (wasShowing && IsUnlocked(PlayerToSelect))
            SelectPlayer();
        MainCamera?.SetActive(true);
        GarageObj?.SetActive(false);
        if (Player is null)
        {
            Play();
            return;
        }
        CS?.ChangeWings();
        GamePlay?.SetActive(true);
        StartCar();
    }

    public void Garage()
    {
        Runtime.Settings.SetInt(StoredKeys.garage, 1);
        Runtime.Time.TimeScale = 1f;
        LoadingPanel?.SetActive(true);
        Runtime.Scenes.LoadScene(GameplayBuildIndex);
        BtnClick();
    }

    public void Home()
    {
        BtnClick();
        Runtime.Time.TimeScale = 1f;
        LoadingPanel?.SetActive(true);
        Runtime.Scenes.LoadScene(GameplayBuildIndex);
    }

    /// <summary>Marks the next rewarded video as paying towards the trucks and asks for one.</summary>
    public void WatchVideoAdForFreeCar()
    {
        BtnClick();
        Runtime.Settings.SetInt(StoredKeys.AdForCar, 1);
        AdmobManager.instance?.ShowRewardBasedVideo();
    }

    public void RewardForCar()
    {
        var wasUnlocked = IsUnlocked(PlayerToSelect);
        StoredKeys.Add(Runtime.Settings, StoredKeys.TotalWatchedVideos, 0, 1);
        OpenGarage(PlayerToSelect);
        // A truck just won is a good moment to ask for a rating.
        if (!wasUnlocked && IsUnlocked(PlayerToSelect))
            AdmobManager.instance?.ShowTheReview();
    }

    public void WingsNext()
    {
        BtnClick();
        DisplayedTruck?.GetComponent<WingsData>()?.ActiveNextWing();
    }

    public void WingsPrev()
    {
        BtnClick();
        DisplayedTruck?.GetComponent<WingsData>()?.ActivePreviousWing();
    }
}
