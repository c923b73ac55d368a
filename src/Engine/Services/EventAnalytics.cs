using System.Runtime.CompilerServices;

namespace PlankRacers.Engine;

/// <summary>What the event analytics' dependency check found. Callers only look at whether it failed.</summary>
public enum DependencyStatus { Available, Unavailable }

/// <summary>
/// The game's event analytics: named events with named parameters, written to the
/// <see cref="AnalyticsFile"/> of the runtime. Before it may be used it checks (and would fix) what
/// it depends on; that check runs on a worker thread and completes there, as an outside kit's would,
/// so callers must hand its result to the main thread themselves. Events logged before a successful
/// check are dropped with an error line.
/// </summary>
public sealed class EventAnalytics
{
    /// <summary>Name of the predefined parameter that carries an event's value.</summary>
    public const string ParameterValue = "value";

    /// <summary>Source name of this service's records in the analytics file.</summary>
    public const string Source = "events";

    private static readonly ConditionalWeakTable<Runtime, EventAnalytics> All = new();

    private readonly AnalyticsFile file;
    private readonly Log log;
    private volatile bool ready;

    public EventAnalytics(AnalyticsFile file, Log log)
    {
        this.file = file;
        this.log = log;
    }

    /// <summary>The event analytics of <paramref name="runtime"/>, made on first use.</summary>
    public static EventAnalytics Of(Runtime runtime) =>
        All.GetValue(runtime, static r => new EventAnalytics(AnalyticsFile.Of(r), r.Log));

    /// <summary>How long the dependency check takes on its worker thread.</summary>
    public TimeSpan CheckDuration { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Test switch: the dependency check ends with an error.</summary>
    public bool FailCheck { get; set; }

    /// <summary>True once a dependency check has succeeded (on whatever thread it finished).</summary>
    public bool IsReady => ready;

    /// <summary>Checks the service's dependencies. The task completes on a worker thread; it fails
    /// (carries an exception) when the service cannot be used.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var duration = CheckDuration;
        bool fail = FailCheck;
        return Task.Run(async () =>
        {
            if (duration > TimeSpan.Zero) await Task.Delay(duration).ConfigureAwait(false);
            if (fail) throw new InvalidOperationException("the analytics dependencies could not be resolved");
            ready = true;
            return DependencyStatus.Available;
        });
    }

    /// <summary>Logs <paramref name="name"/> with one parameter.</summary>
    public void LogEvent(string name, string parameterName, string value) =>
        LogEvent(name, [new KeyValuePair<string, string>(parameterName, value)]);

    /// <summary>Logs <paramref name="name"/> with its parameters, in order.</summary>
    public void LogEvent(string name, params ReadOnlySpan<KeyValuePair<string, string>> parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            log.Error(">>> ERROR : an analytics event without a name was dropped");
            return;
        }
        if (!ready)
        {
            log.Error($">>> ERROR : analytics event '{name}' dropped: the dependency check has not succeeded");
            return;
        }
        file.Append(Source, name, parameters);
    }
}

/// <summary>
/// The game's session analytics: started once with no arguments, it records the start of the
/// session in the <see cref="AnalyticsFile"/> and needs nothing else from the game.
/// </summary>
public sealed class SessionAnalytics
{
    /// <summary>Source name of this service's records in the analytics file.</summary>
    public const string Source = "session";

    private static readonly ConditionalWeakTable<Runtime, SessionAnalytics> All = new();

    private readonly AnalyticsFile file;

    public SessionAnalytics(AnalyticsFile file) { this.file = file; }

    /// <summary>The session analytics of <paramref name="runtime"/>, made on first use.</summary>
    public static SessionAnalytics Of(Runtime runtime) => All.GetValue(runtime, static r => new SessionAnalytics(AnalyticsFile.Of(r)));

    public bool Started { get; private set; }

    /// <summary>Starts the service: records "start" once; later calls do nothing.</summary>
    public void Start()
    {
        if (Started) return;
        Started = true;
        file.Append(Source, "start", ReadOnlySpan<KeyValuePair<string, string>>.Empty);
    }
}
