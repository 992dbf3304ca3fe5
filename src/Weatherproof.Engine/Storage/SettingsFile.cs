using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Weatherproof.Engine.Storage;

/// <summary>
/// The on-disk form of the stored settings: one indented JSON object with "ints", "floats" and
/// "strings", each mapping keys to values, written so a person can read and repair it.
/// </summary>
/// <remarks>
/// JSON has no literal for NaN or the infinities, so those floats are written as the strings
/// "NaN", "Infinity" and "-Infinity" (the same spelling System.Text.Json uses).
/// Reading is strict on purpose: anything it does not understand makes the whole file unreadable,
/// so the caller keeps the file aside instead of dropping the part it could not parse on the next write.
/// A missing member is read as empty, since nothing is lost by that.
/// </remarks>
internal static class SettingsFile
{
    public const string IntsMember = "ints";
    public const string FloatsMember = "floats";
    public const string StringsMember = "strings";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // Not embedded in HTML; escaping every non-ASCII letter would only make the file hard to read.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    public static byte[] Serialise(
        IReadOnlyDictionary<string, int> ints,
        IReadOnlyDictionary<string, float> floats,
        IReadOnlyDictionary<string, string> strings)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();

            writer.WriteStartObject(IntsMember);
            foreach (var key in SortedKeys(ints))
            {
                writer.WriteNumber(key, ints[key]);
            }

            writer.WriteEndObject();

            writer.WriteStartObject(FloatsMember);
            foreach (var key in SortedKeys(floats))
            {
                var value = floats[key];
                if (float.IsFinite(value))
                {
                    // Utf8JsonWriter formats with the invariant culture and the shortest round-trip form.
                    writer.WriteNumber(key, value);
                }
                else
                {
                    writer.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
                }
            }

            writer.WriteEndObject();

            writer.WriteStartObject(StringsMember);
            foreach (var key in SortedKeys(strings))
            {
                writer.WriteString(key, strings[key]);
            }

            writer.WriteEndObject();

            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Parses the file into fresh maps; on failure <paramref name="problem"/> says what and where.</summary>
    public static bool TryParse(
        ReadOnlyMemory<byte> bytes,
        out Dictionary<string, int> ints,
        out Dictionary<string, float> floats,
        out Dictionary<string, string> strings,
        out string problem)
    {
        ints = new Dictionary<string, int>(StringComparer.Ordinal);
        floats = new Dictionary<string, float>(StringComparer.Ordinal);
        strings = new Dictionary<string, string>(StringComparer.Ordinal);

        // Editors on Windows like to add a byte order mark when a person repairs the file.
        if (bytes.Span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        if (bytes.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        // System.Text.Json checks the bytes of a string only when it is read, and then throws an exception of its
        // own; checking the whole file first names the byte, and catches text saved in another encoding.
        if (!TryCheckText(bytes.Span, out problem))
        {
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes, ReaderOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {Describe(root.ValueKind)}, expected an object with \"ints\", \"floats\" and \"strings\"";
                return false;
            }

            var owners = new Dictionary<string, string>(StringComparer.Ordinal);
            var seenMembers = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                if (!TryGetName(member, "the top level", out var memberName, out problem))
                {
                    return false;
                }

                if (!seenMembers.Add(memberName))
                {
                    problem = $"the member \"{memberName}\" appears twice";
                    return false;
                }

                var ok = memberName switch
                {
                    IntsMember => TryReadMap(member.Value, IntsMember, owners, ints, TryReadInt, out problem),
                    FloatsMember => TryReadMap(member.Value, FloatsMember, owners, floats, TryReadFloat, out problem),
                    StringsMember => TryReadMap(member.Value, StringsMember, owners, strings, TryReadString, out problem),
                    _ => Fail($"unknown member \"{memberName}\" (expected \"ints\", \"floats\" and \"strings\")", out problem),
                };
                if (!ok)
                {
                    return false;
                }
            }

            problem = "";
            return true;
        }
        catch (JsonException ex)
        {
            problem = JsonFormatException.Describe(ex);
            return false;
        }
    }

    private delegate bool ValueReader<T>(JsonElement element, out T value, out string expected);

    private static bool TryReadMap<T>(
        JsonElement map,
        string mapName,
        Dictionary<string, string> owners,
        Dictionary<string, T> target,
        ValueReader<T> read,
        out string problem)
    {
        if (map.ValueKind != JsonValueKind.Object)
        {
            problem = $"\"{mapName}\" is {Describe(map.ValueKind)}, expected an object of keys and values";
            return false;
        }

        foreach (var entry in map.EnumerateObject())
        {
            if (!TryGetName(entry, $"\"{mapName}\"", out var key, out problem))
            {
                return false;
            }

            if (owners.TryGetValue(key, out var owner))
            {
                problem = owner == mapName
                    ? $"the key \"{key}\" appears twice in \"{mapName}\""
                    : $"the key \"{key}\" appears in both \"{owner}\" and \"{mapName}\"";
                return false;
            }

            bool isRead;
            T value;
            string expected;
            try
            {
                isRead = read(entry.Value, out value, out expected);
            }
            catch (InvalidOperationException)
            {
                problem = $"\"{mapName}\".\"{key}\" is a string that is not valid text (a lone surrogate escape such as \"\\ud800\")";
                return false;
            }

            if (!isRead)
            {
                problem = $"\"{mapName}\".\"{key}\" is {Describe(entry.Value)}, expected {expected}";
                return false;
            }

            owners.Add(key, mapName);
            target.Add(key, value);
        }

        problem = "";
        return true;
    }

    /// <summary>A member's name; false when it holds an escape that is not valid text (a lone surrogate).</summary>
    private static bool TryGetName(JsonProperty property, string where, out string name, out string problem)
    {
        try
        {
            name = property.Name;
            problem = string.Empty;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = string.Empty;
            problem = $"a key in {where} is not valid text (a lone surrogate escape such as \"\\ud800\")";
            return false;
        }
    }

    /// <summary>False, naming the first bad byte's line and position, unless the bytes are UTF-8 text.</summary>
    private static bool TryCheckText(ReadOnlySpan<byte> bytes, out string problem)
    {
        if (bytes.StartsWith(new byte[] { 0xFF, 0xFE }) || bytes.StartsWith(new byte[] { 0xFE, 0xFF })
            || (bytes.Length >= 2 && (bytes[0] == 0 || bytes[1] == 0)))
        {
            problem = "the file is UTF-16 text; it must be saved as UTF-8";
            return false;
        }

        if (Utf8.IsValid(bytes))
        {
            problem = string.Empty;
            return true;
        }

        var offset = 0;
        while (Rune.DecodeFromUtf8(bytes[offset..], out _, out var consumed) == OperationStatus.Done)
        {
            offset += consumed;
        }

        var lineStart = bytes[..offset].LastIndexOf((byte)'\n') + 1;
        var line = bytes[..offset].Count((byte)'\n') + 1;
        problem = string.Create(
            CultureInfo.InvariantCulture,
            $"the byte 0x{bytes[offset]:X2} is not UTF-8 text (line {line}, byte {offset - lineStart + 1}); the file must be saved as UTF-8");
        return false;
    }

    private static bool TryReadInt(JsonElement element, out int value, out string expected)
    {
        expected = "a whole number within 32 bits";
        value = 0;
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }

    private static bool TryReadFloat(JsonElement element, out float value, out string expected)
    {
        expected = "a number within float range (or \"NaN\", \"Infinity\", \"-Infinity\")";
        value = 0f;
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                if (!element.TryGetDouble(out var number))
                {
                    return false;
                }

                value = (float)number;
                // 1e300 would silently become infinity; that is a damaged value, not a float we wrote.
                return float.IsFinite(value);
            case JsonValueKind.String:
                switch (element.GetString())
                {
                    case "NaN":
                        value = float.NaN;
                        return true;
                    case "Infinity":
                        value = float.PositiveInfinity;
                        return true;
                    case "-Infinity":
                        value = float.NegativeInfinity;
                        return true;
                    default:
                        return false;
                }

            default:
                return false;
        }
    }

    private static bool TryReadString(JsonElement element, out string value, out string expected)
    {
        expected = "a string";
        value = element.ValueKind == JsonValueKind.String ? element.GetString()! : "";
        return element.ValueKind == JsonValueKind.String;
    }

    private static bool Fail(string message, out string problem)
    {
        problem = message;
        return false;
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number or JsonValueKind.String => $"{Describe(element.ValueKind)} {element.GetRawText()}",
        _ => Describe(element.ValueKind),
    };

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the string",
        JsonValueKind.Number => "the number",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static List<string> SortedKeys<T>(IReadOnlyDictionary<string, T> map)
    {
        var keys = new List<string>(map.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }
}
