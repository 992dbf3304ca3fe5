using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Weatherproof.Engine.Storage;

/// <summary>
/// The game's JSON reader and writer: System.Text.Json with public fields included, exact member names,
/// unknown members ignored, numbers only from number tokens, floats in the invariant culture.
/// </summary>
/// <remarks>
/// Serialisation is reflection-based through an explicit <see cref="DefaultJsonTypeInfoResolver"/>, so it
/// keeps working even where reflection is not the serialiser's default; the game is not trimmed.
/// </remarks>
public static class Json
{
    private static readonly JsonSerializerOptions CompactOptions = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions IndentedOptions = CreateOptions(indented: true);

    /// <summary>Reads a document into a <typeparamref name="T"/>; never returns null.</summary>
    /// <param name="sourceName">The resource or file name, reported when the document is malformed.</param>
    /// <exception cref="JsonFormatException">The text is not valid JSON, does not fit <typeparamref name="T"/>, or is null.</exception>
    public static T Read<T>(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(sourceName);
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new JsonFormatException(sourceName, 1, 1, "$", $"the document is empty, expected {TypeName(typeof(T))}");
        }

        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, CompactOptions);
        }
        catch (JsonException ex)
        {
            throw JsonFormatException.FromReaderError(sourceName, ex);
        }

        if (value is null)
        {
            throw new JsonFormatException(sourceName, 1, 1, "$", $"the document is null, expected {TypeName(typeof(T))}");
        }

        return value;
    }

    /// <summary>Writes <paramref name="value"/> as JSON; compact unless <paramref name="indented"/>.</summary>
    public static string Write<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? IndentedOptions : CompactOptions);

    private static string TypeName(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return $"{(tick < 0 ? name : name[..tick])}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            ReadCommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            WriteIndented = indented,
            NewLine = "\n",
            // Our JSON never ends up inside HTML; keep non-ASCII text readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.MakeReadOnly();
        return options;
    }
}
