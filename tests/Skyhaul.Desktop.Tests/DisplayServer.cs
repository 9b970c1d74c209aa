using System.Diagnostics;

namespace Skyhaul.Desktop.Tests;

/// <summary>
/// The display the windowed tests draw on: the one already set, or an Xvfb started on a free display
/// number and stopped when the tests are done.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    public const string XvfbPath = "/usr/bin/Xvfb";

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    private readonly Process? _xvfb;

    public DisplayServer()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        if (!File.Exists(XvfbPath))
            return;
        // Start from a number tied to this process, so test runs side by side rarely collide.
        var first = 100 + (Environment.ProcessId % 400);
        for (var attempt = 0; attempt < 50 && _xvfb is null; attempt++)
        {
            var number = first + attempt;
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
                continue;
            var started = TryStart(number);
            if (started is not null)
            {
                _xvfb = started;
                Display = $":{number}";
            }
        }
    }

    public static bool CanProvideDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || File.Exists(XvfbPath);

    /// <summary>The DISPLAY value to run with, or null when none could be had.</summary>
    public string? Display { get; }

    private static Process? TryStart(int number)
    {
        var start = new ProcessStartInfo(XvfbPath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { $":{number}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var socket = $"/tmp/.X11-unix/X{number}";
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            if (process.HasExited)
                break;
            if (File.Exists(socket))
                return process;
            process.WaitForExit(50);
        }
        Stop(process);
        return null;
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        process.Dispose();
    }

    public void Dispose()
    {
        if (_xvfb is not null)
            Stop(_xvfb);
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "display";
}
