using Skyhaul.Engine;

namespace Skyhaul.Sdk.Analytics;

/// <summary>What the dependency check of the analytics service reports.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>One named string value of an event.</summary>
public readonly record struct Parameter(string Name, string Value);

public sealed record AnalyticsOptions
{
    /// <summary>The file the events go to; none keeps them in memory only.</summary>
    public string? EventLogPath { get; init; }

    public DependencyStatus DependencyStatus { get; init; } = DependencyStatus.Available;

    /// <summary>Past this size the log starts afresh, keeping the one before beside it.</summary>
    public long MaximumLogBytes { get; init; } = 1024 * 1024;
}

/// <summary>
/// The desktop analytics service: an asynchronous dependency check, and events appended as JSON
/// lines to an event log by a writer thread of its own. One per runtime: <see cref="Install"/>
/// sets it up, <see cref="Of"/> finds it.
/// </summary>
public sealed class AnalyticsService : IDisposable
{
    public const string EventLogFileName = "events.jsonl";
    public const string FolderName = "analytics";

    private readonly EventLogWriter _writer;

    private AnalyticsService(Runtime runtime, AnalyticsOptions options)
    {
        Options = options;
        _writer = new EventLogWriter(options.EventLogPath, options.MaximumLogBytes, runtime.Log);
    }

    public static AnalyticsService Of(Runtime runtime) =>
        runtime.Services.GetOrCreate(runtime, static r => new AnalyticsService(r, new AnalyticsOptions()));

    /// <summary>Sets up the runtime's service; once it exists, its options stay.</summary>
    public static AnalyticsService Install(Runtime runtime, AnalyticsOptions options)
    {
        if (runtime.Services.Get<AnalyticsService>() is { } existing)
            return existing;
        var service = new AnalyticsService(runtime, options);
        runtime.Services.Set(service);
        return service;
    }

    /// <summary>Where the events of a game whose data folder is <paramref name="dataDirectory"/> go: beside its logs.</summary>
    public static string EventLogPathIn(string dataDirectory) => Path.Combine(dataDirectory, FolderName, EventLogFileName);

    public AnalyticsOptions Options { get; }

    /// <summary>Set once the default app has been fetched after a successful check.</summary>
    public bool IsUp { get; private set; }

    /// <summary>Completes on another thread, with the configured status.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => Options.DependencyStatus);

    /// <summary>Fetching the default app brings the service up.</summary>
    public AnalyticsService DefaultInstance
    {
        get
        {
            IsUp = true;
            return this;
        }
    }

    /// <summary>Queues one event; the line is written off the caller's thread.</summary>
    public void LogEvent(string name, params Parameter[] parameters) => _writer.Append(DateTime.UtcNow, name, parameters);

    /// <summary>The most recent lines, oldest first, as they were written.</summary>
    public IReadOnlyList<string> RecentLines => _writer.RecentLines;

    /// <summary>Waits until every event logged so far has been written.</summary>
    public void Flush() => _writer.Flush();

    public void Dispose() => _writer.Dispose();
}
