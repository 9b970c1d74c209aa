using Raylib_cs;
using Skyhaul.Engine.Host;

namespace Skyhaul.Desktop;

/// <summary>
/// Puts the player's display settings into effect: the window mode, its size within the monitor,
/// vsync and the frame-rate cap. Runs at the top of every frame and acts only on a change, so
/// an option applies the moment it is chosen. F11 goes through here too, and the settings then
/// say what the window became, so the mode the player left it in is the one kept.
/// </summary>
internal sealed class DisplayApplier(DisplaySettings display)
{
    private int _appliedVersion = -1;

    /// <summary>The shortest frame the cap allows, in seconds; 0 without a cap.</summary>
    public double MinimumFrameSeconds { get; private set; } = 1.0 / 60;

    public void ToggleFullscreen()
    {
        display.Mode = display.Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
        display.Changed();
    }

    public void ApplyIfChanged()
    {
        if (display.Version == _appliedVersion)
            return;
        _appliedVersion = display.Version;
        var screen = Raylib.GetCurrentMonitor();
        display.MonitorWidth = Raylib.GetMonitorWidth(screen);
        display.MonitorHeight = Raylib.GetMonitorHeight(screen);
        ApplyMode();
        if (display.Mode == WindowMode.Windowed)
        {
            var (width, height) = FitToMonitor(display.WindowWidth, display.WindowHeight,
                display.MonitorWidth, display.MonitorHeight);
            if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight())
                Raylib.SetWindowSize(width, height);
        }
        if (display.VSync)
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        MinimumFrameSeconds = display.FrameRateCap > 0 ? 1.0 / display.FrameRateCap : 0;
    }

    private void ApplyMode()
    {
        var current = Raylib.IsWindowFullscreen() ? WindowMode.Fullscreen
            : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
            : WindowMode.Windowed;
        if (current == display.Mode)
            return;
        // Each mode is left for the plain window before the next one is entered.
        if (current == WindowMode.Fullscreen)
            Raylib.ToggleFullscreen();
        else if (current == WindowMode.Borderless)
            Raylib.ToggleBorderlessWindowed();
        if (display.Mode == WindowMode.Fullscreen)
        {
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else if (display.Mode == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>A window never larger than the monitor it opens on (a monitor of unknown size takes any).</summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight) =>
        (monitorWidth > 0 ? Math.Min(width, monitorWidth) : width, monitorHeight > 0 ? Math.Min(height, monitorHeight) : height);
}
