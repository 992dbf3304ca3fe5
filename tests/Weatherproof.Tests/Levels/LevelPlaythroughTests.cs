using Weatherproof.Character;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;

namespace Weatherproof.Tests.Levels;

/// <summary>
/// Every shipped level played headlessly twice through the real play scene, steered by the bot through the same
/// input a player uses: going for what suits the weather it finishes at full health; going for what does not, it loses.
/// </summary>
public class LevelPlaythroughTests : GameTest
{
    // The longest level at the slowest pace (every slot wrong) with the finish climb: well under two minutes.
    private const int MaxFrames = 60 * 120;

    public static TheoryData<int> ShippedLevels() => LevelLayoutLoaderTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void ADresserWhoGoesForWhatSuitsFinishesAtFullHealth(int level)
    {
        var character = Play(level, DressChoice.Suiting);

        Assert.True(Host.RunUntil(() => character.m_target is not null || character.m_bIsDie, MaxFrames), $"Level {level}: the run never ended.");
        Assert.False(character.m_bIsDie, $"Level {level}: the perfect dresser died.");
        Assert.Equal(6f, character.m_fCurrentHealth);
        Assert.True(Host.RunUntil(() => GameManager.instance!.LevelResult is not null, 600));
        Assert.True(GameManager.instance!.LevelResult);
        Assert.Equal(6, GameManager.instance.m_iRewardTimes);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void ADresserWhoGoesForWhatDoesNotSuitLoses(int level)
    {
        var character = Play(level, DressChoice.Wrong);

        Assert.True(Host.RunUntil(() => GameManager.instance!.LevelResult is not null, MaxFrames), $"Level {level}: the run never ended.");
        Assert.False(GameManager.instance!.LevelResult);
        Assert.True(character.m_bIsDie || character.playerStatus == PlayerStatus.Weak);
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>Starts the game on <paramref name="level"/> with the bot's hand on the scripted input.</summary>
    private CharacterControl Play(int level, DressChoice choice)
    {
        ((HeadlessPlatform)Host.Platform).Input = new AutoPlayInputSource(Input);
        Host.Settings.SetInt(G.LEVEL, level);
        GameContent.Register(Host);
        Assert.NotNull(AutoPlayer.Start(Host, choice));
        Host.Scenes.LoadImmediately(StartupScene.Name);
        Assert.True(Host.RunUntil(() => GameScene.instance is { IsAlive: true, m_character: not null }, 20), "The play scene did not start.");
        return GameScene.instance!.m_character!;
    }
}
