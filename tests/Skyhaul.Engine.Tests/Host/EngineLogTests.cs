using Skyhaul.Engine.Host;

namespace Skyhaul.Engine.Tests.Host;

public sealed class EngineLogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Lines_reach_the_file_verbatim_with_errors_and_warnings_marked()
    {
        using (var log = EngineLog.ToConsoleAndFile(_folder.Path))
        {
            log.Info("<color=red>Request: </color> 0");
            log.Warning("Rewarded intersitial ad closed.");
            log.Error("  failed: {\"slots\": []}  ");
        }

        var lines = File.ReadAllLines(_folder.File(EngineLog.FileName));

        Assert.Equal(
            ["<color=red>Request: </color> 0", "WARNING Rewarded intersitial ad closed.", "ERROR   failed: {\"slots\": []}  "],
            lines);
    }

    [Fact]
    public void The_previous_run_is_kept_beside_the_new_log()
    {
        using (var first = EngineLog.ToConsoleAndFile(_folder.Path))
        {
            first.Info("first run");
        }
        using (var second = EngineLog.ToConsoleAndFile(_folder.Path))
        {
            second.Info("second run");
        }
        using (var third = EngineLog.ToConsoleAndFile(_folder.Path))
        {
            third.Info("third run");
        }

        Assert.Equal(["third run"], File.ReadAllLines(_folder.File(EngineLog.FileName)));
        Assert.Equal(["second run"], File.ReadAllLines(_folder.File(EngineLog.PreviousFileName)));
    }

    [Fact]
    public void Each_line_is_in_the_file_as_soon_as_it_is_logged()
    {
        using var log = EngineLog.ToConsoleAndFile(_folder.Path);

        log.Info("still running");

        using var reader = new FileStream(_folder.File(EngineLog.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Assert.Equal("still running" + Environment.NewLine, new StreamReader(reader).ReadToEnd());
    }

    [Fact]
    public void A_log_folder_that_cannot_be_created_gives_a_console_log_instead_of_an_exception()
    {
        var blocker = _folder.File("not-a-folder");
        File.WriteAllText(blocker, "");

        // Other tests may write to the console meanwhile, so the capture must take lines from any thread.
        var output = new StringWriter();
        var errors = new StringWriter();
        var (previousOut, previousError) = (Console.Out, Console.Error);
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

        Assert.Contains("still logging", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("Log file unavailable in", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_logged_from_many_threads_are_all_kept_whole_in_every_sink()
    {
        var memory = new MemoryLogSink();
        const int Threads = 8;
        const int LinesPerThread = 500;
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
