namespace Weatherproof.Services;

/// <summary>
/// One call recorded by the local analytics or social-network stand-in, as written to a line of
/// <see cref="ServiceEventSink.FileName"/>: "t" (UTC, ISO 8601), "sdk", "kind", "name" and, where they apply,
/// "status", "value" and "params".
/// </summary>
/// <param name="Time">When it was recorded, in UTC.</param>
/// <param name="Params">Texts as <see cref="string"/>, whole numbers as <see cref="long"/>, other numbers as <see cref="double"/>; in the order given.</param>
/// <param name="Json">The line as written, without its line break.</param>
public sealed record ServiceEvent(
    DateTime Time,
    string Sdk,
    string Kind,
    string Name,
    string? Status,
    double? Value,
    IReadOnlyDictionary<string, object> Params,
    string Json)
{
    public const string AnalyticsSdk = "analytics";
    public const string SocialSdk = "social";

    public const string InitKind = "init";
    public const string ProgressionKind = "progression";
    public const string DesignKind = "design";
    public const string ActivateKind = "activate";
    public const string AppEventKind = "app_event";
    public const string PurchaseKind = "purchase";

    public const string StartStatus = "start";
    public const string CompleteStatus = "complete";
    public const string FailStatus = "fail";

    /// <summary>The parameter under <paramref name="key"/>, or null.</summary>
    public object? Param(string key) => Params.TryGetValue(key, out var value) ? value : null;
}
