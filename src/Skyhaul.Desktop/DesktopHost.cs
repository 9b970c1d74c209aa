using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Skyhaul.Engine.Input;
using Skyhaul.Desktop.Audio;
using Skyhaul.Desktop.Input;
using Skyhaul.Desktop.Particles;
using Skyhaul.Desktop.Rendering;
using Skyhaul.Desktop.Ui;
using Skyhaul.Engine;
using Skyhaul.Engine.Audio;
using Skyhaul.Engine.Host;

namespace Skyhaul.Desktop;

/// <summary>
/// Runs the engine in a native window: real frame times, window size and focus reported to the
/// host services, the scene drawn every frame, F11 for full screen and F12 for a screenshot.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private const double FallbackFrameSeconds = 1.0 / DesktopOptions.FrameRateCap;

    private readonly Runtime _runtime;
    private readonly DesktopOptions _options;
    // Only with --stats: kept for every frame, the times would grow with a long session.
    private readonly FrameStats? _stats;
    private readonly FrameAllocations? _allocations;
    private readonly ParticleLayer _particles;
    private readonly UiLayer _ui;
    private readonly StrayCaptureFolder _strayCaptures;
    private readonly DisplayApplier _display;
    private bool _screenshotRequested;
    private bool _closed;

    private DesktopHost(Runtime runtime, DesktopOptions options, StrayCaptureFolder strayCaptures)
    {
        _runtime = runtime;
        _options = options;
        _strayCaptures = strayCaptures;
        if (options.Stats)
        {
            _stats = new FrameStats(options.Frames);
            _allocations = new FrameAllocations();
        }
        _display = new DisplayApplier(runtime.Host.Display);
        Renderer = new SceneRenderer(runtime);
        runtime.Loop.Renderer = Renderer;
        _particles = new ParticleLayer(runtime, Renderer);
        Renderer.Add(_particles);
        AudioSystem.Of(runtime).Backend = RaylibAudioBackend.TryOpen(runtime.Log);
        runtime.Input.Device = new RaylibInput();
        _ui = new UiLayer(runtime, Renderer.RenderTextures);
        Renderer.Add(_ui);
    }

    public SceneRenderer Renderer { get; }

    /// <summary>
    /// Opens the window, or says on <paramref name="error"/> why it cannot and returns null
    /// (no display, or the window would not open).
    /// </summary>
    public static DesktopHost? TryOpen(Runtime runtime, DesktopOptions options, TextWriter error)
    {
        if (OperatingSystem.IsLinux() && !HasDisplay(Environment.GetEnvironmentVariable))
        {
            error.WriteLine(NoDisplayMessage("no display is set (DISPLAY and WAYLAND_DISPLAY are empty)"));
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        var strayCaptures = StrayCaptureFolder.Create();
        strayCaptures.OpenFromHere(() => Raylib.InitWindow(options.Width, options.Height, "Skyhaul"));
        if (!Raylib.IsWindowReady())
        {
            strayCaptures.Dispose();
            error.WriteLine(NoDisplayMessage("the window could not be opened"));
            return null;
        }
        FitToScreen(runtime, options);
        if (options.Icon is { } icon)
            SetWindowIcon(icon);
        // Escape belongs to the game (back, pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        runtime.Host.ScreenDpi = MonitorDpi() ?? runtime.Host.ScreenDpi;
        try
        {
            return new DesktopHost(runtime, options, strayCaptures);
        }
        catch (InvalidOperationException problem)
        {
            Raylib.CloseWindow();
            strayCaptures.Dispose();
            error.WriteLine($"skyhaul: cannot draw in this window: {problem.Message}");
            return null;
        }
    }

    // The size can only be checked once the window is open: before that there is no screen to ask.
    private static void FitToScreen(Runtime runtime, DesktopOptions options)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (screenWidth, screenHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (screenWidth <= 0 || screenHeight <= 0 || (options.Width <= screenWidth && options.Height <= screenHeight))
            return;
        var (width, height) = (Math.Min(options.Width, screenWidth), Math.Min(options.Height, screenHeight));
        Raylib.SetWindowSize(width, height);
        runtime.Log.Warning($"The window size {options.Width}x{options.Height} is larger than the screen ({screenWidth}x{screenHeight}); the window is {width}x{height}.");
    }

    // A monitor that reports no physical size keeps the host's default.
    private static float? MonitorDpi()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        return millimetres > 0 ? Raylib.GetMonitorWidth(monitor) * 25.4f / millimetres : null;
    }

    private static unsafe void SetWindowIcon(Engine.Ui.Picture icon)
    {
        // The window system keeps a copy, so the pixels need only stay put for the call.
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    internal static bool HasDisplay(Func<string, string?> environment) =>
        !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    private static string NoDisplayMessage(string reason) =>
        $"skyhaul: cannot open a window: {reason}. Run with --headless --frames N to play without one.";

    /// <summary>Runs frames until the window closes, the game quits or the frames asked for are done; returns the exit code.</summary>
    public int Run()
    {
        var host = _runtime.Host;
        var frameSeconds = _options.FixedFrameSeconds ?? FallbackFrameSeconds;
        var exitCode = 0;
        var frame = 0;
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            var start = Raylib.GetTime();
            _allocations?.BeginFrame(_runtime);
            ShowHandedOverNotice();
            HandleWindowKeys();
            _display.ApplyIfChanged();
            host.ScreenWidth = Raylib.GetScreenWidth();
            host.ScreenHeight = Raylib.GetScreenHeight();
            host.ReportFocus(Raylib.IsWindowFocused());

            Raylib.BeginDrawing();
            _runtime.Loop.RunFrame(frameSeconds);
            frame++;
            var lastFrame = _options.Frames is { } frames && frame >= frames;
            if (lastFrame && _options.ScreenshotPath is { } path)
                exitCode = SaveScreenshot(path) ? 0 : 1;
            else if (_screenshotRequested)
                SaveScreenshot(Path.Combine(_options.ScreenshotDirectory, TimestampedName()));
            _screenshotRequested = false;
            Raylib.EndDrawing();

            var worked = Raylib.GetTime() - start;
            // The cap waits here rather than inside Raylib, so the work of a frame can be told from its wait.
            var remaining = _display.MinimumFrameSeconds - worked;
            if (remaining > 0)
                Raylib.WaitTime(remaining);
            var measuredSeconds = Raylib.GetTime() - start;
            frameSeconds = _options.FixedFrameSeconds ?? measuredSeconds;
            _allocations?.EndFrame(_runtime);
            // After the count: what the statistics keep is the measuring, not the game.
            if (_stats is not null)
            {
                _stats.Add(measuredSeconds, worked, Renderer.DrawCallsLastFrame, Renderer.TrianglesLastFrame);
                _stats.FirstFrameSeconds ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            }
            if (lastFrame)
                break;
        }
        _runtime.Settings.Flush();
        if (_stats is not null && _allocations is not null)
        {
            Console.WriteLine(_stats.Summary());
            Console.WriteLine(_allocations.Summary());
        }
        return exitCode;
    }

    /// <summary>Full screen and screenshot, by the game keys of the last frame so that the player's bindings apply.</summary>
    private void HandleWindowKeys()
    {
        if (_runtime.Input.WasPressed(Key.F11))
            _display.ToggleFullscreen();
        if (_runtime.Input.WasPressed(Key.F12))
            _screenshotRequested = true;
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
    private bool SaveScreenshot(string path)
    {
        var fullPath = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (IOException problem)
        {
            _runtime.Log.Error($"Cannot save the screenshot to {fullPath}: {problem.Message}");
            return false;
        }
        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, fullPath);
        Raylib.UnloadImage(image);
        if (saved)
            _runtime.Log.Info($"Screenshot saved to {fullPath}");
        else
            _runtime.Log.Error($"Cannot save the screenshot to {fullPath}.");
        return saved;
    }

    private static string TimestampedName() =>
        string.Create(CultureInfo.InvariantCulture, $"skyhaul-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.png");

    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        _runtime.Loop.Renderer = null;
        _particles.Dispose();
        _runtime.Input.Device = null;
        Renderer.Remove(_ui);
        _ui.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
        _strayCaptures.Dispose();
    }
}
