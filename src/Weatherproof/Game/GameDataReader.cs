using System.Text.Json;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Game;

/// <summary>
/// Reads "game_data" for the save-data load. A resource that is missing or malformed is an error in the log
/// and the game runs on the built-in configuration; a document that lacks a part gets that part's defaults.
/// </summary>
internal static class GameDataReader
{
    internal const string ResourceName = "game_data";

    public static GameData Read(EngineHost host)
    {
        GameData data;
        try
        {
            data = DataManager.GetInstance().ReadObject<GameData>(ResourceName);
        }
        catch (Exception ex) when (ex is FileNotFoundException or JsonFormatException)
        {
            host.Log.Error($"Cannot read the level configuration: {ex.Message.TrimEnd('.')}. Running with the built-in configuration "
                + $"(no levels, nextLevelSafeDuration {AdsConfig.DEFAULT_NEXT_LEVEL_SAFE_DURATION}, interstitialLevel {AdsConfig.DEFAULT_INTERSTITIAL_LEVEL}).");
            return GameData.BuiltIn();
        }

        ReportMissingMembers(host, host.Resources.LoadText(ResourceName)!);
        FillGaps(host, data);
        return data;
    }

    /// <summary>Explicit nulls read as null; each becomes the empty or default part so callers never check.</summary>
    private static void FillGaps(EngineHost host, GameData data)
    {
        data.levels ??= new List<LevelData>();
        data.adsConfig ??= new AdsConfig();
        data.adsConfig.retryAdSeq ??= new List<int>();
        for (var i = 0; i < data.levels.Count; i++)
        {
            if (data.levels[i] is null)
            {
                host.Log.Error($"{ResourceName}: levels[{i}] is null; level {i + 1} uses a blank record.");
                data.levels[i] = data.FakeLevelData(i + 1);
            }
        }
    }

    private static void ReportMissingMembers(EngineHost host, string text)
    {
        // The record reader cannot tell an absent member from its default, so look at the document itself.
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (!root.TryGetProperty("levels", out var levels) || levels.ValueKind == JsonValueKind.Null)
        {
            host.Log.Warning($"{ResourceName}: has no \"levels\"; every level uses a blank record.");
        }

        if (!root.TryGetProperty("adsConfig", out var ads) || ads.ValueKind == JsonValueKind.Null)
        {
            host.Log.Error($"{ResourceName}: has no \"adsConfig\"; advertising uses the built-in pacing "
                + $"(nextLevelSafeDuration {AdsConfig.DEFAULT_NEXT_LEVEL_SAFE_DURATION}, interstitialLevel {AdsConfig.DEFAULT_INTERSTITIAL_LEVEL}).");
            return;
        }

        ReportMissingPacing(host, ads, "nextLevelSafeDuration", AdsConfig.DEFAULT_NEXT_LEVEL_SAFE_DURATION);
        ReportMissingPacing(host, ads, "interstitialLevel", AdsConfig.DEFAULT_INTERSTITIAL_LEVEL);
    }

    private static void ReportMissingPacing(EngineHost host, JsonElement ads, string member, int fallback)
    {
        if (!ads.TryGetProperty(member, out _))
        {
            host.Log.Warning($"{ResourceName}: adsConfig has no \"{member}\"; using {fallback}.");
        }
    }
}
