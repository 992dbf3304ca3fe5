using System.Globalization;
using System.Text;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Game;

/// <summary>
/// Keeps a copy of stored "data_center" text that could not be read in full, before the next save can
/// replace it: as data_center.corrupt-&lt;time&gt;.json next to settings.json, or, for a store without a data
/// folder (or when that file cannot be written), under the stored-settings key "data_center_corrupt".
/// </summary>
internal sealed class UnreadableSaveKeeper
{
    internal const string FilePrefix = "data_center.corrupt-";
    internal const string FileSuffix = ".json";

    private string? _keptText;
    private string? _keptAt;

    /// <summary>Where the copy of <paramref name="text"/> is; the same text is never copied twice.</summary>
    public string Keep(EngineHost host, string text)
    {
        if (_keptAt is not null && string.Equals(_keptText, text, StringComparison.Ordinal))
        {
            return _keptAt;
        }

        var where = TryKeepInFolder(host, text) ?? KeepInSettings(host, text);
        _keptText = text;
        _keptAt = where;
        return where;
    }

    public void Forget()
    {
        _keptText = null;
        _keptAt = null;
    }

    private static string? TryKeepInFolder(EngineHost host, string text)
    {
        var settingsFile = host.Settings.FilePath;
        if (string.IsNullOrEmpty(settingsFile))
        {
            return null;
        }

        var folder = Path.GetDirectoryName(settingsFile)!;
        try
        {
            // A restart before anything was saved finds the same text again; one copy of it is enough.
            foreach (var existing in Directory.GetFiles(folder, FilePrefix + "*" + FileSuffix))
            {
                if (string.Equals(File.ReadAllText(existing, Encoding.UTF8), text, StringComparison.Ordinal))
                {
                    return $"'{existing}'";
                }
            }

            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            for (var n = 1; n <= 100; n++)
            {
                var name = n == 1 ? stamp : string.Create(CultureInfo.InvariantCulture, $"{stamp}-{n}");
                var path = Path.Combine(folder, FilePrefix + name + FileSuffix);
                if (File.Exists(path))
                {
                    continue;
                }

                WriteWhole(path, text);
                return $"'{path}'";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning($"Cannot write a copy of the unreadable stored \"data_center\" to '{folder}': {ex.Message}");
        }

        return null;
    }

    /// <summary>Writes a temporary file and renames it into place, so a crash never leaves half a copy under the final name.</summary>
    private static void WriteWhole(string path, string text)
    {
        var temp = path + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: false);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    private static string KeepInSettings(EngineHost host, string text)
    {
        // An earlier copy under the key may hold different text; it is not ours to overwrite.
        var key = StoredKeys.DATA_CENTER_CORRUPT;
        for (var n = 2; host.Settings.HasKey(key) && !string.Equals(host.Settings.GetString(key), text, StringComparison.Ordinal); n++)
        {
            key = string.Create(CultureInfo.InvariantCulture, $"{StoredKeys.DATA_CENTER_CORRUPT}_{n}");
        }

        host.Settings.SetString(key, text);
        return $"the stored setting \"{key}\"";
    }
}
