/*
 * Plays whole runs in the game's scene, once to the finish and once to a death, to check that the
 * dressing rules work together. StartRun supplies the running character, and each test builds its
 * own course ahead of the starting point. The tests then wait for one event after another with
 * RunUntil, so the waits must follow the order in which the character meets the pieces. The
 * outcome is read from GameManager, where the level's result ends up.
 */
using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Engine.Core;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Tests.Character;

/// <summary>The rules in the real play scene: the running character meets an area, a clothing row, a gate and the finish.</summary>
public class PlaySceneDressTests : RunTest
{
    [Fact]
    public void ARunThroughTheRainPastARowAndAGateEndsAtTheFinishWithOneResult()
    {
        var character = StartRun();
        var start = character.Transform.Position;
        Target? finish = null;
        SelectDoor? gate = null;
        // Distances count from the character's starting z: the row at 12, the gate at 18 and the
        // finish at 32. Moving one past another would break the order of the waits below.
        Host.Build(() =>
        {
            var level = Host.CreateObject("TestLevel").Transform;
            AreaBuilder.Build(Host, level, ClothingType.Rain, start.Z + 4f, 22f, 6f);
            var manager = ClothingRowBuilder.BuildManager(Host, level);
            ClothingRowBuilder.BuildRow(Host, manager.Transform, start.Z + 12f, ClothingType.Rain, pieces: 1, assignPart: ClothingPart.Coat, areaDressType: ClothingType.Rain, x: start.X);
            gate = SelectDoorBuilder.Build(Host, level, start.Z + 18f, ClothingType.Rain);
            finish = FinishBuilder.Build(Host, level, start.Z + 32f);
        });

        // RunUntil reports whether the condition came true within the limit, so a character that
        // gets stuck fails here instead of running on without end.
        Assert.True(Host.RunUntil(() => character.m_ctCurrentNeedType == ClothingType.Rain, 200));
        Assert.Equal(2f, character.m_fCurrentHealth);

        // Slot 1 holds the coat. Wearing the right one for the rain lifts health from 2 to 3.
        Assert.True(Host.RunUntil(() => character.m_ctAllDress[1] == ClothingType.Rain, 300), "The row's rain coat never reached the character.");
        Assert.Equal(3f, character.m_fCurrentHealth);

        Assert.True(Host.RunUntil(() => gate!.m_bIsUsed, 300), "The character never passed the gate.");
        // Health is noted after the gate, whose effect on it is not fixed here, and is compared
        // with the value at the finish.
        var afterGate = character.m_fCurrentHealth;

        Assert.True(Host.RunUntil(() => character.m_target is not null, 400), "The character never reached the finish.");
        Assert.Equal(ClothingType.None, character.m_ctCurrentNeedType);
        var health = (int)character.m_fCurrentHealth;
        // The value at the finish was cut to a whole number, so this holds only if health was
        // whole and did not change after the gate.
        Assert.Equal(afterGate, health);

        Assert.True(Host.RunUntil(() => GameManager.instance!.LevelResult is not null, 400), "The finish never handed over its result.");
        // The level counts as won unless the character arrives weak, and the reward count equals
        // the health it arrived with.
        Assert.Equal(character.playerStatus != PlayerStatus.Weak, GameManager.instance!.LevelResult);
        Assert.Equal(health, GameManager.instance.m_iRewardTimes);
        Assert.Same(character.Transform, finish!.m_Player);

        // The extra time gives a second result the chance to arrive, which would show as a warning
        // with "already" in it.
        Host.RunSeconds(3);
        Assert.DoesNotContain(Lines(LogLevel.Warning), l => l.Contains("already", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoWrongPiecesInTheRainAreAWetDeathAndTheLevelFailsTwoSecondsLater()
    {
        var character = StartRun();
        var start = character.Transform.Position;
        Host.Build(() =>
        {
            var level = Host.CreateObject("TestLevel").Transform;
            AreaBuilder.Build(Host, level, ClothingType.Rain, start.Z + 3f, 30f, 6f);
            // Both pieces lie in the character's path and neither suits the rain. Together they
            // take its health down to 0.
            ClothingRowBuilder.BuildPiece(Host, level, ClothingPart.Coat, ClothingType.Sunny, new Vector3(start.X, 0f, start.Z + 8f));
            ClothingRowBuilder.BuildPiece(Host, level, ClothingPart.Shoes, ClothingType.Snow, new Vector3(start.X, 0f, start.Z + 12f));
        });

        Assert.True(Host.RunUntil(() => character.m_bIsDie, 400), "The character never died.");
        var diedAt = Host.Clock.Time;
        var where = character.Transform.Position;
        Assert.Equal(0f, character.m_fCurrentHealth);

        Assert.True(Host.RunUntil(() => GameManager.instance!.LevelResult is not null, 200));
        // The delay is two seconds, with a little room on both sides because the waits end on
        // whole frames.
        Assert.InRange(Host.Clock.Time - diedAt, 1.97, 2.05);
        Assert.False(GameManager.instance!.LevelResult);
        // The position was noted at death, so this shows that the character did not slide on while
        // the result was pending.
        Assert.Equal(where, character.Transform.Position);
    }
}
