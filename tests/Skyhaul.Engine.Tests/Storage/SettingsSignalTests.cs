/*
 * Starts the separate writer program in its "coins" mode, sends it a real signal after a random
 * delay, and compares what it printed with what it saved. CountAndSignal runs one such round and
 * returns the last count printed and the count at which the writer says it stopped; the test then
 * reads the settings file itself. The rounds share one file and run one after another, each
 * waiting for its process to exit before the file is read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Skyhaul.Engine.Storage;

namespace Skyhaul.Engine.Tests.Storage;

/// <summary>
/// A signal during a count-up of coins closes the process the way the quit button does: every coin
/// counted before the signal is in the file afterwards.
/// </summary>
public sealed class SettingsSignalTests
{
    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGHUP)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_signal_during_a_coin_count_up_keeps_every_coin_counted_so_far(PosixSignal signal)
    {
        using var folder = new TempFolder();
        var settingsPath = folder.File(DataPaths.SettingsFileName);
        // Seeded from the signal, so each signal gets the same series of delays on every run; the
        // moment at which the count is hit still varies.
        var random = new Random((int)signal);
        for (var run = 1; run <= 10; run++)
        {
            var (lastCounted, stoppedAt) = CountAndSignal(settingsPath, signal, TimeSpan.FromMilliseconds(random.Next(5, 400)));

            // The signal may arrive after a coin is counted but before its line is printed, so the
            // stop value may be ahead of the last line but not behind it. The file must match the
            // stop value exactly.
            Assert.True(stoppedAt >= lastCounted, $"run {run}: counted {lastCounted}, stopped at {stoppedAt}");
            using var document = JsonDocument.Parse(File.ReadAllBytes(settingsPath));
            Assert.Equal(stoppedAt, document.RootElement.GetProperty("Key0").GetInt32());
        }
    }

    private static (int LastCounted, int StoppedAt) CountAndSignal(string settingsPath, PosixSignal signal, TimeSpan delay)
    {
        var start = new ProcessStartInfo(WriterExecutable) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(settingsPath);
        start.ArgumentList.Add("1");
        start.ArgumentList.Add("coins");
        using var process = Process.Start(start)!;
        // Read in the background from the start: a writer that filled an undrained error pipe
        // would block and look as if it ignored the signal.
        var errors = process.StandardError.ReadToEndAsync();
        // Waits for the writer's own word that it is running, so the delay measures counting time
        // and not process start-up.
        var firstLine = process.StandardOutput.ReadLine();
        Assert.Equal("writing", firstLine);
        var output = process.StandardOutput.ReadToEndAsync();
        Thread.Sleep(delay);

        // Calls kill directly because Process.Kill sends SIGKILL on Unix, which a process cannot
        // handle. A result of 0 means that the signal was sent.
        Assert.Equal(0, Kill(process.Id, SignalNumber(signal)));
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            Assert.Fail($"the writer did not stop on {signal}");
        }

        // Code 0 shows that the writer handled the signal and ended by itself; a process ended by
        // the signal would report a nonzero code.
        Assert.Equal(0, process.ExitCode);
        Assert.True(errors.Result.Length == 0, $"the writer logged: {errors.Result}");
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The last line carries the stop value and the one before it the last count: "7", "8",
        // "stopped at 8" gives (8, 8). If the signal came before any count was printed, only the
        // stop line exists and the count is 0.
        var stopped = int.Parse(lines[^1]["stopped at ".Length..], CultureInfo.InvariantCulture);
        var counted = lines.Length >= 2 ? int.Parse(lines[^2], CultureInfo.InvariantCulture) : 0;
        return (counted, stopped);
    }

    /// <summary>
    /// PosixSignal members are negative numbers of .NET's own, so they cannot be passed to kill as
    /// they are.
    /// </summary>
    private static int SignalNumber(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => 15,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGHUP => 1,
        _ => throw new ArgumentOutOfRangeException(nameof(signal)),
    };

#pragma warning disable SYSLIB1054 // a test needs no source-generated marshalling for two ints
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
#pragma warning restore SYSLIB1054

    private static string WriterExecutable =>
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Skyhaul.SettingsWriter.exe" : "Skyhaul.SettingsWriter");
}
