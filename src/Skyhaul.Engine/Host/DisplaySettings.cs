namespace Skyhaul.Engine.Host;

public enum WindowMode
{
    Windowed,
    Fullscreen,
    Borderless,
}

/// <summary>
/// How the player wants the window and its drawing: the game sets these, a window backend applies them as they
/// change and reports back the mode it ended in (F11 switches it too). A headless run keeps them
/// and applies nothing.
/// </summary>
public sealed class DisplaySettings
{
    public const float MinimumUiScale = 0.6f;
    // Canvases already fill the window as far as their layout fits; larger would push panels off screen.
    public const float MaximumUiScale = 1f;

    private float _uiScale = 1f;

    /// <summary>The size of the monitor the window is on, as the window reports it; 0 when unknown.</summary>
    public int MonitorWidth { get; set; }
    public int MonitorHeight { get; set; }

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public WindowMode Mode { get; set; } = WindowMode.Windowed;
    public bool VSync { get; set; } = true;

    /// <summary>Frames a second at most; 0 is no cap.</summary>
    public int FrameRateCap { get; set; } = 60;

    /// <summary>Shrinks every canvas around its anchors, for a large screen where the interface would be too big.</summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, MinimumUiScale, MaximumUiScale) : 1f;
    }

    /// <summary>Scales every camera's drawing distances; the far plane stays where it is.</summary>
    public float DrawDistanceScale { get; set; } = 1f;

    public bool Fog { get; set; } = true;

    /// <summary>The ground shadows under the vehicles.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The share, 0..1, of the particles that emitters send out.</summary>
    public float ParticleAmount { get; set; } = 1f;

    /// <summary>Bumped on every change, so a backend applies each change once.</summary>
    public int Version { get; private set; }

    /// <summary>Raised by <see cref="Changed"/>, so whoever keeps the settings can save them.</summary>
    public event Action? ChangedEvent;

    /// <summary>Says that a setting changed: the window applies it on its next frame.</summary>
    public void Changed()
    {
        Version++;
        ChangedEvent?.Invoke();
    }
}
