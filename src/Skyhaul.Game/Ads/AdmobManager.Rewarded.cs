/*
 * Loads rewarded ads, shows the first one that is ready and pays the reward once the network
 * reports it earned. RequestRewardedVideo loads the tier that rewardBasedVideoNo names, and the
 * result reaches OnRewardedLoaded through OnMain. ShowRewardBasedVideo tries the three tiers, then
 * the rewarded interstitial, and otherwise only starts new loads. The earned callback leads
 * through OnUserEarnedReward to GiveReward, which picks the reward from stored flags, so the right
 * flag has to be set before that callback arrives.
 */
using System.Globalization;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Core;
using Skyhaul.Sdk.Ads;

namespace Skyhaul.Game.Ads;

/// <summary>
/// Rewarded videos in three tiers and the rewarded interstitial, and the reward they pay: the
/// offer pressed last wrote the stored flags that say which. Their lines go to the log only.
/// </summary>
public sealed partial class AdmobManager
{
    /// <summary>
    /// A key that WatchAdPanelFunc compares its argument with, not a text for the player.
    /// </summary>
    public const string EarnCoinsText = "EarnCoinsText";

    public SceneObject? watchAdPanel;
    public Label? watchAdPanelText;

    [Engine.Scene.NotCopied] public RewardedAd? rewardedAd0;
    [Engine.Scene.NotCopied] public RewardedAd? rewardedAd1;
    [Engine.Scene.NotCopied] public RewardedAd? rewardedAd2;
    [Engine.Scene.NotCopied] public RewardedInterstitialAd? rewardedInterstitialAd0;
    /// <summary>
    /// The unit of the latest request. Rewarded videos and rewarded interstitials both overwrite
    /// it, so it does not tell which ad is being shown.
    /// </summary>
    [Engine.Scene.NotCopied] public string adUnitId = "";

    public void RequestRewardedVideo()
    {
        Runtime.Log.Info("Request Reward");
        // The local fixes the tier for the callback, since ShowRewardBasedVideo can change
        // rewardBasedVideoNo while a load is under way.
        var tier = rewardBasedVideoNo;
        if (tier is < 0 or > 2)
            return;
        Runtime.Log.Info("<color=red>Rewarded Video Request: </color> " + tier);
        adUnitId = testAds ? AdNetwork.TestUnits.Rewarded : RewardedUnit(tier);
        if (Rewarded(tier) is { } old)
        {
            old.Destroy();
            SetRewarded(tier, null);
        }
        _network.LoadRewarded(adUnitId, CreateAdRequest(), (ad, error) => OnMain(() => OnRewardedLoaded(tier, ad, error)));
    }

    /// <summary>
    /// There is a single slot here and no tier. It is emptied before the load, so it stays null
    /// until the new ad arrives.
    /// </summary>
    public void RequestRewardedInterstitialVideo()
    {
        adUnitId = ANDROID_RewardedInterstitialId0;
        if (rewardedInterstitialAd0 is { } old)
        {
            old.Destroy();
            rewardedInterstitialAd0 = null;
        }
        Runtime.Log.Info("Loading the rewarded ad.");
        _network.LoadRewardedInterstitial(adUnitId, CreateAdRequest(), (ad, error) => OnMain(() => OnRewardedInterstitialLoaded(ad, error)));
    }

    /// <summary>
    /// Does nothing offline, even when an ad is already loaded. Online the lowest ready tier wins:
    /// with tier 0 empty and tiers 1 and 2 ready, tier 1 is shown.
    /// </summary>
    public void ShowRewardBasedVideo()
    {
        if (!Runtime.Host.IsInternetReachable)
            return;
        for (var tier = 0; tier < 3; tier++)
        {
            if (Rewarded(tier) is { } ad && ad.CanShowAd())
            {
                // RequestRewardedVideo takes its tier from this field, so later reloads go to the
                // tier that was used rather than the one requested last.
                rewardBasedVideoNo = tier;
                ad.Show(OnUserEarnedReward);
                RequestRewardedVideo();
                Runtime.Log.Info("<color=red>Rewarded Video Show: </color> " + tier);
                return;
            }
        }
        // Reached only when none of the three tiers can show an ad. The reward callback is the
        // same, so the payout does not depend on the kind of ad.
        if (rewardedInterstitialAd0 is { } fallback && fallback.CanShowAd())
        {
            fallback.Show(OnUserEarnedReward);
            return;
        }
        // Nothing is ready, so both kinds are requested and this call shows nothing. A loaded ad
        // does not open by itself; the player has to ask again.
        RequestRewardedInterstitialVideo();
        RequestRewardedVideo();
    }

    public void WatchAd() => ShowRewardBasedVideo();

    /// <summary>
    /// Only a match with EarnCoinsText changes the label; for another value the panel opens with
    /// the text it already had.
    /// </summary>
    public void WatchAdPanelFunc(string textContenet)
    {
        if (textContenet == EarnCoinsText && watchAdPanelText is not null)
            watchAdPanelText.Text = "Watch ad to earn 500 coins";
        watchAdPanel?.SetActive(true);
    }

    public void AllRewardsOnWatchingRewardedAds() => GiveReward();

    /// <summary>
    /// The car flag is checked first and wins when both flags are 1. With neither set, or with no
    /// canvas_handler instance, nothing is paid and no error is raised.
    /// </summary>
    public void GiveReward()
    {
        var settings = Runtime.Settings;
        if (settings.GetInt(StoredKeys.AdForCar, 0) == 1)
            canvas_handler.instance?.RewardForCar();
        else if (settings.GetInt(StoredKeys.AdForFreeCoin, 0) == 1)
            canvas_handler.instance?.RewardedFuel();
    }

    /// <summary>Raised by the network on its own thread, for whichever rewarded ad was shown.</summary>
    private void OnUserEarnedReward(Reward reward) => OnMain(() =>
    {
        // The invariant culture keeps the number format of the log line the same whatever the
        // device's language.
        Runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
        AllRewardsOnWatchingRewardedAds();
    });

    /// <summary>
    /// An error and a null ad without an error both count as failure, and both return before the
    /// slot or the handlers are touched.
    /// </summary>
    private void OnRewardedLoaded(int tier, RewardedAd? ad, AdError? error)
    {
        var log = Runtime.Log;
        if (error is not null)
        {
            log.Info("Rewarded ad failed to load with error: " + error.GetMessage());
            return;
        }
        if (ad is null)
        {
            log.Info("Rewarded ad failed to load.");
            return;
        }
        log.Info("Rewarded ad loaded.");
        // When two loads for the tier overlap, the later result replaces the earlier ad, which is
        // destroyed first.
        if (Rewarded(tier) is { } replaced && replaced != ad)
            replaced.Destroy();
        SetRewarded(tier, ad);
        ad.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            log.Info("Rewarded ad opening.");
            OnAdOpeningEvent.Invoke();
        });
        ad.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            log.Info("Rewarded ad closed.");
            OnAdClosedEvent.Invoke();
            // The tier is read from rewardBasedVideoNo at this moment, so it need not be the tier
            // that this ad was loaded for.
            RequestRewardedVideo();
        });
        ad.OnAdImpressionRecorded += () => OnMain(() => log.Info("Rewarded ad recorded an impression."));
        ad.OnAdClicked += () => OnMain(() => log.Info("Rewarded ad recorded a click."));
        ad.OnAdFullScreenContentFailed += failure => OnMain(() => log.Info("Rewarded ad failed to show with error: " + failure.GetMessage()));
        ad.OnAdPaid += value => OnMain(() => log.Info(PaidLine("Rewarded ad received a paid event.", value)));
    }

    /// <summary>
    /// Follows the same steps as OnRewardedLoaded with one slot instead of three; closing the ad
    /// requests another rewarded interstitial, not a video.
    /// </summary>
    private void OnRewardedInterstitialLoaded(RewardedInterstitialAd? ad, AdError? error)
    {
        var log = Runtime.Log;
        if (error is not null)
        {
            log.Info("Rewarded intersitial ad failed to load with error: " + error.GetMessage());
            return;
        }
        if (ad is null)
        {
            log.Info("Rewarded intersitial ad failed to load.");
            return;
        }
        log.Info("Rewarded interstitial ad loaded.");
        if (rewardedInterstitialAd0 is { } replaced && replaced != ad)
            replaced.Destroy();
        rewardedInterstitialAd0 = ad;
        ad.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            log.Info("Rewarded intersitial ad opening.");
            OnAdOpeningEvent.Invoke();
        });
        ad.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            log.Info("Rewarded intersitial ad closed.");
            OnAdClosedEvent.Invoke();
            RequestRewardedInterstitialVideo();
        });
        ad.OnAdImpressionRecorded += () => OnMain(() => log.Info("Rewarded intersitial ad recorded an impression."));
        ad.OnAdClicked += () => OnMain(() => log.Info("Rewarded intersitial ad recorded a click."));
        ad.OnAdFullScreenContentFailed += failure => OnMain(() => log.Info("Rewarded intersitial ad failed to show with error: " + failure.GetMessage()));
        ad.OnAdPaid += value => OnMain(() => log.Info(PaidLine("Rewarded intersitial ad received a paid event.", value)));
    }

    private RewardedAd? Rewarded(int tier) => tier switch
    {
        0 => rewardedAd0,
        1 => rewardedAd1,
        _ => rewardedAd2,
    };

    /// <summary>
    /// Numbers other than 0 and 1 go to the last slot, so the tier has to be within 0 to 2 before
    /// it gets here. The old ad is not destroyed; callers do that first.
    /// </summary>
    private void SetRewarded(int tier, RewardedAd? ad)
    {
        switch (tier)
        {
            case 0:
                rewardedAd0 = ad;
                break;
            case 1:
                rewardedAd1 = ad;
                break;
            default:
                rewardedAd2 = ad;
                break;
        }
    }

    private string RewardedUnit(int tier) => tier switch
    {
        0 => ANDROID_RewardedIdMy0,
        1 => ANDROID_RewardedIdMy1,
        _ => ANDROID_RewardedIdMy2,
    };
}
