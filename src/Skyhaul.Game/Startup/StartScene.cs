using Skyhaul.Engine.Scene;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Startup;

/// <summary>
/// The start scene's own component. Once the consent screen has been passed it either asks for a
/// star rating (on the launch at which the stored <c>review</c> counter is 1) or moves on to the
/// gameplay scene after 2 s, counting the launch. Before that it stays idle: the consent screen
/// moves the game on by itself. A low rating brings the prompt back two launches later; a high
/// rating opens the store page and, like closing the prompt, ends it for good.
/// </summary>
public sealed class StartScene : Component
{
    public SceneObject? LoadingPanel;
    public SceneObject? starPanel;
    public SceneObject? thankyouPanel;
    public SceneObject?[] starImage = new SceneObject?[StarCount];
    [NotCopied] public int startcOUNT;

    /// <summary>This game's page in the store; configuration rather than code.</summary>
    public string StorePageUrl = StorePages.Game;

    public const int StarCount = 5;
    private const int ReviewAsksNow = 1;
    private const int ReviewNeverAgain = 5;
    private const float MoveOnSeconds = 2f;
    private const float LowRatingSeconds = 0.5f;
    private const float HighRatingSeconds = 1f;
    private const float ThanksSeconds = 1f;

    protected override void OnFirstActivation()
    {
        var settings = Runtime.Settings;
        if (settings.GetInt(StoredKeys.review, 0) == ReviewAsksNow)
        {
            starPanel?.SetActive(true);
            Runtime.Log.Info("is this calling two");
            foreach (var star in starImage)
                star?.SetActive(false);
        }
        else if (settings.GetInt(StoredKeys.yesprivacy, 0) == 1)
        {
            settings.SetInt(StoredKeys.review, settings.GetInt(StoredKeys.review, 0) + 1);
            Invoke(nameof(LoadNextScene), MoveOnSeconds);
        }
    }

    public void Stars(int star)
    {
        startcOUNT = star;
        if (star is < 1 or > StarCount)
            return;
        for (var i = 0; i < star; i++)
            starImage[i]?.SetActive(true);
        if (star <= 3)
            Invoke(nameof(CancelRate), LowRatingSeconds);
        else
            Invoke(nameof(OkThanks), HighRatingSeconds);
    }

    public void CancelRate()
    {
        starPanel?.SetActive(false);
        thankyouPanel?.SetActive(true);
        Invoke(nameof(OffThanks), ThanksSeconds);
        Runtime.Settings.SetInt(StoredKeys.review, 0);
        LoadingPanel?.SetActive(false);
        Invoke(nameof(LoadNextScene), MoveOnSeconds);
    }

    public void OffThanks() => thankyouPanel?.SetActive(false);

    public void OkThanks()
    {
        starPanel?.SetActive(false);
        if (startcOUNT > 3)
            callForReview();
        thankyouPanel?.SetActive(false);
    }

    public void callForReview()
    {
        Runtime.Log.Info("asaddd");
        LoadingPanel?.SetActive(false);
        Invoke(nameof(LoadNextScene), MoveOnSeconds);
        Runtime.Settings.SetInt(StoredKeys.review, ReviewNeverAgain);
        RateUs();
    }

    public void RateUs() => Runtime.Host.OpenUrl(StorePageUrl);

    public void LoadNextScene() => Runtime.Scenes.LoadScene(GameScenes.GameplayScene);

    public void OffStar_Panel()
    {
        starPanel?.SetActive(false);
        Runtime.Settings.SetInt(StoredKeys.review, ReviewNeverAgain);
    }

    public void RatePanel()
    {
        starPanel?.SetActive(false);
        thankyouPanel?.SetActive(true);
    }
}
