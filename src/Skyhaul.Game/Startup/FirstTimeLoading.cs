using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Engine.Ui;

namespace Skyhaul.Game.Startup;

/// <summary>
/// The loading screen of a first launch: the bar fills over <see cref="loadingTime"/> seconds while
/// the pictures and their captions follow each other; two seconds after the bar is full the
/// consent screen comes up and this screen goes away. All waits are in scaled time, so a time
/// scale of 0 holds the screen where it is.
/// </summary>
public sealed class FirstTimeLoading : Component
{
    public SceneObject? privacyPolicyCanvas;
    public SceneObject?[] screenshots = [];
    public string[] loadingBarTexts = [];
    public Label? loadingText;
    public Image? loadingBar;
    public float loadingTime = 10f;

    private const float PauseBeforeConsentSeconds = 2f;

    protected override void OnFirstActivation()
    {
        if (loadingBar is not null)
            loadingBar.FillAmount = 0f;
        StartSequence(FillBar());
        StartSequence(ShowPictures());
    }

    private IEnumerator<Wait> FillBar()
    {
        var elapsed = 0f;
        while (elapsed < loadingTime)
        {
            elapsed += Time.DeltaTime;
            if (loadingBar is not null)
                loadingBar.FillAmount = elapsed / loadingTime;
            yield return Wait.NextFrame;
        }
        if (loadingBar is not null)
            loadingBar.FillAmount = 1f;
        StartSequence(Close());
    }

    private IEnumerator<Wait> ShowPictures()
    {
        if (screenshots.Length > 0)
        {
            var delay = loadingTime / screenshots.Length;
            var last = screenshots[^1];
            for (var i = 0; i < screenshots.Length; i++)
            {
                var picture = screenshots[i];
                picture?.SetActive(true);
                // A picture without a caption of its own shows none rather than the one before it.
                if (loadingText is not null)
                    loadingText.Text = i < loadingBarTexts.Length ? loadingBarTexts[i] : "";
                yield return Wait.ForSeconds(delay);
                if (!ReferenceEquals(picture, last))
                    picture?.SetActive(false);
            }
        }
        yield return Wait.ForSeconds(loadingTime);
        Runtime.Log.Info("All objects have been loaded!");
    }

    private IEnumerator<Wait> Close()
    {
        yield return Wait.ForSeconds(PauseBeforeConsentSeconds);
        privacyPolicyCanvas?.SetActive(true);
        Object.Parent?.SetActive(false);
    }
}
