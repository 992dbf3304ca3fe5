namespace Weatherproof.Game;

/// <summary>The stored form of the item counts: two lists that pair up by position.</summary>
public class TransformDictionary
{
    public List<string> keys = new();
    public List<int> values = new();

    /// <summary>For the JSON reader.</summary>
    public TransformDictionary()
    {
    }

    public TransformDictionary(OrderedDictionary<string, int> dict)
    {
        foreach (var pair in dict)
        {
            keys.Add(pair.Key);
            values.Add(pair.Value);
        }
    }

    /// <summary>A new map of keys[i] → values[i], in list order. The lists must pair up (see <see cref="SaveDataReader"/>).</summary>
    public OrderedDictionary<string, int> ToDictionary()
    {
        var dict = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < keys.Count; i++)
        {
            dict.Add(keys[i], values[i]);
        }

        return dict;
    }
}
