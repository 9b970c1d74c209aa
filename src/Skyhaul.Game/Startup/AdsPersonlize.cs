using Skyhaul.Engine.Scene;
using Skyhaul.Game.Core;

namespace Skyhaul.Game.Startup;

/// <summary>
/// The consent screen about advertising: personalised or non-personalised ads (non-personalised
/// unless the player picks the other), the preferences sub-panel, the privacy policy, and
/// Continue, which stores the choice and that the screen was passed, then loads the gameplay
/// scene. Once passed, the screen hides itself at once at every later start.
/// </summary>
public sealed class AdsPersonlize : Component
{
    public bool IsThisKalvio;
    public SceneObject? AdPanel;
    public SceneObject? Personlisedbar;
    public SceneObject? Unpersonlisedbar;
    public SceneObject? AcceptText;
    public SceneObject? DeclineText;
    public SceneObject? newSetPanel;
    [NotCopied] public int npaTempValue = 1;

    // One privacy policy per publishing label; configuration rather than code.
    public string FirstLabelPrivacyPolicyUrl = "https://www.skyhaul.example/privacy";
    public string SecondLabelPrivacyPolicyUrl = "https://studio.skyhaul.example/privacy";

    private const float LinkDelaySeconds = 0.2f;

    protected override void OnFirstActivation()
    {
        if (Runtime.Settings.GetInt(StoredKeys.PolicyCheck, 0) != 0)
            Object.SetActive(false);
        AdPanel?.SetActive(true);
    }

    public void PersonalisedadsSet()
    {
        Unpersonlisedbar?.SetActive(false);
        Personlisedbar?.SetActive(true);
        AcceptText?.SetActive(true);
        DeclineText?.SetActive(false);
        npaTempValue = 0;
    }

    public void UnPersonalisedadsSet()
    {
        Unpersonlisedbar?.SetActive(true);
        Personlisedbar?.SetActive(false);
        AcceptText?.SetActive(false);
        DeclineText?.SetActive(true);
        npaTempValue = 1;
    }

    public void ManagePrefrences()
    {
        if (newSetPanel is null)
            return;
        newSetPanel.SetActive(!newSetPanel.ActiveInScene);
    }

    public void OnClickPrivacyPolicy() => Invoke(nameof(OnClickIt), LinkDelaySeconds);

    public void OnClickIt() =>
        Runtime.Host.OpenUrl(IsThisKalvio ? FirstLabelPrivacyPolicyUrl : SecondLabelPrivacyPolicyUrl);

    public void Continue()
    {
        var settings = Runtime.Settings;
        settings.SetInt(StoredKeys.npa, npaTempValue);
        Object.SetActive(false);
        settings.SetInt(StoredKeys.PolicyCheck, 1);
        settings.SetInt(StoredKeys.yesprivacy, 1);
        LoadNextScene();
        settings.SetInt(StoredKeys.review, settings.GetInt(StoredKeys.review, 0) + 1);
    }

    public void LoadNextScene() => Runtime.Scenes.LoadScene(GameScenes.GameplayScene);
}
