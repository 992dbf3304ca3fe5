using Weatherproof.Engine.Hosting;

namespace Weatherproof.Services;

/// <summary>
/// The social-network service as the game sees it: an asynchronous start, an is-started question, app
/// activations, app events and purchases. This local stand-in records every call in the host's
/// <see cref="ServiceEventSink"/>; its start completes <see cref="InitSeconds"/> later on the service thread
/// (<see cref="ServiceScheduler"/>). Events handed to it before or without a successful start are recorded too,
/// as the service still takes them. Safe to call from any thread once <see cref="Init"/> has run.
/// </summary>
public static class LocalSocialNetwork
{
    /// <summary>Real seconds from <see cref="Init"/> until the start completes.</summary>
    public const double InitSeconds = 0.25;

    private static volatile ServiceEventSink? s_sink;
    private static volatile bool s_isInitialized;
    private static volatile bool s_isStartFailing;

    public static bool IsInitialized => s_isInitialized;

    /// <summary>When set, starts begun from now on fail (to try the game without the service).</summary>
    public static bool IsStartFailing
    {
        get => s_isStartFailing;
        set => s_isStartFailing = value;
    }

    /// <summary>
    /// Starts the service; <paramref name="onInitComplete"/> runs on the service thread once the start has
    /// completed or failed (<see cref="IsInitialized"/> tells which). Call on the main thread.
    /// </summary>
    public static void Init(EngineHost host, Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(onInitComplete);
        var sink = ServiceEventSink.For(host);
        s_sink = sink;
        sink.Record(ServiceEvent.SocialSdk, ServiceEvent.InitKind, ServiceIdentifiers.SOCIAL_APP, ServiceEvent.StartStatus);
        var isFailing = s_isStartFailing;
        ServiceScheduler.For(host).Schedule(InitSeconds, () =>
        {
            if (!isFailing)
            {
                s_isInitialized = true;
            }

            sink.Record(ServiceEvent.SocialSdk, ServiceEvent.InitKind, ServiceIdentifiers.SOCIAL_APP,
                isFailing ? ServiceEvent.FailStatus : ServiceEvent.CompleteStatus);
            onInitComplete();
        });
    }

    /// <summary>Records that the app was opened.</summary>
    public static void ActivateApp() =>
        SinkOrWarn("app activation")?.Record(ServiceEvent.SocialSdk, ServiceEvent.ActivateKind, ServiceIdentifiers.SOCIAL_APP);

    /// <param name="valueToSum">The number the service adds up for this event; null for none.</param>
    public static void LogAppEvent(string logEvent, float? valueToSum = null, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(logEvent);
        SinkOrWarn("app event " + logEvent)?.Record(
            ServiceEvent.SocialSdk, ServiceEvent.AppEventKind, logEvent, value: ToDouble(valueToSum), parameters: parameters ?? []);
    }

    /// <summary>Records a purchase of <paramref name="logPurchase"/> in <paramref name="currency"/> (kept in the parameters as "currency").</summary>
    public static void LogPurchase(float logPurchase, string currency, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(currency);
        var all = new List<KeyValuePair<string, object?>> { new("currency", currency) };
        if (parameters is not null)
        {
            all.AddRange(parameters);
        }

        SinkOrWarn("purchase")?.Record(ServiceEvent.SocialSdk, ServiceEvent.PurchaseKind, "purchase", value: ToDouble(logPurchase), parameters: all);
    }

    internal static void ResetForTests()
    {
        s_sink = null;
        s_isInitialized = false;
        s_isStartFailing = false;
    }

    private static double? ToDouble(float? value) => value is { } v ? ServiceEventSink.Shortest(v) : null;

    private static ServiceEventSink? SinkOrWarn(string what)
    {
        var sink = s_sink;
        if (sink is null)
        {
            EngineHost.CurrentOrNull?.Log.Warning($"The social-network SDK was never started; the {what} is dropped.");
        }

        return sink;
    }
}
