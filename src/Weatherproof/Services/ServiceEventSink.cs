using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Services;

/// <summary>
/// Where the local analytics and social-network stand-ins record what the game sends them: one JSON object per
/// line, appended to <see cref="FileName"/> in the data folder (kept in memory only when there is none) and
/// echoed to the log. Past <see cref="CapBytes"/> the file becomes analytics.1.jsonl and a fresh one starts. Safe to call from any thread; lines are written whole and in the order recorded.
/// </summary>
public sealed class ServiceEventSink
{
    public const string FileName = "analytics.jsonl";

    /// <summary>How many recent events are kept in memory.</summary>
    public const int RecentCapacity = 10_000;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private static ServiceEventSink? s_current;
    private static EngineHost? s_currentHost;

    private readonly object _gate = new();
    private readonly List<ServiceEvent> _events = new();
    private readonly Log _log;
    private readonly Func<DateTime> _localNow;
    private bool _isWriteFailureReported;

    /// <param name="dataFolder">Folder of the file; null keeps the events in memory only.</param>
    /// <param name="localNow">The local date and time now (the host's clock source).</param>
    public ServiceEventSink(Log log, string? dataFolder, Func<DateTime> localNow)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(localNow);
        _log = log;
        _localNow = localNow;
        FilePath = dataFolder is null ? null : Path.Combine(Path.GetFullPath(dataFolder), FileName);
    }

    /// <summary>The size past which the file starts over, the old one kept as analytics.1.jsonl.</summary>
    public long CapBytes { get; set; } = KeptFile.DefaultCapBytes;

    /// <summary>The file the events are appended to; null when they are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The sink of this host (its data folder, log and clock), made on first use. Call on the main thread.</summary>
    public static ServiceEventSink For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (s_current is { } current && ReferenceEquals(s_currentHost, host))
        {
            return current;
        }

        var clock = host.Clock;
        var sink = new ServiceEventSink(host.Log, host.DataFolder, () => clock.LocalNow);
        s_currentHost = host;
        s_current = sink;
        return sink;
    }

    /// <summary>A copy of the recent events, oldest first.</summary>
    public IReadOnlyList<ServiceEvent> Events()
    {
        lock (_gate)
        {
            return _events.ToArray();
        }
    }

    /// <summary>Records one call. <paramref name="parameters"/> values: texts and numbers (anything else is written as text).</summary>
    public ServiceEvent Record(
        string sdk,
        string kind,
        string name,
        string? status = null,
        double? value = null,
        IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(name);
        var map = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        if (parameters is not null)
        {
            foreach (var (key, raw) in parameters)
            {
                map[key] = Normalise(raw);
            }
        }

        lock (_gate)
        {
            // Stamped inside the lock, so the times in the file never go backwards.
            var time = ToUtc(_localNow());
            var json = ToJson(time, sdk, kind, name, status, value, parameters is null ? null : map);
            var recorded = new ServiceEvent(time, sdk, kind, name, status, value, map, json);
            _events.Add(recorded);
            if (_events.Count > RecentCapacity)
            {
                _events.RemoveRange(0, _events.Count - RecentCapacity);
            }

            Append(json);
            _log.Info("Service event " + json);
            return recorded;
        }
    }

    /// <summary>A float as the double of its shortest text, so 0.1f is recorded as 0.1, not 0.10000000149011612.</summary>
    internal static double Shortest(float value) =>
        double.Parse(value.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    internal static void ResetForTests()
    {
        s_current = null;
        s_currentHost = null;
    }

    private static DateTime ToUtc(DateTime time) => time.Kind == DateTimeKind.Utc ? time : time.ToUniversalTime();

    private static object Normalise(object? value) => value switch
    {
        null => string.Empty,
        string text => text,
        sbyte or byte or short or ushort or int or uint or long => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        ulong big => big <= long.MaxValue ? (long)big : (double)big,

        float single => Shortest(single),
        double number => number,
        decimal money => (double)money,
        bool flag => flag ? 1L : 0L,
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    private static string ToJson(DateTime time, string sdk, string kind, string name, string? status, double? value, OrderedDictionary<string, object>? parameters)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("t", time.ToString("O", CultureInfo.InvariantCulture));
            writer.WriteString("sdk", sdk);
            writer.WriteString("kind", kind);
            writer.WriteString("name", name);
            if (status is not null)
            {
                writer.WriteString("status", status);
            }

            if (value is { } number)
            {
                WriteNumber(writer, "value", number);
            }

            if (parameters is not null)
            {
                writer.WriteStartObject("params");
                foreach (var (key, item) in parameters)
                {
                    switch (item)
                    {
                        case long whole:
                            writer.WriteNumber(key, whole);
                            break;
                        case double real:
                            WriteNumber(writer, key, real);
                            break;
                        default:
                            writer.WriteString(key, (string)item);
                            break;
                    }
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // JSON has no infinities or NaN; those go as text rather than making the line unreadable.
    private static void WriteNumber(Utf8JsonWriter writer, string key, double number)
    {
        if (double.IsFinite(number))
        {
            writer.WriteNumber(key, number);
        }
        else
        {
            writer.WriteString(key, number.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Append(string json)
    {
        if (FilePath is null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var line = json + "\n";
            KeptFile.RotateBeforeAppend(FilePath, Utf8NoMark.GetByteCount(line), CapBytes);
            File.AppendAllText(FilePath, line, Utf8NoMark);
            _isWriteFailureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The game goes on: the event stays in memory and in the log line below.
            if (!_isWriteFailureReported)
            {
                _isWriteFailureReported = true;
                _log.Warning($"Cannot append to {FilePath}: {ex.Message}; service events are kept in the log until it can be written.");
            }
        }
    }
}
