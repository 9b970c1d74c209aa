using System.Numerics;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Host;
using Skyhaul.Engine.Input;
using Skyhaul.Engine.Physics;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Ads;
using Skyhaul.Game.Cameras;
using Skyhaul.Game.Hud;
using Skyhaul.Game.Scenery;
using Skyhaul.Game.Truck;

namespace Skyhaul.Game.Core;

/// <summary>
/// The gameplay scene's hub: menus and HUD, pause and quit, sound, the coin balance, the truck
/// spawn and the HUD's driving controls, and the sequence that takes the player into play.
/// Fuel, respawn and the mission flow live in the other parts of this class.
/// </summary>
public sealed partial class canvas_handler : Component
{
    public static canvas_handler? instance;

    // Singleton and truck.
    [NotCopied] public SceneObject? Player;
    public List<SceneObject> Player_to_creat = [];
    public SceneObject? position_to_creat;
    [NotCopied] public ControlsSwitcher? CS;
    public SceneObject? SelectedFly;
    public SceneObject? MainCamera;
    public CameraSwitch? CamSwitch;
    public SceneObject? MiniMap;

    // Panels and HUD objects.
    public SceneObject? MainMenuPanel;
    public SceneObject? GamePlay;
    public SceneObject? Pause_Panel;

    /// <summary>The desktop options screen; Escape goes to it first while it is open.</summary>
    public Options.OptionsScreen? Options;
    public SceneObject? Quit_Panel;
    public SceneObject? LoadingPanel;
    public SceneObject? loading_advert_panel;
    public SceneObject? VehicleSelectionPanel;
    public SceneObject? GarageBtn;
    public SceneObject? LeftControls;
    public SceneObject? RightControls;
    public SceneObject? SoundOnPng;
    public SceneObject? SoundOffPng;
    public SceneObject? BoosterBtn;
    public Image? BoostImg;
    public SceneObject? WarningGarage;
    public SceneObject? WaringGameplay;
    public SceneObject? blackScreen;
    public SceneObject? contactSparke;

    // Cash.
    public Label? CashText;
    public Label? CashTextGamePlay;
    public SceneObject? coinGet;
    public SceneObject? coinGet2;
    public SceneObject? coinGet3;

    // Sound.
    public AudioSource? Source;
    public AudioSource? MusicSource;
    public AudioClip? btn_click;
    public AudioClip? PickupAudio;
    public AudioClip? MessageBeep;
    public AudioClip? Bleep;
    public AudioClip? assignSound;
    public AudioClip? drownSound;
    public AudioClip? ringSound;

    // Store pages opened from the menu; configuration rather than code.
    public string StorePageUrl = StorePages.Game;
    public string DeveloperPageUrl = StorePages.Developer;

    [NotCopied] public bool MainMenuRegion;
    [NotCopied] public bool GetBoost;

    protected override void OnCreated()
    {
        instance = this;
        Runtime.Time.TimeScale = 1f;
        Runtime.Host.SleepTimeout = HostServices.NeverSleep;
    }

    protected override void OnDestroyed()
    {
        StoreCoinsOwed();
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstActivation()
    {
        UpdateCash(0);
        HideMiniMap();
        Sound();
        MainMenuRegion = true;
        MainMenuPanel?.SetActive(true);
        Runtime.Settings.SetInt(StoredKeys.ring, 0);
        if (Runtime.Settings.GetInt(StoredKeys.garage, 0) == 1)
        {
            MainMenuToGarage2();
            Runtime.Settings.SetInt(StoredKeys.garage, 0);
        }
        else
        {
            MainMenuPanel?.SetActive(true);
        }
        AdmobManager.instance?.BannerRequest_AppOpenShow();
        CopyTruckAhead();
        CopyMissionsAhead();
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.WasPressed(Key.Escape))
            HandleEscape();
        if (Fill_fuel_start)
            RefillStep();
        if (CS is not null)
            BoostBarStep();
    }

    private void HandleEscape()
    {
        if (Options is { IsOpen: true })
            Options.Back();
        else if (IsShown(Pause_Panel))
            Pause_Resume();
        else if (IsShown(VehicleSelectionPanel))
        {
            if (MainMenuRegion)
                GarageToMainMenu();
            else
                CloseGarage();
        }
        else if (!IsShown(fuelEndPanel) && !IsShown(loading_advert_panel) && !IsShown(LoadingPanel))
            Quit();
    }

    private static bool IsShown(SceneObject? panel) => panel is { ActiveSelf: true };

    private void BoostBarStep()
    {
        if (BoostImg is null || CS is null)
            return;
        var fill = BoostImg.FillAmount;
        if (GetBoost)
        {
            if (fill > 0.001f)
            {
                BoostImg.FillAmount = fill - 0.13f * Time.DeltaTime;
                CS.SpeedBoosterUp();
            }
            else
            {
                CS.UseExtrnalBoost = false;
            }
        }
        else if (fill < 0.999f)
        {
            BoostImg.FillAmount = fill + 0.13f * Time.DeltaTime;
            CS.SpeedBoosterDown();
        }
    }

    public void Pause_Resume()
    {
        BtnClick();
        if (IsShown(Pause_Panel))
        {
            Runtime.Time.TimeScale = 1f;
            Pause_Panel!.SetActive(false);
            GamePlay?.SetActive(true);
            Sound();
            if (mission_continue)
                ShowMiniMap();
            ResetMainBanners();
        }
        else
        {
            Runtime.Time.TimeScale = 0f;
            Pause_Panel?.SetActive(true);
            GamePlay?.SetActive(false);
            AudioSystem.Of(Runtime).ListenerVolume = 0f;
            HideMiniMap();
            AdmobManager.instance?.ShowInterstitial();
        }
    }

    public void Quit()
    {
        if (IsShown(Quit_Panel))
        {
            Quit_Panel!.SetActive(false);
            Runtime.Time.TimeScale = 1f;
            if (mission_continue)
                ShowMiniMap();
            ResetMainBanners();
        }
        else
        {
            Quit_Panel?.SetActive(true);
            Runtime.Time.TimeScale = 0f;
            HideMiniMap();
        }
        BtnClick();
    }

    public void Quit_Yes()
    {
        BtnClick();
        Runtime.Host.Quit();
    }

    public void SetSound()
    {
        BtnClick();
        // Counted in real time: the pause panel, which holds the game's time, has a sound button too.
        StartSequence(YesSoundAfterTheClick());
    }

    private IEnumerator<Wait> YesSoundAfterTheClick()
    {
        yield return Wait.ForRealSeconds(0.2f);
        YesSound();
    }

    public void YesSound()
    {
        var stored = Runtime.Settings.GetInt(StoredKeys.AudioVolume, 1);
        Runtime.Settings.SetInt(StoredKeys.AudioVolume, stored == 0 ? 1 : 0);
        Sound();
        // A paused game stays silent whatever the setting; resuming applies it.
        if (IsShown(Pause_Panel))
            AudioSystem.Of(Runtime).ListenerVolume = 0f;
    }

    public void Sound()
    {
        var on = Runtime.Settings.GetInt(StoredKeys.AudioVolume, 1) != 0;
        AudioSystem.Of(Runtime).ListenerVolume = on ? 1f : 0f;
        SoundOnPng?.SetActive(on);
        SoundOffPng?.SetActive(!on);
    }

    public void UpdateCash(int amount)
    {
        StoredKeys.Add(Runtime.Settings, StoredKeys.Cash, StoredKeys.CashDefault, amount);
        RefreshCashTexts();
    }

    /// <summary>Both balance texts show the stored balance.</summary>
    internal void RefreshCashTexts()
    {
        var text = NumberTexts.Exactly(Runtime.Settings.GetInt(StoredKeys.Cash, StoredKeys.CashDefault));
        if (CashText is not null)
            CashText.Text = text;
        if (CashTextGamePlay is not null)
            CashTextGamePlay.Text = text;
    }

    public void ShowMiniMap() => SetMiniMapShown(true);

    public void HideMiniMap() => SetMiniMapShown(false);

    private void SetMiniMapShown(bool shown)
    {
        if (MiniMap is { Transform.ChildCount: > 1 })
            MiniMap.Transform.GetChild(1).Object.SetActive(shown);
    }

    public void StartCar()
    {
        var body = Player?.GetComponent<PhysicsBody>();
        if (body is not null)
            body.Constraints = BodyConstraints.None;
    }

    public void StopCar()
    {
        var body = Player?.GetComponent<PhysicsBody>();
        if (body is not null)
            body.Constraints = BodyConstraints.FreezeAll;
    }

    public void Fly()
    {
        CS?.Fly();
        SelectedFly?.SetActive(!SelectedFly.ActiveSelf);
    }

    public void Booster(bool GetBoosted)
    {
        GetBoost = GetBoosted;
        CS?.BoostParticle?.SetActive(GetBoosted);
        CS?.NosEffect(GetBoosted);
    }

    public void BrakeParticleEffect()
    {
        if (IsShown(SelectedFly))
            CS?.BrakeParticle?.SetActive(true);
        // The release is asked for with the wings out too: they are out long before the truck flies,
        // and a brake left clamped on the rear wheels holds a rolling truck for good.
        if (CS?._carController is { } car)
            car.ResetBrakeInput = true;
    }

    public void ResetCar()
    {
        BtnClick();
        if (Player is null)
            return;
        var heading = Player.Transform.EulerAnglesWorld.Y + 10f;
        Player.Transform.EulerAnglesWorld = new Vector3(0f, heading, 0f);
        Player.Transform.Position += Vector3.UnitY;
        var body = Player.GetComponent<PhysicsBody>();
        if (body is not null)
        {
            body.AngularVelocity = Vector3.Zero;
            // Whatever froze the truck, the reset key is the player's way out and sets it free.
            StartCar();
            body.WakeUp();
        }
        // Too slow to fly, the wings fold, so the truck stands on its wheels as a car wherever it
        // is: on a roof, out of every ground zone, it would otherwise stay an aeroplane that cannot drive.
        if (CS is { IsFly: true } && (body?.Velocity.Length() ?? 0f) <= ControlsSwitcher.FlySpeed)
            Fly();
        // Last, so that wings just folded do not count.
        if (body is not null)
            Player.Transform.Position += ResetClearance.Push(PhysicsWorld.Of(Runtime), body, Player.Transform);
    }

    public void ControlsSetting(bool Left)
    {
        LeftControls?.SetActive(Left);
        RightControls?.SetActive(!Left);
        // The fly indicator and the boost button in use are the chosen hand's, showing what the other hand's showed.
        var layout = (Left ? LeftControls : RightControls)?.GetComponent<DrivingLayout>();
        if (layout is null)
            return;
        var (flying, boosting) = (IsShown(SelectedFly), IsShown(BoosterBtn));
        SelectedFly?.SetActive(false);
        BoosterBtn?.SetActive(false);
        SelectedFly = layout.SelectedFly;
        BoosterBtn = layout.BoosterBtn;
        SelectedFly?.SetActive(flying);
        BoosterBtn?.SetActive(boosting);
    }

    /// <summary>True from PLAY to the HUD; a second PLAY in between would spawn again and start a second chain of offers.</summary>
    private bool _playStarting;

    public void Play()
    {
        if (!_playStarting)
            StartSequence(PlayStep());
    }

    private IEnumerator<Wait> PlayStep()
    {
        _playStarting = true;
        BtnClick();
        MainMenuPanel?.SetActive(false);
        LoadingPanel?.SetActive(true);
        CreatePlayer();
        CloseGarage();
        yield return Wait.ForSeconds(2f);
        _playStarting = false;
        LoadingPanel?.SetActive(false);
        // Whatever brought the menu back during the loading (the garage left by its back key), it never shares the screen with the HUD.
        MainMenuPanel?.SetActive(false);
        GamePlay?.SetActive(true);
        StartFuel();
        StartTutorial();
        MainMenuRegion = false;
        AdmobManager.instance?.ShowInterstitial();
        ResetMainBanners();
        UnfreezeManager.Instance?.ShowAllPhysicalObjects();
    }

    public void CreatePlayer()
    {
        if (Player is not null && position_to_creat is not null)
        {
            position_to_creat.Transform.Position = Player.Transform.Position + Vector3.UnitY;
            Destroy(Player);
        }
        var truckNo = Runtime.Settings.GetInt(StoredKeys.PlayerNo, 0);
        if (truckNo < 0 || truckNo >= Player_to_creat.Count)
        {
            // A hand-edited settings file must not leave the player without a truck.
            Runtime.Log.Warning($"Stored truck {truckNo} does not exist; spawning truck 0.");
            truckNo = 0;
        }
        if (Player_to_creat.Count == 0)
            return;
        var spawnAt = position_to_creat?.Transform.Position ?? Vector3.Zero;
        Player = TakeTruckAhead(truckNo, spawnAt) ?? Instantiate(Player_to_creat[truckNo], spawnAt, Quaternion.Identity);
        Player.SetActive(true);
        MainCamera?.GetComponent<RCC_Camera>()?.SetPlayerCar(Player);
        var orbit = MainCamera is { Transform.ChildCount: > 0 } ? MainCamera.Transform.GetChild(0).Object.GetComponent<CamRotateAround>() : null;
        if (orbit is not null)
            orbit.Target = Player;
        var minimap = MiniMap is { Transform.ChildCount: > 0 } ? MiniMap.Transform.GetChild(0).Object.GetComponent<MiniMapCamera>() : null;
        if (minimap is not null)
            minimap.Target = Player;
        CS = Player.GetComponent<ControlsSwitcher>();
        SelectedFly?.SetActive(false);
        CamSwitch?.GetCams();
    }

    public void MusicPlay(AudioClip clip, float volume)
    {
        if (MusicSource is null)
            return;
        MusicSource.Volume = volume;
        MusicSource.Clip = clip;
        MusicSource.Play();
    }

    public void Beep_sound() => PlayOnce(PickupAudio);

    public void BtnClick() => PlayOnce(btn_click);

    internal void PlayRingSound() => PlayOnce(ringSound);

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null)
            Source?.PlayOneShot(clip, 1f);
    }

    public void Black_screen_off() => blackScreen?.SetActive(false);

    public void WarningOff()
    {
        WarningGarage?.SetActive(false);
        WaringGameplay?.SetActive(false);
    }

    public void RateUs()
    {
        Runtime.Settings.SetInt(StoredKeys.review, 5);
        BtnClick();
        Runtime.Host.OpenUrl(StorePageUrl);
    }

    public void MoreGames()
    {
        BtnClick();
        Invoke(nameof(MoreGamesLink), 0.2f);
    }

    public void MoreGamesLink() => Runtime.Host.OpenUrl(DeveloperPageUrl);

    public void LoadInterstitial() => AdmobManager.instance?.RequestInterstitial();

    public void FireBaseEvenetClick(string name) =>
        AdmobManager.instance?.TwoParamAnalyticsFunc("ButtonPressed", "ScreenName", "MainMenu", "ButtonClicked", name);
}
