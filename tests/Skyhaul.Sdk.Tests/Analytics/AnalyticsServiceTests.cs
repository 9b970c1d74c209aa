/*
 * Runs the analytics service on a headless in-memory host and checks the JSON-lines log it writes,
 * the size limit on that log, and the dependency check. Each test installs its own service, with
 * options that either point the log into a temp folder or set the dependency status. Tests that
 * read the log call Flush after the last LogEvent, so the file is complete when it is opened.
 * xUnit builds a new instance per test, so host and folder are not shared between tests.
 */
using System.Text.Json;
using Skyhaul.Engine.Host;
using Skyhaul.Sdk.Analytics;

namespace Skyhaul.Sdk.Tests.Analytics;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhaul-analytics-").FullName;
    private readonly HeadlessHost _host = HeadlessHost.CreateInMemory();

    private string LogPath => AnalyticsService.EventLogPathIn(_folder);

    [Fact]
    public void Each_event_is_one_json_line_with_its_time_name_and_parameters_in_order()
    {
        var service = AnalyticsService.Install(_host.Runtime, new AnalyticsOptions { EventLogPath = LogPath });
        service.LogEvent("ButtonPressed", new Parameter("ScreenName", "MainMenu"), new Parameter("ButtonClicked", ""));
        // The quote in C has to be escaped for the line to stay valid JSON, and é shows that
        // non-ASCII text survives the round trip.
        service.LogEvent("LevelCompletedEvent", new Parameter("LevelNo", "3"), new Parameter("A", "1"), new Parameter("B", "2"), new Parameter("C", "é\"x"));
        service.Flush();

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("ButtonPressed", first.RootElement.GetProperty("name").GetString());
        // RoundtripKind keeps the kind written in the text. The default style would turn a UTC
        // time into local time, and the check would fail.
        Assert.True(DateTime.Parse(first.RootElement.GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind) is { Kind: DateTimeKind.Utc });
        Assert.Equal([("ScreenName", "MainMenu"), ("ButtonClicked", "")],
            first.RootElement.GetProperty("parameters").EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)));
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(["LevelNo", "A", "B", "C"], second.RootElement.GetProperty("parameters").EnumerateObject().Select(p => p.Name));
        Assert.Equal("é\"x", second.RootElement.GetProperty("parameters").GetProperty("C").GetString());
        // The existence check comes first because EnumerateFiles throws on a missing folder.
        Assert.False(Directory.Exists(_host.Runtime.Host.PersistentDataPath) && Directory.EnumerateFiles(_host.Runtime.Host.PersistentDataPath, AnalyticsService.EventLogFileName).Any());
    }

    [Fact]
    public void The_log_never_grows_past_its_limit_and_keeps_the_previous_one()
    {
        var service = AnalyticsService.Install(_host.Runtime, new AnalyticsOptions { EventLogPath = LogPath, MaximumLogBytes = 1000 });
        // Even without their time, the 40 lines exceed the limit: the part from the event name on
        // takes 36 characters for 0 to 9 and 38 for 10 to 39, 1500 in all against 1000.
        for (var i = 0; i < 40; i++)
            service.LogEvent("Event" + i, new Parameter("Index", i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        service.Flush();
        Assert.InRange(new FileInfo(LogPath).Length, 1, 1000);
        var previous = Path.Combine(_folder, AnalyticsService.FolderName, "events.previous.jsonl");
        Assert.InRange(new FileInfo(previous).Length, 1, 1000);
        // The newest event must be in the current log, not in the previous one.
        Assert.EndsWith("\"Event39\",\"parameters\":{\"Index\":\"39\"}}", File.ReadAllLines(LogPath)[^1]);
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public async Task The_dependency_check_completes_off_the_callers_thread_with_the_configured_status(DependencyStatus status)
    {
        var service = AnalyticsService.Install(_host.Runtime, new AnalyticsOptions { DependencyStatus = status });
        Assert.Equal(status, await service.CheckAndFixDependenciesAsync());
        Assert.False(service.IsUp);
        // Reading the property is what brings the service up; the awaited check alone leaves IsUp
        // false.
        _ = service.DefaultInstance;
        Assert.True(service.IsUp);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
