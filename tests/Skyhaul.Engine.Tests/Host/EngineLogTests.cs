/*
 * Follows log lines from EngineLog through its sinks and reads them back from a file, from memory
 * or from the redirected console. The log escapes control characters and passes a level and a line
 * to each sink; the file sink adds the WARNING or ERROR mark, while the memory sink keeps the
 * level apart. Other tests cover old runs' files, repeats, the size limit, crash reports and
 * threads. Failing sinks and unusable folders must never reach the caller as exceptions. Tests
 * mostly dispose the log before they read its file.
 */
using Skyhaul.Engine.Host;

namespace Skyhaul.Engine.Tests.Host;

public sealed class EngineLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder starts empty and a
    /// test may count the files in it.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Lines_reach_the_file_verbatim_with_errors_and_warnings_marked()
    {
        // The block closes the log before the file is read, since File.ReadAllLines does not share
        // the file with an open writer on Windows.
        using (var log = EngineLog.ToConsoleAndFile(_folder.Path))
        {
            log.Info("<color=red>Request: </color> 0");
            log.Warning("Rewarded intersitial ad closed.");
            // The two leading and two trailing spaces must survive. With the space after ERROR,
            // three spaces stand before "failed" in the file.
            log.Error("  failed: {\"slots\": []}  ");
        }

        var lines = File.ReadAllLines(_folder.File(EngineLog.FileName));

        Assert.Equal(
            ["<color=red>Request: </color> 0", "WARNING Rewarded intersitial ad closed.", "ERROR   failed: {\"slots\": []}  "],
            lines);
    }

    [Fact]
    public void The_logs_of_the_five_runs_before_are_kept_numbered_from_the_latest()
    {
        // Each pass disposes its log at the end of the loop body, so one pass stands for one
        // complete run of the game.
        for (var run = 1; run <= 8; run++)
        {
            using var log = EngineLog.ToConsoleAndFile(_folder.Path);
            log.Info($"run {run}");
        }

        Assert.Equal(["run 8"], File.ReadAllLines(_folder.File(EngineLog.FileName)));
        // After run 8, number 1 is run 7 and number 5 is run 3. Runs 1 and 2 have been dropped,
        // which leaves the current file and five earlier ones.
        for (var runsAgo = 1; runsAgo <= 5; runsAgo++)
        {
            Assert.Equal([$"run {8 - runsAgo}"], File.ReadAllLines(_folder.File(EngineLog.EarlierFileName(runsAgo))));
        }
        Assert.Equal(6, Directory.GetFiles(_folder.Path).Length);
    }

    [Theory]
    [InlineData("key\nERROR Forged line", "key\\nERROR Forged line")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("\u001b[2J\u001b]0;title\u0007", "\\u001B[2J\\u001B]0;title\\u0007")]
    [InlineData("del\u007f c1\u009b nul\u0000", "del\\u007F c1\\u009B nul\\u0000")]
    [InlineData("bidi \u202egnp.exe\u2066 sep\u2028", "bidi \\u202Egnp.exe\\u2066 sep\\u2028")]
    [InlineData("<color=red>Request: </color> 0 é 車", "<color=red>Request: </color> 0 é 車")]
    public void Control_characters_from_outside_are_escaped_so_a_line_can_neither_be_forged_nor_steer_a_terminal(string text, string expected)
    {
        var memory = new MemoryLogSink();
        using (var log = new EngineLog(memory, new FileLogSink(_folder.File("escaped.log"))))
        {
            log.Warning($"Settings key \"{text}\" ignored");
        }

        // Both sinks get the same escaped text, so the escaping does not depend on where a line
        // goes. Only the file has the WARNING mark.
        Assert.Equal([$"Settings key \"{expected}\" ignored"], memory.Lines);
        Assert.Equal([$"WARNING Settings key \"{expected}\" ignored"], File.ReadAllLines(_folder.File("escaped.log")));
    }

    [Fact]
    public void Text_of_several_lines_becomes_one_log_line_per_line()
    {
        var memory = new MemoryLogSink();
        using var log = new EngineLog(memory);

        // Both \r\n and \n end a line here, and indentation is kept. A control character inside a
        // line is still escaped.
        log.WriteLines(LogLevel.Error, "first\r\n   at second\n   at \u001b third");

        Assert.Equal(["first", "   at second", "   at \\u001B third"], memory.Lines);
    }

    [Fact]
    public void Repeated_lines_are_counted_and_a_runs_log_stops_growing_at_its_limit()
    {
        var path = _folder.File("bounded.log");
        using (var log = new EngineLog(new FileLogSink(path, maxBytes: 4096)))
        {
            // Identical lines are written once and then counted: 1 written and 299999 repeats. The
            // count appears in the file ahead of the next different line.
            for (var i = 0; i < 300_000; i++)
            {
                log.Warning("Settings key ignored");
            }
            log.Info("after the repeats");
            // The number makes each line different, so nothing can be folded into a repeat count
            // and the size limit has to stop the growth.
            for (var i = 0; i < 300_000; i++)
            {
                log.Warning($"Settings key \"bad{i}\" ignored");
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(["WARNING Settings key ignored", "(the line above was repeated 299999 more times)", "after the repeats"], lines[..3]);
        Assert.StartsWith("WARNING The log reached its limit of 4096 bytes", lines[^1]);
        // The lower bound shows that the log really filled up before it stopped. The upper one
        // allows 200 bytes beyond the limit for the closing notice.
        Assert.InRange(new FileInfo(path).Length, 3000, 4096 + 200);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_log_on_a_full_disk_never_throws_not_even_when_it_is_closed()
    {
        var memory = new MemoryLogSink();
        // On Linux, writes to /dev/full fail for lack of space. The file sink comes first, so its
        // failure must not keep the lines from the memory sink behind it.
        var log = new EngineLog(new FileLogSink("/dev/full"), memory);

        log.Info("no space for this");
        log.Error("nor for this");
        // Disposed by hand before the assertion, because closing a file can flush and fail once
        // more, and that must not throw either.
        log.Dispose();

        Assert.Equal(["no space for this", "nor for this"], memory.Lines);
    }

    [Fact]
    public void An_unhandled_exception_is_logged_with_its_type_message_and_stack()
    {
        var memory = new MemoryLogSink();
        using var log = new EngineLog(memory);
        Exception thrown;
        try
        {
            // Really thrown and caught, because an exception gets its stack trace only when it is
            // thrown, and the test looks for its own method name in the logged stack.
            throw new InvalidOperationException("wheel fell off");
        }
        catch (InvalidOperationException exception)
        {
            thrown = exception;
        }

        CrashLog.Report(log, thrown);

        Assert.Equal("Unhandled exception; the game ends: System.InvalidOperationException: wheel fell off", memory.Lines[0]);
        Assert.Contains(memory.Lines, line => line.Contains(nameof(An_unhandled_exception_is_logged_with_its_type_message_and_stack), StringComparison.Ordinal));
        Assert.All(memory.Entries, entry => Assert.Equal(LogLevel.Error, entry.Level));
    }

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_it_is_logged()
    {
        using var log = EngineLog.ToConsoleAndFile(_folder.Path);

        log.Info("still running");

        // The log is still open, so the reader has to share the file for writing as well. Nothing
        // has been disposed, so the line must have been flushed by the Info call itself.
        using var reader = new FileStream(_folder.File(EngineLog.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Equal("still running" + Environment.NewLine, new StreamReader(reader).ReadToEnd());
    }

    [Fact]
    public void A_log_folder_that_cannot_be_created_gives_a_console_log_instead_of_an_exception()
    {
        // An ordinary file in the place of a parent folder makes it impossible to create "logs"
        // below it.
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");

        // Other tests may write to the console meanwhile, so the capture must take lines from any thread.
        var output = new StringWriter();
        var errors = new StringWriter();
        var (previousOut, previousError) = (Console.Out, Console.Error);
        // Console.Out and Console.Error belong to the whole process, so they are replaced before
        // the log is created and put back in the finally block even if logging throws.
        Console.SetOut(TextWriter.Synchronized(output));
        Console.SetError(TextWriter.Synchronized(errors));
        try
        {
            using var log = EngineLog.ToConsoleAndFile(Path.Combine(blocker, "logs"));
            log.Info("still logging");
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }

        // Looks for a part of the output only, because lines from tests running at the same time
        // may be captured too.
        Assert.Contains("still logging", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("Log file unavailable in", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_logged_from_many_threads_are_all_kept_whole_in_every_sink()
    {
        var memory = new MemoryLogSink();
        const int Threads = 8;
        const int LinesPerThread = 500;
        // The probe's writer is buffered, so the comparison below also needs the log to dispose
        // its sinks when the block ends.
        using (var log = new EngineLog(memory, new FileSinkProbe(_folder.File("probe.log"))))
        {
            Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, thread =>
            {
                for (var index = 0; index < LinesPerThread; index++)
                {
                    log.Info($"thread {thread} line {index} <b>bold</b>");
                }
            });
        }

        // Threads interleave in no fixed order, so both sides are sorted. The 8 × 500 = 4000 lines
        // must then match one by one, which shows a lost, doubled or torn line.
        var expected = Enumerable.Range(0, Threads)
            .SelectMany(thread => Enumerable.Range(0, LinesPerThread).Select(index => $"thread {thread} line {index} <b>bold</b>"))
            .Order(StringComparer.Ordinal)
            .ToArray();
        Assert.Equal(expected, memory.Lines.Order(StringComparer.Ordinal));
        Assert.Equal(expected, File.ReadAllLines(_folder.File("probe.log")).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_failing_sink_neither_throws_nor_silences_the_others()
    {
        var memory = new MemoryLogSink();
        // The broken sink stands first, so its exception comes before the memory sink has had its
        // turn.
        using var log = new EngineLog(new BrokenSink(), memory);

        log.Error("disk is full");

        var entry = Assert.Single(memory.Entries);
        Assert.Equal(new LogEntry(LogLevel.Error, "disk is full"), entry);
    }

    // Writes without any locking of its own, so torn or lost lines show if the log lets two
    // threads into a sink at once.
    private sealed class FileSinkProbe(string path) : ILogSink, IDisposable
    {
        private readonly StreamWriter _writer = new(path);

        public void Write(LogLevel level, string line)
        {
            // Writing one character at a time gives another thread many chances to cut into the
            // middle of a line.
            foreach (var c in line)
            {
                _writer.Write(c);
            }
            _writer.Write('\n');
        }

        public void Dispose() => _writer.Dispose();
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string line) => throw new IOException("No space left on device");
    }
}
