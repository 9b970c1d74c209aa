namespace Skyhaul.Desktop;

/// <summary>How the window opens and how long a run lasts.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Draw this many frames, then exit; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>With <see cref="Frames"/>: the PNG the last frame is saved to.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Game time every frame advances, whatever it took; null advances by the time measured.</summary>
    public double? FixedFrameSeconds { get; init; }

    /// <summary>Print frame-time statistics at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Where F12 saves screenshots.</summary>
    public string ScreenshotDirectory { get; init; } = ".";

    /// <summary>The window's icon in the title bar and task switcher; none leaves the desktop's default.</summary>
    public Engine.Ui.Picture? Icon { get; init; }

    public const int FrameRateCap = 60;
}
