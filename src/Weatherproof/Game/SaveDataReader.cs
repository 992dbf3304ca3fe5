using System.Globalization;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Game;

/// <summary>
/// Reads the stored "data_center" text. The game only ever writes well-formed pairs, so anything else came
/// from outside (a hand edit, a broken disk): read what pairs up cleanly and say what was wrong.
/// </summary>
internal static class SaveDataReader
{
    internal const string SourceName = "stored setting \"data_center\"";

    /// <summary>
    /// The items of <paramref name="text"/>, or null when nothing could be read; <paramref name="problem"/>
    /// is null when the text was fully readable.
    /// </summary>
    public static OrderedDictionary<string, int>? Read(string text, out string? problem)
    {
        StoredPairs stored;
        try
        {
            stored = Json.Read<StoredPairs>(text, SourceName);
        }
        catch (JsonFormatException ex)
        {
            problem = ex.Message;
            return null;
        }

        if (stored.keys is null || stored.values is null)
        {
            problem = $"{SourceName}: the document has no {(stored.keys is null ? "\"keys\"" : "\"values\"")} list";
            return null;
        }

        var problems = new List<string>();
        if (stored.keys.Count != stored.values.Count)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"it has {stored.keys.Count} keys but {stored.values.Count} values; only the first {Math.Min(stored.keys.Count, stored.values.Count)} pairs are used"));
        }

        var items = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        var pairs = Math.Min(stored.keys.Count, stored.values.Count);
        for (var i = 0; i < pairs; i++)
        {
            var key = stored.keys[i];
            if (key is null)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"keys[{i}] is null and was skipped"));
            }
            else if (key == G.MONEY && stored.values[i] < 0 && !items.ContainsKey(key))
            {
                // Only a hand edit holds this; spending checks the count first, so it never goes below 0.
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"the coin count \"{key}\" is {stored.values[i]}, below 0; it is read as 0"));
                items.Add(key, 0);
            }
            else if (!items.TryAdd(key, stored.values[i]))
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"the key \"{key}\" repeats at keys[{i}]; its first count ({items[key]}) is kept"));
            }
        }

        problem = problems.Count == 0 ? null : $"{SourceName}: {string.Join("; ", problems)}";
        return items;
    }

    /// <summary>The stored form as read, where an absent list stays null rather than empty.</summary>
    private sealed class StoredPairs
    {
        public List<string?>? keys = null;
        public List<int>? values = null;
    }
}
