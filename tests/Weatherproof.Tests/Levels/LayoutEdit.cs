using System.Text.Json.Nodes;

namespace Weatherproof.Tests.Levels;

/// <summary>A small valid layout and one-line edits of it, so each bad case states only what it breaks.</summary>
internal static class LayoutEdit
{
    // Sunny 10–50, Rain 55–90, finish at 100: every member the format knows, each once.
    public const string Valid = """
        {
          "name": "Fixture",
          "trackLength": 100,
          "trackWidth": 6,
          "areas": [
            { "weather": "Sunny", "start": 10, "length": 40 },
            { "weather": "Rain", "start": 55, "length": 35 }
          ],
          "rows": [
            { "z": 20, "x": 0, "part": "Coat", "weathers": ["Sunny", "Snow"], "spacing": 2, "fill": "entry" },
            { "z": 65, "count": 3, "first": "Rain" }
          ],
          "pieces": [
            { "z": 30, "x": 1, "part": "Shoes", "weather": "Sunny", "note": "a spare" }
          ],
          "gates": [
            { "z": 75, "weather": "Rain" }
          ],
          "finish": { "stairs": 6 }
        }
        """;

    /// <summary>
    /// <see cref="Valid"/> with the member at <paramref name="path"/> ("areas[0].weather", "finish") set to the JSON
    /// <paramref name="json"/>, or removed when <paramref name="json"/> is null.
    /// </summary>
    public static string With(string path, string? json)
    {
        var root = JsonNode.Parse(Valid)!;
        var (parent, last) = Walk(root, path);
        var value = json is null ? null : JsonNode.Parse(json);
        if (last.Index is int index)
        {
            var array = parent.AsArray();
            if (json is null)
            {
                array.RemoveAt(index);
            }
            else
            {
                array[index] = value;
            }
        }
        else if (json is null)
        {
            parent.AsObject().Remove(last.Name!);
        }
        else
        {
            parent.AsObject()[last.Name!] = value;
        }

        return root.ToJsonString();
    }

    private static (JsonNode Parent, (string? Name, int? Index) Last) Walk(JsonNode root, string path)
    {
        var steps = new List<(string? Name, int? Index)>();
        foreach (var part in path.Split('.'))
        {
            var bracket = part.IndexOf('[', StringComparison.Ordinal);
            steps.Add((bracket < 0 ? part : part[..bracket], null));
            if (bracket >= 0)
            {
                steps.Add((null, int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)));
            }
        }

        var node = root;
        for (var i = 0; i < steps.Count - 1; i++)
        {
            node = steps[i].Index is int index ? node.AsArray()[index]! : node.AsObject()[steps[i].Name!]!;
        }

        return (node, steps[^1]);
    }
}
