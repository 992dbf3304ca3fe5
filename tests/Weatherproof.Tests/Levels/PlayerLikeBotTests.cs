using System.Globalization;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Content.Levels;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;

namespace Weatherproof.Tests.Levels;

/// <summary>
/// The player-like bot the level curve is measured with: what its traits do to a run on a small fixture, and the
/// first levels it must get through, over a few seeds (the bench's human mode runs the whole table).
/// </summary>
public class PlayerLikeBotTests : GameTest
{
    // One sun area; a suiting hat on its own, far out to the right, and further on a gate sure of its sun door.
    private const string Fixture = """
        {
          "name": "Bot fixture", "trackLength": 110,
          "areas": [ { "weather": "Sunny", "start": 10, "length": 90 } ],
          "pieces": [ { "z": 50, "x": 2, "part": "Headwear", "weather": "Sunny" } ],
          "gates": [ { "z": 80, "weather": "Sunny" } ],
          "finish": { "stairs": 6 }
        }
        """;

    // A steady hand: no aim error and no misreads, so only the reaction, the sight and the hand's speed show.
    private static readonly PlayerTraits Steady = PlayerTraits.Human with { AimError = 0f, MisreadRate = 0f, MarkedMisreadRate = 0f };

    [Fact]
    public void ItStartsForWhatItSeesAReactionTimeAfterItComesIntoSightAndSteersNoFasterThanAHand()
    {
        Boot(Fixture);
        var samples = new List<(double Time, float X, float Z)>();

        var trial = LevelTrial.Play(Host, 1, Steady, seed: 3, c => samples.Add((Host.Clock.Time, c.Transform.Position.X, c.Transform.Position.Z)));

        Assert.True(trial.IsFinished);
        var inSight = samples.First(s => s.Z >= 50f - Steady.SightDistance).Time;
        var moved = samples.First(s => MathF.Abs(s.X) > 0.01f).Time;
        Assert.InRange(moved - inSight, Steady.ReactionSeconds, Steady.ReactionSeconds + 0.05);

        // Over a tenth of a second: the character moves in physics steps, which do not fall evenly on frames.
        const int window = 6;
        for (var i = window; i < samples.Count; i++)
        {
            var speed = MathF.Abs(samples[i].X - samples[i - window].X) / (float)(samples[i].Time - samples[i - window].Time);
            Assert.True(speed <= Steady.SteerSpeed * 1.1f, $"Sideways at {speed:0.##} units/s at z {samples[i].Z:0.#}.");
        }

        // The hat and the gate's sun door: two suiting pieces on top of the start's 2.
        Assert.Equal(4f, trial.Health);
    }

    [Fact]
    public void ALineReadTheWrongWayRoundSendsItPastWhatSuitsAndThroughTheWrongDoor()
    {
        Boot(Fixture);

        var trial = LevelTrial.Play(Host, 1, Steady with { MisreadRate = 1f }, seed: 3);

        // It steers clear of the hat and takes the gate's other door: 2 − 1.
        Assert.Equal((2, 1f), (trial.Misreads, trial.Health));
        Assert.False(trial.IsFinished);
    }

    public static TheoryData<int, int> FirstLevels() => new() { { 1, 95 }, { 2, 90 }, { 3, 90 } };

    // Columns: level, the percentage of runs the player-like bot must finish.
    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void TheFirstLevelsAreFinishedByAPlayerAndCannotKillOneWhoSteersToTheTicks(int level, int floor)
    {
        const int seeds = 10;
        const int steadySeeds = 4;
        Boot(layout: null);

        var finished = 0;
        for (var seed = 1; seed <= seeds; seed++)
        {
            finished += LevelTrial.Play(Host, level, PlayerTraits.Human, seed).IsFinished ? 1 : 0;
        }

        Assert.True(finished * 100 >= floor * seeds, $"Level {level}: {finished} of {seeds} runs finished.");
        for (var seed = 1; seed <= steadySeeds; seed++)
        {
            var trial = LevelTrial.Play(Host, level, PlayerTraits.Human with { MisreadRate = 0f, MarkedMisreadRate = 0f }, seed);
            Assert.False(trial.IsDead, string.Create(CultureInfo.InvariantCulture, $"Level {level}, seed {seed}: a player who steers to the ticks died."));
        }
    }

    /// <summary>Starts the game with the bot's hand on the input; <paramref name="layout"/>, when given, is level 1.</summary>
    private void Boot(string? layout)
    {
        ((HeadlessPlatform)Host.Platform).Input = new AutoPlayInputSource(Input);
        GameContent.Register(Host);
        if (layout is not null)
        {
            Host.Resources.Register(LevelLayoutLoader.ResourceName(1), layout);
        }

        Host.Scenes.LoadImmediately(StartupScene.Name);
        Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true }, 20), "The play scene did not start.");
    }
}
