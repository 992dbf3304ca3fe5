using System.Globalization;
using System.Text.Json.Nodes;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Content.Levels;

/// <summary>
/// A level laid end to end with itself: its areas, pieces, rows and gates again after every track length, one finish
/// at the far end. The benches play it to show that what a frame costs follows what is near, not the level's length.
/// </summary>
public static class RepeatedLevel
{
    /// <summary>The layout <paramref name="json"/> repeated <paramref name="times"/> times along the track.</summary>
    /// <exception cref="ArgumentException">The text is not a layout object with a track length.</exception>
    public static string Repeat(string json, int times)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        if (JsonNode.Parse(json) is not JsonObject layout || layout["trackLength"]?.GetValue<float>() is not { } length)
        {
            throw new ArgumentException("The text is not a level layout with a trackLength.", nameof(json));
        }

        foreach (var (list, field) in new[] { ("areas", "start"), ("pieces", "z"), ("rows", "z"), ("gates", "z") })
        {
            if (layout[list] is not JsonArray items)
            {
                continue;
            }

            var copies = new JsonArray();
            for (var copy = 0; copy < times; copy++)
            {
                foreach (var item in items)
                {
                    var shifted = item!.DeepClone().AsObject();
                    shifted[field] = shifted[field]!.GetValue<float>() + (copy * length);
                    copies.Add(shifted);
                }
            }

            layout[list] = copies;
        }

        layout["trackLength"] = length * times;
        layout["name"] = string.Create(CultureInfo.InvariantCulture, $"{layout["name"]} x{times}");
        return layout.ToJsonString();
    }

    /// <summary>Makes level <paramref name="level"/> of <paramref name="host"/> its own layout repeated <paramref name="times"/> times.</summary>
    /// <exception cref="InvalidOperationException">The game's content, with that level, is not registered.</exception>
    public static void Register(EngineHost host, int level, int times)
    {
        ArgumentNullException.ThrowIfNull(host);
        var name = LevelLayoutLoader.ResourceName(level);
        var text = host.Resources.LoadText(name)
            ?? throw new InvalidOperationException($"RepeatedLevel: no layout \"{name}\" is registered; register the game's content first.");
        host.Resources.Register(name, Repeat(text, times));
    }
}
