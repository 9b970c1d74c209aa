using System.Numerics;
using Raylib_cs;

namespace Skyhaul.Desktop;

/// <summary>The last thing the window shows when the game has failed: a short notice until the player lets it go.</summary>
public sealed partial class DesktopHost
{
    private static readonly Color NoticeBackground = new(14, 18, 28, 255);
    private static readonly Color NoticeTitle = new(255, 166, 43, 255);
    private static readonly Color NoticeText = new(236, 240, 246, 255);

    /// <summary>How long a run with a set number of frames (a test, a benchmark) keeps the notice up.</summary>
    private const double BoundedRunNoticeSeconds = 2.0;

    /// <summary>How long a failing thread waits for the window's thread to come round and show its notice.</summary>
    private static readonly TimeSpan NoticePickUpWait = TimeSpan.FromSeconds(1);

    // The window belongs to the thread that opened it; only that one may draw in it. A notice from
    // another thread is handed over here and shown at the start of the next frame.
    private readonly int _windowThread = Environment.CurrentManagedThreadId;
    private readonly ManualResetEventSlim _noticeTaken = new();
    private readonly ManualResetEventSlim _noticeShown = new();
    private volatile IReadOnlyList<string>? _handedOverNotice;

    /// <summary>
    /// Draws <paramref name="lines"/> (the first as a title) over the whole window until a key or a
    /// click, the window's close button, or, in a run of a set number of frames, two seconds; that
    /// run's screenshot, if one was asked for, is of the notice. Called from another thread, it hands
    /// the notice to the window's thread and waits until it has been shown. Returns false, drawing
    /// nothing, when the window is gone or its thread does not come round within a second.
    /// </summary>
    public bool ShowCrashNotice(IReadOnlyList<string> lines)
    {
        if (_closed)
            return false;
        if (Environment.CurrentManagedThreadId != _windowThread)
        {
            _handedOverNotice = lines;
            if (!_noticeTaken.Wait(NoticePickUpWait))
                return false;
            _noticeShown.Wait();
            return true;
        }
        DrawNoticeUntilLetGo(lines);
        return true;
    }

    /// <summary>At the start of a frame: shows a notice another thread handed over, then waits for that thread to end the process.</summary>
    private void ShowHandedOverNotice()
    {
        if (_handedOverNotice is not { } lines)
            return;
        _noticeTaken.Set();
        DrawNoticeUntilLetGo(lines);
        _noticeShown.Set();
        // The failing thread ends the process as soon as it hears the notice was shown.
        Thread.Sleep(Timeout.Infinite);
    }

    private void DrawNoticeUntilLetGo(IReadOnlyList<string> lines)
    {
        if (!Raylib.IsWindowReady())
            return;
        // The failure may have come in the middle of a frame, with a texture, shader or clip still set.
        Raylib.EndScissorMode();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        var shown = Raylib.GetTime();
        var screenshotDue = _options.Frames is not null && _options.ScreenshotPath is not null;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            DrawNotice(lines);
            if (screenshotDue)
            {
                Rlgl.DrawRenderBatchActive();
                SaveScreenshot(_options.ScreenshotPath!);
                screenshotDue = false;
            }
            Raylib.EndDrawing();
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))
                break;
            if (_options.Frames is not null && Raylib.GetTime() - shown > BoundedRunNoticeSeconds)
                break;
            Raylib.WaitTime(1.0 / 30.0);
        }
    }

    private void DrawNotice(IReadOnlyList<string> lines)
    {
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearBackground(NoticeBackground);
        var scale = MathF.Max(1f, MathF.Min(width / 1280f, height / 720f));
        var y = (height * 0.5f) - (lines.Count * 22f * scale);
        for (var i = 0; i < lines.Count; i++)
        {
            var size = (i == 0 ? 40 : 22) * scale;
            var font = _ui.Fonts.For(size, bold: i == 0);
            var spacing = font.Spacing(size);
            var measured = Raylib.MeasureTextEx(font.Font, lines[i], size, spacing);
            Raylib.DrawTextEx(font.Font, lines[i], new Vector2((width - measured.X) * 0.5f, y), size, spacing, i == 0 ? NoticeTitle : NoticeText);
            y += size * (i == 0 ? 2f : 1.6f);
        }
    }
}
