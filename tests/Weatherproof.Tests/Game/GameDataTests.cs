using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Tests.Game;

public class GameDataTests : GameTest
{
    private const string ThreeLevels = """
        {"levels":[{"id":1,"showAd":0},{"id":2,"showAd":1},{"id":3,"showAd":1}],
         "adsConfig":{"masterSwitch":1,"retryAdSeq":[2,5,3],"retryAdPeriod":2,"noNextLevelAdsDays":1,"nextLevelSafeDuration":45,"interstitialLevel":3}}
        """;

    [Fact]
    public void TheShippedConfigurationHasTenLevelsAndThePacingDefaults()
    {
        G.dc.Load();
        var gd = G.dc.gd;

        Assert.Equal(Enumerable.Range(1, 10), gd.levels.Select(l => l.id));
        Assert.Equal(Enumerable.Range(1, 10), gd.levelDict.Keys.Order());
        Assert.Equal(30, gd.adsConfig.nextLevelSafeDuration);
        Assert.Equal(2, gd.adsConfig.interstitialLevel);
        Assert.Empty(Lines(LogLevel.Error));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void LoadReadsEveryFieldOfTheDocument()
    {
        Host.Resources.Register("game_data", ThreeLevels);
        G.dc.Load();
        var ads = G.dc.gd.adsConfig;

        Assert.Equal((1, 2, 1, 45, 3), (ads.masterSwitch, ads.retryAdPeriod, ads.noNextLevelAdsDays, ads.nextLevelSafeDuration, ads.interstitialLevel));
        Assert.Equal(new[] { 2, 5, 3 }, ads.retryAdSeq);
        Assert.Equal(new[] { 0, 1, 1 }, G.dc.gd.levels.Select(l => l.showAd));
        Assert.Equal(5, G.dc.gd.maxRetryAdSeqId);
    }

    [Fact]
    public void GetLevelDataTakesTheRecordByPositionAndABlankOnePastTheTable()
    {
        Host.Resources.Register("game_data", ThreeLevels);
        G.dc.Load();
        var gd = G.dc.gd;

        Assert.Same(gd.levels[2], gd.GetLevelData(3));
        var past = gd.GetLevelData(4);
        Assert.Equal((0, 0), (past.id, past.showAd));
        Assert.NotSame(past, gd.GetLevelData(4));
        Assert.Equal(0, gd.GetLevelData(0).id);
    }

    [Fact]
    public void ARepeatedIdLeavesTheLaterRecordInTheMapButPositionsUnchanged()
    {
        Host.Resources.Register("game_data", """{"levels":[{"id":7,"showAd":0},{"id":7,"showAd":1}],"adsConfig":{}}""");
        G.dc.Load();
        var gd = G.dc.gd;

        Assert.Same(gd.levels[1], gd.levelDict[7]);
        Assert.Equal(0, gd.GetLevelData(1).showAd);
        Assert.Equal(1, gd.GetLevelData(2).showAd);
    }

    [Theory]
    [InlineData("[2,5,3]", null, 5)]
    [InlineData("[]", 7, 7)]
    [InlineData("[-4,-1]", null, 0)]
    [InlineData("[1,9]", 4, 9)]
    public void InitKeepsTheLargestRetrySequenceValue(string sequence, int? documentValue, int expected)
    {
        var member = documentValue is { } v ? $",\"maxRetryAdSeqId\":{v}" : "";
        Host.Resources.Register("game_data", $$"""{"levels":[],"adsConfig":{"retryAdSeq":{{sequence}}}{{member}}}""");
        G.dc.Load();
        Assert.Equal(expected, G.dc.gd.maxRetryAdSeqId);
    }

    [Fact]
    public void EachLoadReplacesTheConfiguration()
    {
        G.dc.Load();
        var first = G.dc.gd;
        Host.Resources.Register("game_data", ThreeLevels);
        G.dc.Load();

        Assert.NotSame(first, G.dc.gd);
        Assert.Equal(3, G.dc.gd.levels.Count);
    }

    public static TheoryData<string?, string> UnreadableDocuments => new()
    {
        { null, "not registered" },
        { "", "empty" },
        { "{\"levels\":[{\"id\":1}", "game_data" },
        { "[1,2]", "game_data" },
        { "null", "null" },
        { "{\"levels\":[{\"id\":\"one\"}],\"adsConfig\":{}}", "levels[0].id" },
    };

    [Theory]
    [MemberData(nameof(UnreadableDocuments))]
    public void AnUnreadableConfigurationIsLoggedAndTheBuiltInOneIsUsed(string? text, string named)
    {
        if (text is null)
        {
            StartHost(registerContent: false);
        }
        else
        {
            Host.Resources.Register("game_data", text);
        }

        G.dc.AddMoney(3);
        G.dc.Save();
        G.dc.Load();

        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains("game_data", error, StringComparison.Ordinal);
        Assert.Contains(named, error, StringComparison.Ordinal);
        Assert.Empty(G.dc.gd.levels);
        Assert.Equal((30, 2), (G.dc.gd.adsConfig.nextLevelSafeDuration, G.dc.gd.adsConfig.interstitialLevel));
        Assert.Equal(0, G.dc.gd.GetLevelData(1).id);
        Assert.Equal(3, G.dc.GetMoney());
    }

    [Fact]
    public void ADocumentWithoutAdsConfigKeepsItsLevelsAndUsesTheBuiltInPacing()
    {
        Host.Resources.Register("game_data", """{"levels":[{"id":1,"showAd":0},{"id":2,"showAd":0}]}""");
        G.dc.Load();

        Assert.Equal(2, G.dc.gd.levels.Count);
        Assert.Equal((30, 2), (G.dc.gd.adsConfig.nextLevelSafeDuration, G.dc.gd.adsConfig.interstitialLevel));
        Assert.Empty(G.dc.gd.adsConfig.retryAdSeq);
        Assert.Contains("adsConfig", Assert.Single(Lines(LogLevel.Error)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{"adsConfig":{"nextLevelSafeDuration":40,"interstitialLevel":1}}""", "\"levels\"")]
    [InlineData("""{"levels":null,"adsConfig":{"nextLevelSafeDuration":40,"interstitialLevel":1}}""", "\"levels\"")]
    public void ADocumentWithoutLevelsGivesBlankRecordsAndAWarning(string text, string named)
    {
        Host.Resources.Register("game_data", text);
        G.dc.Load();

        Assert.Empty(G.dc.gd.levels);
        Assert.Equal(0, G.dc.gd.GetLevelData(1).id);
        Assert.Equal(40, G.dc.gd.adsConfig.nextLevelSafeDuration);
        Assert.Contains(named, Assert.Single(Lines(LogLevel.Warning)), StringComparison.Ordinal);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("""{"levels":[],"adsConfig":{"interstitialLevel":5}}""", 30, 5, "nextLevelSafeDuration")]
    [InlineData("""{"levels":[],"adsConfig":{"nextLevelSafeDuration":12}}""", 12, 2, "interstitialLevel")]
    public void AMissingPacingValueFallsBackToItsDefault(string text, int safeDuration, int interstitialLevel, string named)
    {
        Host.Resources.Register("game_data", text);
        G.dc.Load();

        Assert.Equal((safeDuration, interstitialLevel), (G.dc.gd.adsConfig.nextLevelSafeDuration, G.dc.gd.adsConfig.interstitialLevel));
        Assert.Contains(named, Assert.Single(Lines(LogLevel.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public void ANullLevelEntryBecomesABlankRecordInItsPlace()
    {
        Host.Resources.Register("game_data", """{"levels":[{"id":1,"showAd":0},null,{"id":3,"showAd":1}],"adsConfig":{"retryAdSeq":null}}""");
        G.dc.Load();

        Assert.Equal(new[] { 1, 0, 3 }, G.dc.gd.levels.Select(l => l.id));
        Assert.Equal(3, G.dc.gd.GetLevelData(3).id);
        Assert.Contains("levels[1]", Assert.Single(Lines(LogLevel.Error)), StringComparison.Ordinal);
        Assert.Equal(0, G.dc.gd.maxRetryAdSeqId);
    }
}
