using System.Text;
using System.Text.Json;

namespace Weatherproof.Content.Levels;

/// <summary>
/// One walk over a layout file that the record reader has accepted: refuses members the layout does not know
/// (a misspelt "lenght" would otherwise just read as missing) and members given twice, and remembers the line
/// of every member and array element, so a later check can say where its field is.
/// </summary>
internal sealed class LayoutDocumentMap
{
    private static readonly Dictionary<Shape, (string Name, Shape Shape)[]> Members = new()
    {
        [Shape.Level] =
        [
            ("name", Shape.Value), ("note", Shape.Value), ("trackLength", Shape.Value), ("trackWidth", Shape.Value),
            ("areas", Shape.Areas), ("rows", Shape.Rows), ("pieces", Shape.Pieces), ("gates", Shape.Gates), ("finish", Shape.Finish),
        ],
        [Shape.Area] = [("weather", Shape.Value), ("start", Shape.Value), ("length", Shape.Value), ("note", Shape.Value)],
        [Shape.Row] =
        [
            ("z", Shape.Value), ("x", Shape.Value), ("part", Shape.Value), ("weathers", Shape.Values), ("count", Shape.Value),
            ("first", Shape.Value), ("spacing", Shape.Value), ("fill", Shape.Value), ("note", Shape.Value),
        ],
        [Shape.Piece] = [("z", Shape.Value), ("x", Shape.Value), ("part", Shape.Value), ("weather", Shape.Value), ("note", Shape.Value)],
        [Shape.Gate] = [("z", Shape.Value), ("weather", Shape.Value), ("weathers", Shape.Values), ("note", Shape.Value)],
        [Shape.Finish] = [("stairs", Shape.Value), ("note", Shape.Value)],
    };

    private readonly Dictionary<string, long> _lines = new(StringComparer.Ordinal);
    private readonly string _file;
    private readonly byte[] _bytes;
    private long _countedUpTo;
    private long _line = 1;

    private LayoutDocumentMap(string file, string text)
    {
        _file = file;
        _bytes = Encoding.UTF8.GetBytes(text);
    }

    private enum Shape
    {
        Value,
        Values,
        Level,
        Areas,
        Area,
        Rows,
        Row,
        Pieces,
        Piece,
        Gates,
        Gate,
        Finish,
    }

    /// <summary>Walks <paramref name="text"/>, which must already be valid JSON.</summary>
    /// <exception cref="LevelLayoutException">A member the layout does not know, or one given twice.</exception>
    public static LayoutDocumentMap Read(string file, string text)
    {
        var map = new LayoutDocumentMap(file, text);
        var reader = new Utf8JsonReader(map._bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        reader.Read();
        map.Walk(ref reader, "$", Shape.Level);
        return map;
    }

    /// <summary>
    /// The line of <paramref name="path"/>, or of the nearest enclosing member or element the file has (a missing
    /// member is reported on the line of the object it is missing from).
    /// </summary>
    public long? LineOf(string path)
    {
        var at = path;
        while (at.Length > 0)
        {
            if (_lines.TryGetValue(at, out var line))
            {
                return line;
            }

            var cut = Math.Max(at.LastIndexOf('.'), at.LastIndexOf('['));
            if (cut <= 0)
            {
                break;
            }

            at = at[..cut];
        }

        return _lines.TryGetValue("$", out var top) ? top : null;
    }

    private void Walk(ref Utf8JsonReader reader, string path, Shape shape)
    {
        _lines.TryAdd(path, LineAt(reader.TokenStartIndex));
        var element = ElementShape(shape);
        if (element is not null)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                reader.Skip();
                return;
            }

            var index = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                Walk(ref reader, $"{path}[{index}]", element.Value);
                index++;
            }

            return;
        }

        if (!Members.TryGetValue(shape, out var members) || reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            var memberPath = path + "." + name;
            var line = LineAt(reader.TokenStartIndex);
            var member = Array.FindIndex(members, m => m.Name == name);
            if (member < 0)
            {
                throw new LevelLayoutException(_file, memberPath, $"\"{name}\" is not a member of {Describe(shape)}; it takes {string.Join(", ", members.Select(m => m.Name))}.", line);
            }

            if (!seen.Add(name))
            {
                throw new LevelLayoutException(_file, memberPath, $"\"{name}\" is given twice; only the last would count.", line);
            }

            reader.Read();
            _lines[memberPath] = line;
            Walk(ref reader, memberPath, members[member].Shape);
        }
    }

    private static Shape? ElementShape(Shape shape) => shape switch
    {
        Shape.Areas => Shape.Area,
        Shape.Rows => Shape.Row,
        Shape.Pieces => Shape.Piece,
        Shape.Gates => Shape.Gate,
        Shape.Values => Shape.Value,
        _ => null,
    };

    private static string Describe(Shape shape) => shape switch
    {
        Shape.Level => "a level",
        Shape.Area => "an area",
        Shape.Row => "a clothing row",
        Shape.Piece => "a single piece",
        Shape.Gate => "a gate",
        _ => "the finish",
    };

    /// <summary>Lines are counted once, forward, as the walk moves through the bytes.</summary>
    private long LineAt(long byteIndex)
    {
        for (; _countedUpTo < byteIndex && _countedUpTo < _bytes.Length; _countedUpTo++)
        {
            if (_bytes[_countedUpTo] == (byte)'\n')
            {
                _line++;
            }
        }

        return _line;
    }
}
