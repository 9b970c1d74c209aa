/*
 * Asks the player for a rating and remembers a good one. ShowTheReview decides whether to open the
 * panel; Stars lights the chosen stars and starts a short sequence that closes it, going on to the
 * store page for four or five stars. The stored rating links the two: once it is above 3, the
 * panel is not offered again.
 */
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Ads;

/// <summary>The in-game rating panel, offered at every second good moment, and the two store links.</summary>
public sealed partial class AdmobManager
{
    public SceneObject? reviewPanel;
    public SceneObject? reviewPaneltext;
    public SceneObject[] starImage = [];
    public bool isKalvio;
    public bool isNorvex;

    // Store pages: configuration rather than code.
    public string MoreGamesLink = "https://store.skyhaul.example/developer/skyhaul";
    public string KalvioDeveloperPage = "https://store.skyhaul.example/developer/kalvio";
    public string NorvexDeveloperPage = "https://store.skyhaul.example/developer/norvex";
    /// <summary>
    /// The application identifier is appended directly, so the value has to end just where the
    /// identifier begins.
    /// </summary>
    public string StoreDetailsPage = "https://store.skyhaul.example/app/";

    [NotCopied] public int reviewCounter;

    public void ShowTheReview()
    {
        reviewCounter++;
        if (reviewCounter < 2)
            return;
        if (Runtime.Settings.GetInt(StoredKeys.ReviewStars, 0) > 3)
            return;
        // Reset before the connection check, so an offline attempt uses up the turn and the next
        // offer needs two more calls.
        reviewCounter = 0;
        if (Runtime.Host.IsInternetReachable)
        {
            reviewPanel?.SetActive(true);
            foreach (var star in starImage)
                star.SetActive(false);
        }
        else
        {
            reviewPanel?.SetActive(false);
        }
    }

    /// <summary>
    /// Ratings of 1 to 3 are not stored, so the panel can be offered again later.
    /// </summary>
    public void Stars(int star)
    {
        reviewPaneltext?.SetActive(true);
        if (star is >= 1 and <= 5)
        {
            // The second bound allows for a panel with fewer star objects than the rating.
            for (var i = 0; i < star && i < starImage.Length; i++)
                starImage[i].SetActive(true);
        }
        if (star is >= 1 and <= 3)
        {
            StartSequence(LowRating());
        }
        else if (star is 4 or 5)
        {
            StartSequence(HighRating());
            Runtime.Settings.SetInt(StoredKeys.ReviewStars, star);
        }
        else if (star > 5)
        {
            Runtime.Settings.SetInt(StoredKeys.ReviewStars, star);
        }
    }

    public void RateUs() => Runtime.Host.OpenUrl(StoreDetailsPage + Runtime.Host.ApplicationIdentifier);

    /// <summary>
    /// The first flag wins when both are set; with neither, the general link is opened.
    /// </summary>
    public void MoreGames() =>
        Runtime.Host.OpenUrl(isKalvio ? KalvioDeveloperPage : isNorvex ? NorvexDeveloperPage : MoreGamesLink);

    /// <summary>The panel's own way out, for a player who would rather not rate now.</summary>
    public void CloseReview() => reviewPanel?.SetActive(false);

    // Both in real time, so that they run while the game is paused.
    private IEnumerator<Wait> LowRating()
    {
        yield return Wait.ForRealSeconds(1f);
        reviewPanel?.SetActive(false);
    }

    private IEnumerator<Wait> HighRating()
    {
        yield return Wait.ForRealSeconds(1f);
        reviewPanel?.SetActive(false);
        RateUs();
    }
}
