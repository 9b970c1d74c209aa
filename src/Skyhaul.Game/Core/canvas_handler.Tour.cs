using Skyhaul.Game.Startup;

namespace Skyhaul.Game.Core;

/// <summary>The guided tour on a new player's first drive, and the first mission offer after it.</summary>
public sealed partial class canvas_handler
{
    private const float FirstOfferSeconds = 10f;
    private const float FirstOfferAfterTourSeconds = 45f;

    public Tutorial? _tutorial;

    public void StartTutorial()
    {
        var settings = Runtime.Settings;
        if (settings.GetInt(StoredKeys.Tutorial, 0) != 0)
        {
            Invoke(nameof(RandomMission), FirstOfferSeconds);
            _tutorial?.Object.SetActive(false);
            return;
        }
        Invoke(nameof(RandomMission), FirstOfferAfterTourSeconds);
        _tutorial?.Object.SetActive(true);
        _tutorial?.StartTutorial();
        // Stored at once, so a tour cut short by quitting is not shown again.
        settings.SetInt(StoredKeys.Tutorial, 1);
    }
}
