using System.Globalization;
using System.Text.Json;

namespace Weatherproof.Engine.Storage;

/// <summary>
/// A JSON document that could not be read: names the source, the position and the problem.
/// </summary>
/// <remarks>Line and byte position are counted from 1, as an editor shows them.</remarks>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string sourceName, long? line, long? bytePositionInLine, string? jsonPath, string problem, Exception? innerException = null)
        : base(Compose(sourceName, line, bytePositionInLine, jsonPath, problem), innerException)
    {
        SourceName = sourceName;
        Line = line;
        BytePositionInLine = bytePositionInLine;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The resource or file the document came from.</summary>
    public string SourceName { get; }

    /// <summary>The line of the problem, from 1; null when the reader did not know.</summary>
    public long? Line { get; }

    /// <summary>The byte in that line, from 1; null when the reader did not know.</summary>
    public long? BytePositionInLine { get; }

    /// <summary>Where in the document's structure the problem is, such as "$.values[0]".</summary>
    public string? JsonPath { get; }

    /// <summary>What is wrong, without the position.</summary>
    public string Problem { get; }

    internal static JsonFormatException FromReaderError(string sourceName, JsonException ex) =>
        new(sourceName, OneBased(ex.LineNumber), OneBased(ex.BytePositionInLine), ex.Path, ProblemOf(ex), ex);

    /// <summary>A one-line description of a reader error with its position, for logs.</summary>
    internal static string Describe(JsonException ex) =>
        Compose(null, OneBased(ex.LineNumber), OneBased(ex.BytePositionInLine), ex.Path, ProblemOf(ex));

    private static string ProblemOf(JsonException ex)
    {
        // System.Text.Json appends "Path: … | LineNumber: … | BytePositionInLine: …" (zero-based) to its
        // message; we report the position ourselves, counted the way an editor counts.
        var message = ex.Message;
        var cut = message.Length;
        foreach (var marker in new[] { " Path: ", " LineNumber: " })
        {
            var at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0 && at < cut)
            {
                cut = at;
            }
        }

        return message[..cut].Trim();
    }

    private static long? OneBased(long? zeroBased) => zeroBased + 1;

    private static string Compose(string? sourceName, long? line, long? bytePositionInLine, string? jsonPath, string problem)
    {
        var position = line is null
            ? "position unknown"
            : string.Create(CultureInfo.InvariantCulture, $"line {line}, byte {bytePositionInLine ?? 0}");
        if (!string.IsNullOrEmpty(jsonPath) && jsonPath != "$")
        {
            position += $", at {jsonPath}";
        }

        return sourceName is null ? $"{problem} ({position})" : $"{sourceName}: {problem} ({position})";
    }
}
