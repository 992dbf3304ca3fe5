using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Content.Levels;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.UI;

namespace Weatherproof.Tests.Levels;

/// <summary>The bot as --autoplay starts it: through the game's boot, on the input the platform hands the host.</summary>
public class AutoPlayerTests : GameTest
{
    [Fact]
    public void TheBotPlaysTheFirstThreeLevelsAndTheStoreHoldsLevelFourAndTheCoinsPaid()
    {
        // As the executable launches --autoplay: the bot's hand on the input, advertisements closing themselves.
        var launch = new LaunchOptions { Autoplay = true };
        ((HeadlessPlatform)Host.Platform).Input = AutoPlayer.WrapInput(Input, launch);
        GameBoot.Start(Host, launch);

        var paid = 0;
        var results = new List<(int Level, bool? Success, int Reward)>();
        for (var level = 1; level <= 3; level++)
        {
            Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true } gm && gm.curLevel == level && gm.LevelResult is not null, 60 * 150), $"Level {level} did not end.");
            var manager = GameManager.instance!;
            Assert.True(Host.RunUntil(() => !manager.IsAlive || manager.resultUI!.m_iReward > 0, 60 * 30), $"Level {level}: no reward was drawn.");
            results.Add((level, manager.LevelResult, manager.resultUI!.m_iReward));
            paid += manager.resultUI.m_iReward;
        }

        Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true, curLevel: 4 }, 60 * 60), "Level 4 never started.");

        Assert.All(results, r => Assert.True(r.Success, $"Level {r.Level} was lost."));
        Assert.All(results, r => Assert.InRange(r.Reward, ResultUI.MIN_REWARD * 6, (ResultUI.MAX_REWARD_EXCLUSIVE - 1) * 6));
        Assert.Equal(4, Host.Settings.GetInt(G.LEVEL, 0));
        Assert.Equal($"{{\"keys\":[\"Money\"],\"values\":[{paid}]}}", Host.Settings.GetString(G.DATA_CENTER, string.Empty));

        var bot = Host.Find(AutoPlayer.OBJECT_NAME)!.GetComponent<AutoPlayer>()!;
        Assert.Equal(4, bot.levelsStarted);

        // Next after each level, and past level 2 the unlock panel's own next button.
        Assert.Equal(
            [ResultScreenBuilder.NextButtonName, ResultScreenBuilder.NextButtonName, ResultScreenBuilder.UnlockNextButtonName, ResultScreenBuilder.NextButtonName],
            bot.taps);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void PlanningTheNextSteerAllocatesNothing()
    {
        ((HeadlessPlatform)Host.Platform).Input = new AutoPlayInputSource(Input);
        Host.Settings.SetInt(G.LEVEL, 5);
        GameContent.Register(Host);
        AutoPlayer.Start(Host);
        Host.Scenes.LoadImmediately(StartupScene.Name);

        // Into the first area, so its rows are filled and the gates have chosen their doors.
        Assert.True(Host.RunUntil(() => GameScene.instance?.m_character is { m_ctCurrentNeedType: ClothingType.Rain }, 60 * 10));
        var character = GameScene.instance!.m_character!;
        var world = Host.Find("Level5")!.GetComponent<LevelContent>()!.world!;
        var planner = new DressPlanner();
        planner.PlanX(world, character, DressChoice.Suiting, 0.85f, 0f);

        var x = 0f;
        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                x += planner.PlanX(world, character, i % 2 == 0 ? DressChoice.Suiting : DressChoice.Wrong, 0.85f, 0f);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(float.IsFinite(x));
    }

    [Fact]
    public void WithoutTheSwitchTheInputIsLeftAsItIsAndNoBotStarts()
    {
        var source = new ScriptedInputSource();

        Assert.Same(source, AutoPlayer.WrapInput(source, new LaunchOptions()));
        GameBoot.Start(Host);
        Host.RunFrames(5);
        Assert.Null(Host.Find(AutoPlayer.OBJECT_NAME));
    }

    [Fact]
    public void ABotWithoutItsInputSaysSoAndDoesNotStart()
    {
        Assert.Null(AutoPlayer.Start(Host));

        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("not wrapped for the bot", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWrappedSourcePassesThePlatformsInputThroughUntilTheBotTakesThePointer()
    {
        var wrapped = new AutoPlayInputSource(Input);
        ((HeadlessPlatform)Host.Platform).Input = wrapped;
        Input.MousePress(new Vector2(100f, 200f)).KeyDown(Key.Left).Idle(5);

        Host.RunFrame();
        Assert.Equal((new Vector2(100f, 200f), true), (Host.Input.MousePosition, Host.Input.IsMouseButtonHeld(MouseButton.Left)));

        // The bot's finger replaces the pointer; the keys stay the platform's.
        wrapped.IsActive = true;
        wrapped.Hold(new Vector2(500f, 600f));
        Host.RunFrame();
        Assert.Equal(new Vector2(500f, 600f), Host.Input.MousePosition);
        Assert.True(Host.Input.IsKeyHeld(Key.Left));

        wrapped.Release();
        Host.RunFrame();
        Assert.True(Host.Input.WasMouseButtonReleased(MouseButton.Left));
        Host.RunFrame();
        Assert.False(Host.Input.WasMouseButtonReleased(MouseButton.Left));

        wrapped.Hold(new Vector2(10f, 10f));
        Host.RunFrame();
        Assert.True(Host.Input.WasMouseButtonPressed(MouseButton.Left));
        Host.RunFrame();
        Assert.False(Host.Input.WasMouseButtonPressed(MouseButton.Left));
    }
}
