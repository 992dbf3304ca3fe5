using Weatherproof.Engine.Hosting;

namespace Weatherproof.Services;

/// <summary>
/// The analytics service as the game sees it: started once, then fed level progression events and design events.
/// This local stand-in records every call in the host's <see cref="ServiceEventSink"/>. Like a real service it
/// drops (with a warning) what it is sent before it has been started. Safe to call from any thread.
/// </summary>
public static class LocalAnalytics
{
    private static volatile ServiceEventSink? s_sink;

    public static bool IsInitialized => s_sink is not null;

    /// <summary>Starts the service with its own configuration; a second start is ignored with a warning.</summary>
    public static void Initialize(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (s_sink is not null)
        {
            host.Log.Warning("The analytics SDK is already started; the second start is ignored.");
            return;
        }

        var sink = ServiceEventSink.For(host);
        s_sink = sink;
        sink.Record(ServiceEvent.AnalyticsSdk, ServiceEvent.InitKind, ServiceIdentifiers.ANALYTICS_GAME, ServiceEvent.CompleteStatus);
    }

    /// <summary>A level started, completed or failed; <paramref name="progression"/> names the level.</summary>
    public static void NewProgressionEvent(ProgressionStatus status, string progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        var sink = SinkOrWarn("progression event " + progression);
        sink?.Record(ServiceEvent.AnalyticsSdk, ServiceEvent.ProgressionKind, progression, StatusText(status));
    }

    public static void NewDesignEvent(string eventName, float eventValue)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var sink = SinkOrWarn("design event " + eventName);
        sink?.Record(ServiceEvent.AnalyticsSdk, ServiceEvent.DesignKind, eventName, value: ServiceEventSink.Shortest(eventValue));
    }

    internal static string StatusText(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => ServiceEvent.StartStatus,
        ProgressionStatus.Complete => ServiceEvent.CompleteStatus,
        ProgressionStatus.Fail => ServiceEvent.FailStatus,
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, "Not a progression status."),
    };

    internal static void ResetForTests() => s_sink = null;

    private static ServiceEventSink? SinkOrWarn(string what)
    {
        var sink = s_sink;
        if (sink is null)
        {
            EngineHost.CurrentOrNull?.Log.Warning($"The analytics SDK is not started; the {what} is dropped.");
        }

        return sink;
    }
}
