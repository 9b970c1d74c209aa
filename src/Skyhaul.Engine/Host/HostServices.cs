namespace Skyhaul.Engine.Host;

/// <summary>What the game asks of the application around it: screen, URLs, network, identity, quitting.</summary>
public sealed class HostServices
{
    public const int NeverSleep = -1;
    public const string DefaultApplicationIdentifier = "com.skyhaul.game";

    private readonly UrlOpener _urls;

    public HostServices(UrlOpener urls, string persistentDataPath)
    {
        _urls = urls;
        PersistentDataPath = persistentDataPath;
    }

    /// <summary>The window's size in pixels; a headless host keeps its configured size.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The window the player asked for; a window backend applies it.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>Dots per inch of the screen the window is on; the desktop backend measures it.</summary>
    public float ScreenDpi { get; set; } = 96f;

    /// <summary>Seconds before the display may sleep, or <see cref="NeverSleep"/>.</summary>
    public int SleepTimeout { get; set; } = NeverSleep;

    public string ApplicationIdentifier { get; set; } = DefaultApplicationIdentifier;

    /// <summary>A folder the game may fill as it likes; nothing else lives in it.</summary>
    public string PersistentDataPath { get; }

    /// <summary>Set by tests and by the command line; otherwise the network interfaces decide.</summary>
    public bool? InternetReachableOverride { get; set; }

    public bool IsInternetReachable =>
        InternetReachableOverride ?? System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    public bool HasFocus { get; private set; } = true;

    public event Action<bool>? FocusChanged;

    // A quit may come from a signal handler's thread; the frame loop must see it on its next frame.
    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    public bool OpenUrl(string url) => _urls.Open(url);

    public void Quit() => _quitRequested = true;

    public void ReportFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
            return;
        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
    }
}
