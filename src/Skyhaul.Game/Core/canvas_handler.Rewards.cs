using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Engine.Ui;
using Skyhaul.Game.Ads;

namespace Skyhaul.Game.Core;

/// <summary>
/// Free coins for a watched video: 200 coins counted up one stored coin at a time, with the coin
/// flourish beside the balance. Every reward pays its whole 200: rewards that overlap count on in
/// one run, and coins not yet counted when the controller goes (a reload, quitting) are stored then.
/// </summary>
public sealed partial class canvas_handler
{
    public const int CoinsPerReward = 200;
    private const float CoinStepSeconds = 0.01f;

    [NotCopied] public int a;

    // Coins earned and not yet stored; the count-up stores them one by one.
    [NotCopied] private int _coinsOwed;
    private string? _pickupCaption;

    public int CoinsOwed => _coinsOwed;

    public void RewardCoins()
    {
        BtnClick();
        WatchVideoAdForFreeCoinReward();
    }

    public void WatchVideoAdForFreeCoinReward()
    {
        Runtime.Settings.SetInt(StoredKeys.AdForFreeCoin, 1);
        Runtime.Settings.SetInt(StoredKeys.AdForCar, 0);
        AdmobManager.instance?.ShowRewardBasedVideo();
    }

    public void RewardedFuel()
    {
        Runtime.Log.Info("coin addition");
        _coinsOwed += CoinsPerReward;
        StartSequence(OnTheCoin());
        Invoke(nameof(off), 2f);
    }

    public IEnumerator<Wait> OnTheCoin()
    {
        ShowRewardCaption();
        yield return Wait.ForSeconds(0.3f);
        coinGet2?.SetActive(true);
        yield return Wait.ForSeconds(0.3f);
        coinGet3?.SetActive(true);
        // A reward that arrives while a count-up runs joins it rather than restarting it.
        if (IsInvoking(nameof(CoinsAnim)))
            yield break;
        a = 0;
        InvokeRepeating(nameof(CoinsAnim), CoinStepSeconds, CoinStepSeconds);
    }

    public void CoinsAnim()
    {
        if (_coinsOwed <= 0)
        {
            CancelInvoke(nameof(CoinsAnim));
            return;
        }
        a++;
        _coinsOwed--;
        UpdateCash(1);
        if (_coinsOwed == 0)
        {
            Runtime.Log.Info("asad");
            CancelInvoke(nameof(CoinsAnim));
        }
    }

    public void off()
    {
        coinGet?.SetActive(false);
        coinGet2?.SetActive(false);
        coinGet3?.SetActive(false);
        if (_pickupCaption is not null && coinGet2?.GetComponent<Label>() is { } caption)
            caption.Text = _pickupCaption;
        _pickupCaption = null;
    }

    /// <summary>The flourish says what the video paid; the road pick-ups get their own caption back afterwards.</summary>
    private void ShowRewardCaption()
    {
        coinGet?.SetActive(true);
        if (coinGet2?.GetComponent<Label>() is not { } caption)
            return;
        _pickupCaption ??= caption.Text;
        caption.Text = "+" + CoinsPerReward;
    }

    /// <summary>The coins a player earned are never lost to a reload or a quit in the middle of the count-up.</summary>
    private void StoreCoinsOwed()
    {
        if (_coinsOwed <= 0)
            return;
        Runtime.Log.Info($"{_coinsOwed} reward coins not yet counted are stored.");
        UpdateCash(_coinsOwed);
        _coinsOwed = 0;
    }
}
