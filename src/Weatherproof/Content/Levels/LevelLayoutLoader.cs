using System.Globalization;
using Weatherproof.Content.World;
using Weatherproof.Engine.Storage;
using Weatherproof.Game;

namespace Weatherproof.Content.Levels;

/// <summary>
/// Reads a level layout file ("Levels/level01", …) and checks everything the world needs before anything is built,
/// so a bad file is reported once, by file, field and problem, instead of turning into a level that cannot be played.
/// </summary>
/// <remarks>
/// The file format, with every member the loader knows (all distances in units; z forward from the start line, x
/// sideways from the middle of the track, right positive; "note" is free text for the level's author anywhere):
/// <code>
/// {
///   "name": "First sun", "trackLength": 120,
///   "areas":  [ { "weather": "Sunny", "start": 15, "length": 90 } ],
///   "rows":   [ { "z": 40, "x": 0, "part": "Coat", "weathers": ["Sunny", "Snow"], "spacing": 2.5, "fill": "entry" },
///               { "z": 60, "count": 3, "first": "Sunny" } ],
///   "pieces": [ { "z": 30, "x": 0, "part": "Headwear", "weather": "Sunny" } ],
///   "gates":  [ { "z": 80, "weather": "Sunny" } ],
///   "finish": { "stairs": 6 }
/// }
/// </code>
/// A row either names its weathers (one to three, all different) or draws <c>count</c> of them, optionally sure of
/// <c>first</c>; "part" left out draws the slot. A row fills on the entry into its area ("entry") or when the level
/// starts ("start"). A gate names the one weather a door is sure to show, which inside an area is the area's own; its
/// other door is drawn from the two weathers left when the level starts, and a gate outside every area may leave both
/// to the draw. The finish stands at the end of the track.
/// </remarks>
public static class LevelLayoutLoader
{
    /// <summary>Resource folder of the layouts.</summary>
    public const string FOLDER = "Levels/";

    /// <summary>No row can hold more pieces than there are weathers, since no two of its pieces share one.</summary>
    public const int MAX_ROW_PIECES = 3;

    /// <summary>One stair for every point of health the character can reach.</summary>
    public const int REQUIRED_STAIRS = FinishBuilder.StairCount;

    /// <summary>Below this a run is over before a player can dress for anything.</summary>
    public const float MIN_TRACK_LENGTH = 40f;

    public const float MAX_TRACK_LENGTH = 2000f;

    /// <summary>Every level runs on the same road, whose width the gates' two lanes and the steering band are made for.</summary>
    public const float TRACK_WIDTH = TrackBuilder.Width;

    /// <summary>The first stretch of every run is dry: no area starts closer to the start line.</summary>
    public const float START_CLEARANCE = 5f;

    /// <summary>Nothing stands closer to the start line than this.</summary>
    public const float OBJECT_START = 3f;

    public const float MIN_AREA_LENGTH = 8f;

    /// <summary>Nothing stands closer than this to an area's border, where it would be unclear which weather it meets.</summary>
    public const float BORDER_CLEARANCE = 1f;

    /// <summary>Nothing stands in the last stretch before the finish volume.</summary>
    public const float FINISH_CLEARANCE = 3f;

    /// <summary>Track between a row or gate and anything else, so the player has time to steer.</summary>
    public const float MIN_GAP = 4f;

    /// <summary>Closer than this, pieces side by side would be picked up together.</summary>
    public const float MIN_SPACING = 1.2f;

    public const float DEFAULT_SPACING = 1.5f;

    /// <summary>How many pieces a row lays out when the file names neither its weathers nor a count.</summary>
    public const int DEFAULT_ROW_COUNT = 2;

    /// <summary>Pieces keep this far from the track's edges.</summary>
    public const float EDGE_MARGIN = 0.5f;

    public const string FILL_ON_ENTRY = "entry";
    public const string FILL_AT_START = "start";

    private static readonly string WeatherNames = "Sunny, Rain or Snow";
    private static readonly string PartNames = "Headwear, Coat, Trousers or Shoes";

    /// <summary>The resource name of level <paramref name="level"/>'s layout: 1 gives "Levels/level01".</summary>
    public static string ResourceName(int level) => FOLDER + "level" + level.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Reads and checks the layout registered as <paramref name="name"/>.</summary>
    /// <exception cref="LevelLayoutException">There is no such resource, or the file is not a playable level.</exception>
    public static LevelLayout Load(TextResources resources, string name)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(name);
        var text = resources.LoadText(name)
            ?? throw new LevelLayoutException(name, "$", "no level layout is registered under this name.");
        return Parse(text, name);
    }

    /// <summary>Reads and checks the layout in <paramref name="text"/>; <paramref name="file"/> names it in reports.</summary>
    /// <exception cref="LevelLayoutException">The file is not valid JSON, does not fit the format, or is not a playable level.</exception>
    public static LevelLayout Parse(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(file);
        LevelLayoutDocument document;
        try
        {
            document = Json.Read<LevelLayoutDocument>(text, file);
        }
        catch (JsonFormatException ex)
        {
            throw new LevelLayoutException(file, string.IsNullOrEmpty(ex.JsonPath) ? "$" : ex.JsonPath, ex.Problem, ex.Line, ex);
        }

        var map = LayoutDocumentMap.Read(file, text);
        return new Checker(file, map).Check(document);
    }

    /// <summary>Checks one document and turns it into a <see cref="LevelLayout"/>; the first fault found is thrown.</summary>
    private sealed class Checker(string file, LayoutDocumentMap map)
    {
        private readonly List<(float Z, float Left, float Right, bool SpansTrack, string Path)> _obstacles = new();
        private float _trackLength;
        private float _halfWidth;

        public LevelLayout Check(LevelLayoutDocument document)
        {
            _trackLength = Required(document.trackLength, "$.trackLength", "the length of the track, from the start line to the finish");
            if (_trackLength < MIN_TRACK_LENGTH)
            {
                throw Fail("$.trackLength", $"the track is too short: {F(_trackLength)} units; a level needs at least {F(MIN_TRACK_LENGTH)}.");
            }

            if (_trackLength > MAX_TRACK_LENGTH)
            {
                throw Fail("$.trackLength", $"the track is {F(_trackLength)} units long; at most {F(MAX_TRACK_LENGTH)} are allowed.");
            }

            var width = Finite(document.trackWidth ?? TRACK_WIDTH, "$.trackWidth");
            if (width != TRACK_WIDTH)
            {
                throw Fail("$.trackWidth", $"the track is {F(width)} units wide, but every level runs on the road, {F(TRACK_WIDTH)} units wide; leave it out or give {F(TRACK_WIDTH)}.");
            }

            _halfWidth = width * 0.5f;
            var areas = CheckAreas(document.areas);
            var rows = CheckRows(document.rows, areas);
            var pieces = CheckPieces(document.pieces, areas);
            var gates = CheckGates(document.gates, areas);
            CheckGaps();
            var finish = CheckFinish(document.finish);
            var name = string.IsNullOrWhiteSpace(document.name) ? file : document.name;
            return new LevelLayout(file, name, _trackLength, width, areas, rows, pieces, gates, finish);
        }

        private List<AreaLayout> CheckAreas(List<LevelLayoutDocument.AreaEntry?>? entries)
        {
            // A level without areas is a plain run to the finish: nothing to dress for, but nothing broken either.
            var areas = new List<AreaLayout>(entries?.Count ?? 0);
            for (var i = 0; entries is not null && i < entries.Count; i++)
            {
                var path = $"$.areas[{i}]";
                var entry = entries[i] ?? throw Fail(path, "an area cannot be null.");
                var weather = Weather(entry.weather, path + ".weather");
                var start = Required(entry.start, path + ".start", "where the area starts");
                var length = Required(entry.length, path + ".length", "how long the area is");
                if (start < START_CLEARANCE)
                {
                    throw Fail(path + ".start", $"the area starts at {F(start)}; areas start at least {F(START_CLEARANCE)} units after the start line.");
                }

                if (length < MIN_AREA_LENGTH)
                {
                    throw Fail(path + ".length", $"the area is {F(length)} units long; an area needs at least {F(MIN_AREA_LENGTH)}.");
                }

                var area = new AreaLayout(weather, start, length);
                if (area.End > _trackLength - BORDER_CLEARANCE)
                {
                    throw Fail(path + ".length", $"the area ends at {F(area.End)}, but the finish is at {F(_trackLength)}; an area ends at least {F(BORDER_CLEARANCE)} unit before it.");
                }

                for (var j = 0; j < areas.Count; j++)
                {
                    var other = areas[j];
                    if (area.Start < other.End && other.Start < area.End)
                    {
                        throw Fail(path + ".start", $"the {weather} area from {F(area.Start)} to {F(area.End)} overlaps areas[{j}], the {other.Weather} area from {F(other.Start)} to {F(other.End)}.");
                    }
                }

                if (areas.Count > 0 && area.Start < areas[^1].Start)
                {
                    throw Fail(path + ".start", $"areas are listed in track order, but this one starts at {F(area.Start)}, before areas[{i - 1}] at {F(areas[^1].Start)}.");
                }

                areas.Add(area);
            }

            return areas;
        }

        private List<RowLayout> CheckRows(List<LevelLayoutDocument.RowEntry?>? entries, List<AreaLayout> areas)
        {
            var rows = new List<RowLayout>(entries?.Count ?? 0);
            for (var i = 0; entries is not null && i < entries.Count; i++)
            {
                var path = $"$.rows[{i}]";
                var entry = entries[i] ?? throw Fail(path, "a row cannot be null.");
                var z = Required(entry.z, path + ".z", "where the row stands along the track");
                var x = Finite(entry.x ?? 0f, path + ".x");
                CheckAlongTrack(z, path + ".z", "row");
                var area = FindArea(areas, z)
                    ?? throw Fail(path + ".z", $"the row at {F(z)} stands outside every area; a row belongs to an area (single pieces can stand between areas).");
                if (z < area.Start + BORDER_CLEARANCE || z > area.End - BORDER_CLEARANCE)
                {
                    throw Fail(path + ".z", $"the row at {F(z)} stands on the border of the {area.Weather} area ({F(area.Start)} to {F(area.End)}); keep it at least {F(BORDER_CLEARANCE)} unit inside.");
                }

                var part = entry.part is null ? ClothingPart.None : Part(entry.part, path + ".part");
                var first = entry.first is null ? ClothingType.None : Weather(entry.first, path + ".first");
                var weathers = new List<ClothingType>();
                int count;
                if (entry.weathers is not null)
                {
                    if (entry.count is not null)
                    {
                        throw Fail(path + ".count", "give the row's weathers or a count of pieces to draw, not both.");
                    }

                    if (entry.first is not null)
                    {
                        throw Fail(path + ".first", "\"first\" goes with \"count\"; a row that names its weathers already has them all.");
                    }

                    count = entry.weathers.Count;
                    if (count == 0)
                    {
                        throw Fail(path + ".weathers", "a row needs at least one weather.");
                    }

                    if (count > MAX_ROW_PIECES)
                    {
                        throw Fail(path + ".weathers", $"the row names {count} weathers, but a row holds at most {MAX_ROW_PIECES} pieces, each of another weather.");
                    }

                    for (var k = 0; k < count; k++)
                    {
                        var weather = Weather(entry.weathers[k], $"{path}.weathers[{k}]");
                        if (weathers.Contains(weather))
                        {
                            throw Fail($"{path}.weathers[{k}]", $"{weather} is named twice; each piece of a row is of another weather.");
                        }

                        weathers.Add(weather);
                    }
                }
                else
                {
                    count = entry.count ?? DEFAULT_ROW_COUNT;
                    if (count < 1)
                    {
                        throw Fail(path + ".count", $"the row holds {count} pieces; it needs at least 1.");
                    }

                    if (count > MAX_ROW_PIECES)
                    {
                        throw Fail(path + ".count", $"the row holds {count} pieces, but a row holds at most {MAX_ROW_PIECES}, each of another weather.");
                    }
                }

                var spacing = Finite(entry.spacing ?? DEFAULT_SPACING, path + ".spacing");
                if (spacing < MIN_SPACING)
                {
                    throw Fail(path + ".spacing", $"pieces {F(spacing)} units apart would be picked up together; use at least {F(MIN_SPACING)}.");
                }

                var fillsAtStart = entry.fill switch
                {
                    null or FILL_ON_ENTRY => false,
                    FILL_AT_START => true,
                    _ => throw Fail(path + ".fill", $"\"{entry.fill}\" is no way to fill a row; use \"{FILL_ON_ENTRY}\" (when the character enters the area) or \"{FILL_AT_START}\" (when the level starts)."),
                };

                var row = new RowLayout(z, x, part, count, weathers, first, spacing, fillsAtStart, area.Weather);
                CheckAcrossTrack(x - row.HalfSpan, x + row.HalfSpan, path + ".x", $"the row's pieces reach from x {F(x - row.HalfSpan)} to {F(x + row.HalfSpan)}");
                _obstacles.Add((z, x - row.HalfSpan, x + row.HalfSpan, true, path));
                rows.Add(row);
            }

            return rows;
        }

        private List<PieceLayout> CheckPieces(List<LevelLayoutDocument.PieceEntry?>? entries, List<AreaLayout> areas)
        {
            var pieces = new List<PieceLayout>(entries?.Count ?? 0);
            for (var i = 0; entries is not null && i < entries.Count; i++)
            {
                var path = $"$.pieces[{i}]";
                var entry = entries[i] ?? throw Fail(path, "a piece cannot be null.");
                var z = Required(entry.z, path + ".z", "where the piece stands along the track");
                var x = Finite(entry.x ?? 0f, path + ".x");
                if (entry.part is null)
                {
                    throw Fail(path + ".part", $"a single piece needs its slot: {PartNames}.");
                }

                var part = Part(entry.part, path + ".part");
                if (entry.weather is null)
                {
                    throw Fail(path + ".weather", $"a single piece needs its weather: {WeatherNames}.");
                }

                var weather = Weather(entry.weather, path + ".weather");
                CheckAlongTrack(z, path + ".z", "piece");
                CheckOffBorders(z, path + ".z", "piece", areas);
                CheckAcrossTrack(x, x, path + ".x", $"the piece stands at x {F(x)}");
                _obstacles.Add((z, x, x, false, path));
                pieces.Add(new PieceLayout(z, x, part, weather));
            }

            return pieces;
        }

        private List<GateLayout> CheckGates(List<LevelLayoutDocument.GateEntry?>? entries, List<AreaLayout> areas)
        {
            var gates = new List<GateLayout>(entries?.Count ?? 0);
            for (var i = 0; entries is not null && i < entries.Count; i++)
            {
                var path = $"$.gates[{i}]";
                var entry = entries[i] ?? throw Fail(path, "a gate cannot be null.");
                var z = Required(entry.z, path + ".z", "where the gate stands along the track");
                if (entry.weathers is not null)
                {
                    throw Fail(path + ".weathers", "a gate is sure of one door at most; the other door is drawn from the two weathers left when the level starts. Name that one door as \"weather\", or none to draw both.");
                }

                var assigned = entry.weather is null ? ClothingType.None : Weather(entry.weather, path + ".weather");
                CheckAlongTrack(z, path + ".z", "gate");
                CheckOffBorders(z, path + ".z", "gate", areas);
                if (FindArea(areas, z) is { } area && assigned != area.Weather)
                {
                    // A gate spans the track, so every way through costs health unless a door suits; only a sure door
                    // of the area's own weather keeps both draws of the other door fair.
                    var given = assigned == ClothingType.None ? "names no weather" : $"is sure to show {assigned}";
                    throw Fail(path + ".weather", $"the gate at {F(z)} stands in the {area.Weather} area but {given}; with its other door drawn, some runs would find no door that suits. Name \"weather\": \"{area.Weather}\".");
                }

                _obstacles.Add((z, -_halfWidth, _halfWidth, true, path));
                gates.Add(new GateLayout(z, assigned));
            }

            return gates;
        }

        private FinishLayout CheckFinish(LevelLayoutDocument.FinishEntry? entry)
        {
            if (entry is null)
            {
                throw Fail("$.finish", "the level has no finish; add \"finish\": { \"stairs\": 6 }.");
            }

            var stairs = entry.stairs ?? REQUIRED_STAIRS;
            if (stairs != REQUIRED_STAIRS)
            {
                throw Fail("$.finish.stairs", $"the finish has {stairs} stairs; it needs one for every point of health, {REQUIRED_STAIRS}.");
            }

            return new FinishLayout(stairs);
        }

        /// <summary>Rows and gates span the track and need room around them; pieces only need room from their neighbours.</summary>
        private void CheckGaps()
        {
            for (var i = 0; i < _obstacles.Count; i++)
            {
                for (var j = 0; j < i; j++)
                {
                    var a = _obstacles[j];
                    var b = _obstacles[i];
                    var gap = MathF.Abs(a.Z - b.Z);
                    if (gap >= MIN_GAP)
                    {
                        continue;
                    }

                    var isSideBySide = !a.SpansTrack && !b.SpansTrack && MathF.Abs(a.Left - b.Left) >= MIN_SPACING;
                    if (!isSideBySide)
                    {
                        throw Fail(b.Path + ".z", $"it stands {F(gap)} units from {a.Path[2..]} (z {F(a.Z)}); rows, gates and pieces need {F(MIN_GAP)} units of track between them (pieces side by side need {F(MIN_SPACING)} between them).");
                    }
                }
            }
        }

        private void CheckAlongTrack(float z, string path, string what)
        {
            if (z < OBJECT_START || z > _trackLength - FINISH_CLEARANCE)
            {
                throw Fail(path, $"the {what} at {F(z)} is off the track; things stand from {F(OBJECT_START)} to {F(_trackLength - FINISH_CLEARANCE)}, before the finish at {F(_trackLength)}.");
            }
        }

        private void CheckAcrossTrack(float left, float right, string path, string what)
        {
            var limit = _halfWidth - EDGE_MARGIN;
            if (left < -limit || right > limit)
            {
                throw Fail(path, $"{what}, outside the track; pieces stand within x ±{F(limit)} on a track {F(_halfWidth * 2f)} wide.");
            }
        }

        private void CheckOffBorders(float z, string path, string what, List<AreaLayout> areas)
        {
            for (var i = 0; i < areas.Count; i++)
            {
                var area = areas[i];
                var border = MathF.Abs(z - area.Start) < BORDER_CLEARANCE ? area.Start : MathF.Abs(z - area.End) < BORDER_CLEARANCE ? area.End : float.NaN;
                if (!float.IsNaN(border))
                {
                    throw Fail(path, $"the {what} at {F(z)} stands on the border of the {area.Weather} area (z {F(border)}); keep it at least {F(BORDER_CLEARANCE)} unit inside or outside.");
                }
            }
        }

        private static AreaLayout? FindArea(List<AreaLayout> areas, float z)
        {
            for (var i = 0; i < areas.Count; i++)
            {
                if (areas[i].Contains(z))
                {
                    return areas[i];
                }
            }

            return null;
        }

        private ClothingType Weather(string? text, string path) => text switch
        {
            "Sunny" => ClothingType.Sunny,
            "Rain" => ClothingType.Rain,
            "Snow" => ClothingType.Snow,
            null => throw Fail(path, $"a weather is needed here: {WeatherNames}."),
            _ => throw Fail(path, $"\"{text}\" is no weather; use {WeatherNames}."),
        };

        private ClothingPart Part(string text, string path) => text switch
        {
            "Headwear" => ClothingPart.Headwear,
            "Coat" => ClothingPart.Coat,
            "Trousers" => ClothingPart.Trousers,
            "Shoes" => ClothingPart.Shoes,
            _ => throw Fail(path, $"\"{text}\" is no clothing slot; use {PartNames}."),
        };

        private float Required(float? value, string path, string what) =>
            Finite(value ?? throw Fail(path, $"missing: {what}."), path);

        private float Finite(float value, string path) =>
            float.IsFinite(value) ? value : throw Fail(path, "must be a finite number.");

        private LevelLayoutException Fail(string path, string problem) => new(file, path, problem, map.LineOf(path));

        private static string F(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
    }
}
