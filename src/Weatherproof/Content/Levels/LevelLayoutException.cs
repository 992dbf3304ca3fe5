namespace Weatherproof.Content.Levels;

/// <summary>A level layout file that cannot be played: names the file, the field (a JSON path such as "$.rows[2].pieces") and the problem.</summary>
public sealed class LevelLayoutException : Exception
{
    public LevelLayoutException(string file, string field, string problem, long? line = null, Exception? innerException = null)
        : base(Compose(file, field, problem, line), innerException)
    {
        File = file;
        Field = field;
        Problem = problem;
        Line = line;
    }

    /// <summary>The layout resource, such as "Levels/level03".</summary>
    public string File { get; }

    /// <summary>Where in the document: "$" for the whole file, else a path such as "$.areas[1].start".</summary>
    public string Field { get; }

    /// <summary>What is wrong, in a sentence a level author can act on.</summary>
    public string Problem { get; }

    /// <summary>The line of the field in the file, from 1; null when it is not known (a missing member).</summary>
    public long? Line { get; }

    private static string Compose(string file, string field, string problem, long? line) =>
        line is null ? $"{file}: {field}: {problem}" : $"{file} (line {line}): {field}: {problem}";
}
