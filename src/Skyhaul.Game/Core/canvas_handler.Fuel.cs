/*
 * Burns the tank while the player drives outside missions, one tick a second, and refills it once
 * it is dry. A tick lowers a whole-number count, which decides when the tank is empty, and a
 * gauge, which shows the level and brings up the warning. When the count is spent, the truck and
 * HUD stop, a panel opens a second later and the gauge climbs back; the panel's button then starts
 * a new count. Accepting a mission cancels the tick, and continuing after it schedules the tick
 * again.
 */
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Ads;
using Skyhaul.Game.Cameras;
using Skyhaul.Game.Hud;

namespace Skyhaul.Game.Core;

/// <summary>The tank that burns outside missions, its warning, and the out-of-fuel refill.</summary>
public sealed partial class canvas_handler
{
    private const int FullTankTicks = 120;
    /// <summary>
    /// 120 ticks of 0.0084 make 1.008, so the gauge is just used up by the last tick. Change this
    /// together with FullTankTicks, or gauge and count drift apart.
    /// </summary>
    private const float FuelPerTick = 0.0084f;
    /// <summary>
    /// Reached on tick 102, where 1 - 102 × 0.0084 = 0.1432, leaving 18 ticks to drive.
    /// </summary>
    private const float WarningLevel = 0.15f;
    private const float RefillSeconds = 5f;

    /// <summary>Edges that keep the percentage readable on a dark panel: a dark one round light or red text, a light one round black.</summary>
    public static readonly Color32 DarkTextEdge = new(0, 0, 0, 220);
    public static readonly Color32 LightTextEdge = new(244, 246, 250, 235);

    public SceneObject? fuelEndPanel;
    public SceneObject? FuelPanel1;
    public SceneObject? FuelPanel2;
    public SceneObject? fuelImage;
    public SceneObject? VideoIconFor2xFuel;
    public Image? fill_Image;
    public Image? fill_img_on_panel;
    public Image? extraFuelFillImg;
    public Label? percentageText;
    public Label? percentagetextBar;
    [NotCopied] public int CountForFuel;
    public bool ExtraFueling;
    [NotCopied] public bool Fill_fuel_start;

    public void StartFuel()
    {
        if (fill_Image is not null)
            fill_Image.FillAmount = 1f;
        CountForFuel = FullTankTicks;
        FuelPanel1?.SetActive(true);
        FuelPanel2?.SetActive(true);
        InvokeRepeating(nameof(Timer_Start), 1f, 1f);
    }

    /// <summary>
    /// Count and gauge keep their values, so a tank stopped with 70 ticks left goes on from 70
    /// after RestoreFueling; only StartFuel fills it.
    /// </summary>
    public void StopFuel()
    {
        FuelPanel1?.SetActive(false);
        FuelPanel2?.SetActive(false);
        CancelInvoke(nameof(Timer_Start));
    }

    public void RestoreFueling()
    {
        FuelPanel1?.SetActive(true);
        FuelPanel2?.SetActive(true);
        InvokeRepeating(nameof(Timer_Start), 1f, 1f);
    }

    public void Timer_Start()
    {
        // The schedule keeps running while the HUD is hidden, but such a tick burns nothing.
        if (GamePlay is not { ActiveSelf: true })
            return;
        // Extra fuel burns first, on the same count, while the main gauge stands still. The tick
        // that finds the count at 0 burns nothing: it resets the count to 120 for the main tank,
        // which starts on the next tick.
        if (ExtraFueling)
        {
            if (CountForFuel > 0)
            {
                CountForFuel--;
                if (extraFuelFillImg is not null)
                    extraFuelFillImg.FillAmount -= FuelPerTick;
                return;
            }
            ExtraFueling = false;
            if (extraFuelFillImg is not null)
                extraFuelFillImg.FillAmount = 0f;
            VideoIconFor2xFuel?.SetActive(true);
            CountForFuel = FullTankTicks;
            return;
        }
        if (CountForFuel > 0)
        {
            CountForFuel--;
            var level = 0f;
            if (fill_Image is not null)
            {
                fill_Image.FillAmount -= FuelPerTick;
                level = fill_Image.FillAmount;
            }
            if (percentageText is not null)
                percentageText.Text = NumberTexts.Percent(level);
            if (level <= WarningLevel)
            {
                fuelImage?.SetActive(true);
                TintPercentage(new Color32(255, 0, 0), DarkTextEdge);
            }
            return;
        }
        // The tick that takes the count from 1 to 0 returns above, so the tank runs dry one second
        // later.
        RunDry();
    }

    private void RunDry()
    {
        SetFollowCamera(false);
        CancelInvoke(nameof(Timer_Start));
        StopCar();
        if (fill_Image is not null)
            fill_Image.FillAmount = 0f;
        TintPercentage(new Color32(0, 0, 0), LightTextEdge);
        if (fill_img_on_panel is not null)
            fill_img_on_panel.FillAmount = 0f;
        fuelImage?.SetActive(false);
        GamePlay?.SetActive(false);
        Invoke(nameof(LaterOff), 1f);
        AdmobManager.instance?.ShowInterstitial();
    }

    public void LaterOff()
    {
        ContinueButtonOfFuelPanel?.SetActive(false);
        fuelEndPanel?.SetActive(true);
        Fill_fuel_start = true;
    }

    /// <summary>
    /// Found by position, as the panel's second child, so reordering the children would hide or
    /// show another object.
    /// </summary>
    private SceneObject? ContinueButtonOfFuelPanel =>
        fuelEndPanel is { Transform.ChildCount: > 1 } ? fuelEndPanel.Transform.GetChild(1).Object : null;

    /// <summary>One frame of the refill: the gauge fills in five seconds of play time.</summary>
    private void RefillStep()
    {
        // Without a gauge the level could never reach 1 and the continue button would stay hidden,
        // so the refill ends at once.
        if (fill_Image is null)
        {
            fillfuelComplete();
            return;
        }
        fill_Image.FillAmount += Time.DeltaTime / RefillSeconds;
        var level = fill_Image.FillAmount;
        if (fill_img_on_panel is not null)
            fill_img_on_panel.FillAmount = level;
        if (percentagetextBar is not null)
            percentagetextBar.Text = NumberTexts.Percent(level);
        if (percentageText is not null)
            percentageText.Text = NumberTexts.Percent(level);
        if (level == 1f)
            fillfuelComplete();
    }

    public void fillfuelComplete()
    {
        ContinueButtonOfFuelPanel?.SetActive(true);
        Fill_fuel_start = false;
        PlayOnce(Bleep);
    }

    /// <summary>
    /// Undoes what RunDry switched off: camera, truck, HUD and the cancelled tick.
    /// </summary>
    public void OnClickFuelFill()
    {
        BtnClick();
        SetFollowCamera(true);
        StartCar();
        GamePlay?.SetActive(true);
        fuelEndPanel?.SetActive(false);
        CountForFuel = FullTankTicks;
        InvokeRepeating(nameof(Timer_Start), 1f, 1f);
        ResetMainBanners();
    }

    private void TintPercentage(Color32 text, Color32 edge)
    {
        if (percentageText is null)
            return;
        percentageText.Color = text;
        percentageText.OutlineColor = edge;
    }

    private void SetFollowCamera(bool enabled)
    {
        var follow = MainCamera?.GetComponent<RCC_Camera>();
        if (follow is not null)
            follow.Enabled = enabled;
    }
}
