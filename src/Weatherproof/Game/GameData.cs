using System.Text.Json.Serialization;

namespace Weatherproof.Game;

/// <summary>The level configuration: the root record of the "game_data" resource.</summary>
public class GameData
{
    /// <summary>Entry k (from 0) is level number k + 1.</summary>
    public List<LevelData> levels = new();

    public AdsConfig adsConfig = new();

    /// <summary>Levels by id; filled by <see cref="Init"/>, never read from the document.</summary>
    [JsonIgnore]
    public Dictionary<int, LevelData> levelDict = new();

    /// <summary>The largest value of <c>adsConfig.retryAdSeq</c> (starting from the document's value, 0 when absent).</summary>
    public int maxRetryAdSeqId;

    /// <summary>Builds the derived fields; call once after reading.</summary>
    public void Init()
    {
        foreach (var level in levels)
        {
            levelDict[level.id] = level;
        }

        foreach (var value in adsConfig.retryAdSeq)
        {
            if (value > maxRetryAdSeqId)
            {
                maxRetryAdSeqId = value;
            }
        }
    }

    /// <summary>
    /// The record at position <paramref name="curLevel"/> − 1 of <see cref="levels"/> (by position, not by id),
    /// or a fresh blank one past the table. A level below 1 (a hand-edited store) also gets a blank one.
    /// </summary>
    public LevelData GetLevelData(int curLevel)
    {
        if (curLevel < 1 || levels.Count < curLevel)
        {
            return FakeLevelData(curLevel);
        }

        return levels[curLevel - 1];
    }

    /// <summary>A new blank record (id 0, showAd 0) whatever the level.</summary>
#pragma warning disable CA1822 // the game calls it on the record

    public LevelData FakeLevelData(int curLevel) => new() { id = 0, showAd = 0 };
#pragma warning restore CA1822

    /// <summary>What the game runs with when "game_data" cannot be read: no levels, default advertising pacing.</summary>
    public static GameData BuiltIn() => new();
}
