/*
 * Holds one interstitial per tier and shows the lowest-numbered one that is ready.
 * RequestInterstitial empties the tier that intersNo names and starts a load; the result comes
 * back through OnMain to OnInterstitialLoaded, which fills the slot and attaches the handlers.
 * ShowInterstitial starts Wait_advert, which raises the cover, shows the ad and later requests the
 * same tier again. When no tier is ready, ShowInterstitial only requests a load and shows nothing.
 */
using Skyhaul.Engine.Timing;
using Skyhaul.Sdk.Ads;

namespace Skyhaul.Game.Ads;

/// <summary>Interstitials: three tiers preloaded, the first ready one shown behind a cover panel at a break in play.</summary>
public sealed partial class AdmobManager
{
    [Engine.Scene.NotCopied] public InterstitialAd? interstitial0;
    [Engine.Scene.NotCopied] public InterstitialAd? interstitial1;
    [Engine.Scene.NotCopied] public InterstitialAd? interstitial2;

    public void RequestInterstitial()
    {
        // Copied to a local because the load callback runs later, when intersNo may already name
        // another tier.
        var tier = intersNo;
        if (tier is < 0 or > 2)
            return;
        Runtime.Log.Info("<color=red>Request: </color> " + tier);
        // The slot is emptied before the load starts, so ShowInterstitial passes over this tier
        // until a new ad arrives.
        if (Interstitial(tier) is { } old)
        {
            old.Destroy();
            SetInterstitial(tier, null);
        }
        _network.LoadInterstitial(InterstitialUnit(tier), CreateAdRequest(), (ad, error) => OnMain(() => OnInterstitialLoaded(tier, ad, error)));
    }

    /// <summary>
    /// With tier 0 empty and tiers 1 and 2 ready, tier 1 is shown. The sequence waits before
    /// showing the ad, so this method returns before the ad appears.
    /// </summary>
    public void ShowInterstitial()
    {
        for (var tier = 0; tier < 3; tier++)
        {
            if (Interstitial(tier) is { } ad && ad.CanShowAd())
            {
                StartSequence(Wait_advert(tier));
                Runtime.Log.Info("<color=red>Show: </color> " + tier);
                return;
            }
        }
        RequestInterstitial();
    }

    public IEnumerator<Wait> Wait_advert0() => Wait_advert(0);

    public IEnumerator<Wait> Wait_advert1() => Wait_advert(1);

    public IEnumerator<Wait> Wait_advert2() => Wait_advert(2);

    /// <summary>In real time, so that it runs over the pause panel.</summary>
    private IEnumerator<Wait> Wait_advert(int tier)
    {
        // The steps in real time: cover up at 0 seconds, ad at 2, cover down at 3, new request at
        // 5.
        loadingAdvertPanel?.SetActive(true);
        yield return Wait.ForRealSeconds(2f);
        // The tier may have been replaced meanwhile; then the show fails and the sequence goes on.
        if (Interstitial(tier) is { } ad && ad.CanShowAd())
            ad.Show();
        else
            PrintStatus("Interstitial ad failed to show with error: the ad of tier " + tier + " is no longer loaded.");
        yield return Wait.ForRealSeconds(1f);
        loadingAdvertPanel?.SetActive(false);
        yield return Wait.ForRealSeconds(2f);
        // RequestInterstitial takes its tier from intersNo, so the tier just used has to be
        // written there first.
        intersNo = tier;
        RequestInterstitial();
    }

    /// <summary>
    /// A failed load leaves the slot as it is and schedules no retry; the tier is filled only by a
    /// later request.
    /// </summary>
    private void OnInterstitialLoaded(int tier, InterstitialAd? ad, AdError? error)
    {
        if (error is not null)
        {
            PrintStatus("Interstitial ad failed to load with error: " + error.GetMessage());
            return;
        }
        if (ad is null)
        {
            PrintStatus("Interstitial ad failed to load.");
            return;
        }
        PrintStatus("Interstitial ad loaded.");
        // Two loads for one tier can overlap, and the later result then finds the earlier ad in
        // the slot. That ad is destroyed before its reference is overwritten; the comparison keeps
        // the new ad from being destroyed if it is already there.
        if (Interstitial(tier) is { } replaced && replaced != ad)
            replaced.Destroy();
        SetInterstitial(tier, ad);
        ad.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            PrintStatus("Interstitial ad opening.");
            OnAdOpeningEvent.Invoke();
        });
        ad.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            PrintStatus("Interstitial ad closed.");
            OnAdClosedEvent.Invoke();
        });
        ad.OnAdImpressionRecorded += () => OnMain(() => PrintStatus("Interstitial ad recorded an impression."));
        ad.OnAdClicked += () => OnMain(() => PrintStatus("Interstitial ad recorded a click."));
        ad.OnAdFullScreenContentFailed += failure => OnMain(() => PrintStatus("Interstitial ad failed to show with error: " + failure.GetMessage()));
        ad.OnAdPaid += value => OnMain(() => PrintStatus(PaidLine("Interstitial ad received a paid event.", value)));
    }

    private InterstitialAd? Interstitial(int tier) => tier switch
    {
        0 => interstitial0,
        1 => interstitial1,
        _ => interstitial2,
    };

    private void SetInterstitial(int tier, InterstitialAd? ad)
    {
        switch (tier)
        {
            case 0:
                interstitial0 = ad;
                break;
            case 1:
                interstitial1 = ad;
                break;
            default:
                interstitial2 = ad;
                break;
        }
    }

    private string InterstitialUnit(int tier) => tier switch
    {
        0 => ANDROID_InterstitialId0,
        1 => ANDROID_InterstitialId1,
        _ => ANDROID_InterstitialId2,
    };
}
