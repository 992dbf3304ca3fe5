namespace Weatherproof.Content.Levels;

/// <summary>
/// A layout file as written, before any check: every member may be missing (null), and names are plain text.
/// Member names are those of the file.
/// </summary>
internal sealed class LevelLayoutDocument
{
    public string? name;
    public string? note;
    public float? trackLength;
    public float? trackWidth;
    public List<AreaEntry?>? areas;
    public List<RowEntry?>? rows;
    public List<PieceEntry?>? pieces;
    public List<GateEntry?>? gates;
    public FinishEntry? finish;

    internal sealed class AreaEntry
    {
        public string? weather;
        public float? start;
        public float? length;
        public string? note;
    }

    internal sealed class RowEntry
    {
        public float? z;
        public float? x;
        public string? part;
        public List<string?>? weathers;
        public int? count;
        public string? first;
        public float? spacing;
        public string? fill;
        public string? note;
    }

    internal sealed class PieceEntry
    {
        public float? z;
        public float? x;
        public string? part;
        public string? weather;
        public string? note;
    }

    internal sealed class GateEntry
    {
        public float? z;
        public string? weather;

        // Read only to refuse it with a reason: a gate cannot fix both of its doors.
        public List<string?>? weathers;
        public string? note;
    }

    internal sealed class FinishEntry
    {
        public int? stairs;
        public string? note;
    }
}
