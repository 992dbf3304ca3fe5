using System.Globalization;

namespace Weatherproof.Engine.Storage;

/// <summary>
/// The persistent key-value store: ints, floats and strings in memory, written to settings.json in the
/// data folder soon after a change (debounced through <see cref="Tick"/>), on <see cref="Save"/> and on quit.
/// </summary>
/// <remarks>
/// <para>A key lives in exactly one of the three maps; setting it with another type moves it. Reading a
/// key with the wrong type gives the default and one warning per key and type until the key changes.</para>
/// <para>Every write goes to a uniquely named temporary file that is flushed to disk and then renamed over
/// settings.json, and the folder is synced; a crash at any point leaves either the old or the new file,
/// never a partial one. A failed write leaves the old file alone and the store dirty, to be retried.</para>
/// <para>A settings.json that cannot be read is moved aside to settings.json.corrupt-&lt;time&gt; and the
/// store starts from defaults; if it cannot be moved or copied aside, this session never writes, so the
/// file is not overwritten.</para>
/// <para>All members are safe to call from any thread (advertising callbacks arrive on their own);
/// file writes run on the calling thread, one at a time.</para>
/// </remarks>
public sealed class StoredSettings : IDisposable
{
    public const string FileName = "settings.json";
    internal const string CorruptSuffix = ".corrupt-";

    /// <summary>The game writes a few hundred bytes; anything past this is not a settings file of ours.</summary>
    internal const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The largest <see cref="Snapshot"/> a reader need accept: that of the largest file the store reads.</summary>
    public const int MaxSnapshotBytes = MaxFileBytes;

    private readonly object _gate = new();
    private readonly object _writeGate = new();
    private readonly Log _log;
    private readonly string _folder;
    private readonly bool _isInMemory;
    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, string> _strings;
    private readonly HashSet<(string Key, SettingType Requested)> _reportedMismatches = new();

    private long _version;
    private long _savedVersion;
    private double _dirtySince = double.NaN;   // NaN: stamped by the next Tick
    private bool _isRetryPending;
    private double _failedAt = double.NaN;      // NaN: stamped by the next Tick
    private int _failuresInStreak;
    private string? _writeBlock;                // why this session never writes; null while it may
    private bool _isWriteBlockReported;
    private string? _lastWriteError;
    private bool _isEverythingChanged;
    private readonly SortedSet<string> _changedKeys = new(StringComparer.Ordinal);   // since the last save

    public StoredSettings(string folder, Log log)
        : this(folder, log, readOnlyReason: null)
    {
    }

    private StoredSettings(string folder, Log log, string? readOnlyReason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(_folder, FileName);
        if (readOnlyReason is not null)
        {
            // Said once where the session started; the quit line says what that cost.
            _writeBlock = readOnlyReason;
            _isWriteBlockReported = true;
        }
        else
        {
            RemoveLeftoverTempFiles();
        }

        (_ints, _floats, _strings) = Load();
    }

    private StoredSettings(Log log)
    {
        _log = log;
        _folder = string.Empty;
        FilePath = string.Empty;
        _isInMemory = true;
        _ints = new Dictionary<string, int>(StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _strings = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    private enum SettingType
    {
        Int,
        Float,
        String,
    }

    /// <summary>A store that keeps its values in memory only (hosts without a data folder, such as tests).</summary>
    public static StoredSettings InMemory(Log log) => new(log);

    /// <summary>
    /// A store in memory only that starts with the values of <paramref name="snapshot"/> (see <see cref="Snapshot"/>):
    /// a replay plays with the settings its run started with and never touches the player's own.
    /// </summary>
    /// <exception cref="InvalidDataException">The snapshot is not a settings file; the message says what is wrong where.</exception>
    public static StoredSettings InMemory(Log log, ReadOnlyMemory<byte> snapshot)
    {
        var store = new StoredSettings(log);
        if (!SettingsFile.TryParse(snapshot, out var ints, out var floats, out var strings, out var problem))
        {
            throw new InvalidDataException(problem);
        }

        foreach (var (key, value) in ints)
        {
            store._ints[key] = value;
        }

        foreach (var (key, value) in floats)
        {
            store._floats[key] = value;
        }

        foreach (var (key, value) in strings)
        {
            store._strings[key] = value;
        }

        return store;
    }

    /// <summary>Every key and value as they stand, in the form of settings.json: what a recorded run starts with.</summary>
    public byte[] Snapshot()
    {
        lock (_gate)
        {
            return SettingsFile.Serialise(_ints, _floats, _strings);
        }
    }

    /// <summary>Whether <paramref name="snapshot"/> would start a store (<see cref="InMemory(Log, ReadOnlyMemory{byte})"/>); if not, why.</summary>
    public static bool IsSnapshot(ReadOnlyMemory<byte> snapshot, out string problem) => SettingsFile.TryParse(snapshot, out _, out _, out _, out problem);

    /// <summary>
    /// A store that reads settings.json in <paramref name="folder"/> if it can and never writes it: a session that
    /// runs without saving. <paramref name="reason"/> ends the line logged at quit when there were changes.
    /// </summary>
    public static StoredSettings ReadOnly(string folder, Log log, string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        return new StoredSettings(folder, log, reason);
    }

    /// <summary>False for a store that never writes this session (read-only, or its file could not be kept aside).</summary>
    public bool IsSaving
    {
        get
        {
            lock (_gate)
            {
                return _isInMemory || _writeBlock is null;
            }
        }
    }

    /// <summary>The settings file this store reads and writes ("" for an in-memory store).</summary>
    public string FilePath { get; }

    /// <summary>How long after the first unsaved change <see cref="Tick"/> writes, in seconds.</summary>
    public double DebounceSeconds { get; set; } = 0.5;

    /// <summary>The shortest time between two write attempts from <see cref="Tick"/> after a failure, in seconds.</summary>
    public double RetrySeconds { get; set; } = 2.0;

    /// <summary>True while there are changes not yet written to the file.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _version != _savedVersion;
            }
        }
    }

    /// <summary>Called between the flushed temporary file and the rename; tests fail writes here.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public int GetInt(string key, int defaultValue = 0) => GetValue(_ints, key, defaultValue, SettingType.Int);

    public void SetInt(string key, int value) => SetValue(_ints, key, value, EqualityComparer<int>.Default);

    public float GetFloat(string key, float defaultValue = 0f) => GetValue(_floats, key, defaultValue, SettingType.Float);

    // Bitwise, so NaN counts as unchanged and -0 as a change.
    public void SetFloat(string key, float value) => SetValue(_floats, key, value, BitwiseFloatComparer.Instance);

    public string GetString(string key, string defaultValue = "") => GetValue(_strings, key, defaultValue, SettingType.String);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        SetValue(_strings, key, value, StringComparer.Ordinal);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (RemoveLocked(key))
            {
                MarkChangedLocked(key);
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_ints.Count + _floats.Count + _strings.Count == 0)
            {
                return;
            }

            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            _reportedMismatches.Clear();
            MarkChangedLocked(null);
        }
    }

    /// <summary>
    /// Called by the host once a frame with a monotonic time in seconds. Writes when there are changes
    /// at least <see cref="DebounceSeconds"/> old, and after a failure no sooner than <see cref="RetrySeconds"/>
    /// after it. Times are taken at the first Tick that sees a change or failure, so they are never early.
    /// </summary>
    public void Tick(double nowSeconds)
    {
        lock (_gate)
        {
            if (_version == _savedVersion)
            {
                return;
            }

            // A time going backwards (a host swapping clocks) restarts the wait instead of stalling it.
            if (double.IsNaN(_dirtySince) || nowSeconds < _dirtySince)
            {
                _dirtySince = nowSeconds;
            }

            if (nowSeconds - _dirtySince < DebounceSeconds)
            {
                return;
            }

            if (_isRetryPending)
            {
                if (double.IsNaN(_failedAt) || nowSeconds < _failedAt)
                {
                    _failedAt = nowSeconds;
                }

                if (nowSeconds - _failedAt < RetrySeconds)
                {
                    return;
                }
            }
        }

        if (!TryWrite())
        {
            lock (_gate)
            {
                _failedAt = nowSeconds;
            }
        }
    }

    /// <summary>Writes the file now if there are unsaved changes; a failure is logged and retried by <see cref="Tick"/>.</summary>
    public void Save() => TryWrite();

    /// <summary>
    /// The quit path: writes now if there are unsaved changes. When that fails, one error line says which settings
    /// are lost and that the file keeps what was saved before, since nothing will retry after this.
    /// </summary>
    public void Flush()
    {
        if (TryWrite())
        {
            return;
        }

        string what;
        string why;
        lock (_gate)
        {
            what = _isEverythingChanged || _changedKeys.Count == 0
                ? "the changed stored settings"
                : (_changedKeys.Count == 1 ? "the stored setting " : "the stored settings ") + string.Join(", ", _changedKeys.Select(k => $"\"{k}\""));
            why = _writeBlock ?? _lastWriteError ?? "the write failed.";
        }

        _log.Error($"Quitting without saving {what} to '{FilePath}': {why.TrimEnd('.')}. That file keeps what was saved before.");
    }

    /// <summary>Writes pending changes. The store stays usable, so a late callback from another thread does not throw.</summary>
    public void Dispose() => TryWrite();

    private bool TryWrite()
    {
        if (_isInMemory)
        {
            lock (_gate)
            {
                _savedVersion = _version;
            }

            return true;
        }

        lock (_writeGate)
        {
            byte[]? bytes = null;
            long version = 0;
            var isFirstBlock = false;
            lock (_gate)
            {
                if (_version == _savedVersion)
                {
                    return true;
                }

                if (_writeBlock is not null)
                {
                    isFirstBlock = !_isWriteBlockReported;
                    _isWriteBlockReported = true;
                    _isRetryPending = true;
                }
                else
                {
                    bytes = SettingsFile.Serialise(_ints, _floats, _strings);
                    version = _version;
                }
            }

            if (bytes is null)
            {
                if (isFirstBlock)
                {
                    _log.Error($"Stored settings are not saved this session: '{FilePath}' could not be read or kept aside, and writing would overwrite it.");
                }

                return false;
            }

            var error = TryReplaceFile(bytes);

            string? message = null;
            lock (_gate)
            {
                if (error is null)
                {
                    if (_failuresInStreak > 0)
                    {
                        message = string.Create(CultureInfo.InvariantCulture, $"Stored settings saved to '{FilePath}' after {_failuresInStreak} failed attempt(s).");
                    }

                    _savedVersion = version;
                    if (version == _version)
                    {
                        _changedKeys.Clear();
                        _isEverythingChanged = false;
                    }

                    _lastWriteError = null;
                    _failuresInStreak = 0;
                    _isRetryPending = false;
                    _failedAt = double.NaN;
                    // Changes made while the file was being written get their own wait.
                    _dirtySince = double.NaN;
                }
                else
                {
                    if (_failuresInStreak == 0)
                    {
                        message = $"Cannot save stored settings to '{FilePath}': {error} The old file is kept; will retry.";
                    }

                    _lastWriteError = error;
                    _failuresInStreak++;
                    _isRetryPending = true;
                    _failedAt = double.NaN;
                }
            }

            if (message is not null)
            {
                if (error is null)
                {
                    _log.Info(message);
                }
                else
                {
                    _log.Error(message);
                }
            }

            return error is null;
        }
    }

    /// <summary>Replaces the file with the bytes (see <see cref="AtomicFile"/>); null on success, else why not.</summary>
    private string? TryReplaceFile(byte[] bytes)
    {
        try
        {
            AtomicFile.Write(FilePath, bytes, beforeReplace: BeforeReplace);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    private (Dictionary<string, int>, Dictionary<string, float>, Dictionary<string, string>) Load()
    {
        var empty = (new Dictionary<string, int>(StringComparer.Ordinal),
            new Dictionary<string, float>(StringComparer.Ordinal),
            new Dictionary<string, string>(StringComparer.Ordinal));
        switch (RegularFile.TryRead(FilePath, MaxFileBytes, out var bytes, out var readProblem))
        {
            case FileReadOutcome.Missing:
                return empty;
            case FileReadOutcome.Unreadable:
                KeepUnreadableFile(readProblem);
                return empty;
        }

        if (!SettingsFile.TryParse(bytes, out var ints, out var floats, out var strings, out var problem))
        {
            KeepUnreadableFile(problem);
            return empty;
        }

        return (ints, floats, strings);
    }

    private void KeepUnreadableFile(string problem)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var basePath = FilePath + CorruptSuffix + stamp;
        string? moveError = null;
        for (var n = 1; n <= 100; n++)
        {
            var aside = n == 1 ? basePath : string.Create(CultureInfo.InvariantCulture, $"{basePath}-{n}");
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(FilePath, aside, overwrite: false);
                _log.Error($"Cannot read stored settings '{FilePath}': {problem}. Moved it to '{aside}' and starting from defaults.");
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(aside))
                {
                    continue;   // another process took the name between the check and the move
                }

                moveError = ex.Message;
                try
                {
                    // Moving can fail where copying works (the file held open without delete sharing);
                    // with a copy kept, overwriting the original loses nothing.
                    File.Copy(FilePath, aside, overwrite: false);
                    _log.Error($"Cannot read stored settings '{FilePath}': {problem}. Could not move it ({moveError}), copied it to '{aside}'; starting from defaults.");
                    return;
                }
                catch (Exception copyEx) when (copyEx is IOException or UnauthorizedAccessException)
                {
                    AtomicFile.TryDelete(aside);
                    break;
                }
            }
        }

        _writeBlock = "it could not be read or kept aside, and writing would overwrite it";
        _log.Error($"Cannot read stored settings '{FilePath}': {problem}. It could not be kept aside ({moveError ?? "no free name"}), so this session starts from defaults and will not save over it.");
    }

    /// <summary>A process killed mid-write leaves its temporary file; settings.json is still whole, so the leftover is junk.</summary>
    private void RemoveLeftoverTempFiles()
    {
        foreach (var leftover in AtomicFile.RemoveLeftovers(FilePath))
        {
            _log.Info($"Removed '{leftover}', left by an interrupted settings write.");
        }
    }

    private bool RemoveLocked(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    private void MarkChangedLocked(string? key)
    {
        if (_version == _savedVersion)
        {
            _dirtySince = double.NaN;
        }

        _version++;
        if (key is null)
        {
            _isEverythingChanged = true;
        }
        else
        {
            _changedKeys.Add(key);
            _reportedMismatches.Remove((key, SettingType.Int));
            _reportedMismatches.Remove((key, SettingType.Float));
            _reportedMismatches.Remove((key, SettingType.String));
        }
    }

    /// <summary>The warning for reading a key held with another type, once per key and type; null otherwise.</summary>
    private T GetValue<T>(Dictionary<string, T> map, string key, T defaultValue, SettingType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        string? warning;
        lock (_gate)
        {
            if (map.TryGetValue(key, out var value))
            {
                return value;
            }

            warning = MismatchWarning(key, type, defaultValue);
        }

        Warn(warning);
        return defaultValue;
    }

    private void SetValue<T>(Dictionary<string, T> map, string key, T value, IEqualityComparer<T> sameValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (map.TryGetValue(key, out var old) && sameValue.Equals(old, value))
            {
                return;
            }

            RemoveLocked(key);
            map[key] = value;
            MarkChangedLocked(key);
        }
    }

    private static string DefaultText<T>(T value) => value switch
    {
        string text => $"\"{text}\"",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => $"{value}",
    };

    private string? MismatchWarning<T>(string key, SettingType requested, T defaultValue)
    {
        SettingType stored;
        if (_ints.ContainsKey(key))
        {
            stored = SettingType.Int;
        }
        else if (_floats.ContainsKey(key))
        {
            stored = SettingType.Float;
        }
        else if (_strings.ContainsKey(key))
        {
            stored = SettingType.String;
        }
        else
        {
            return null;
        }

        if (!_reportedMismatches.Add((key, requested)))
        {
            return null;
        }

        return $"Stored setting '{key}' holds {TypeName(stored)} but was read as {TypeName(requested)}; using the default {DefaultText(defaultValue)}.";
    }

    private void Warn(string? warning)
    {
        if (warning is not null)
        {
            _log.Warning(warning);
        }
    }

    private static string TypeName(SettingType type) => type switch
    {
        SettingType.Int => "an int",
        SettingType.Float => "a float",
        _ => "a string",
    };

    private sealed class BitwiseFloatComparer : IEqualityComparer<float>
    {
        public static readonly BitwiseFloatComparer Instance = new();

        public bool Equals(float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y);

        public int GetHashCode(float value) => BitConverter.SingleToInt32Bits(value);
    }
}
