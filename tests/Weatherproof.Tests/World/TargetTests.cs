/*
 * Exercises the finish's Target component on a scene put together by BareTarget, with only the
 * spectators, stairs and road lights that a test asks for. The crowd tests call Active and read
 * the animators' triggers, states and rotations. The stair tests ask for positions by health,
 * including values outside the stairs. The light tests call ShowRoadFx once or through
 * RoadLightAsker and note the frame in which each light comes on. Spectators and Lights read the
 * children afresh from the target's parents, so they show the scene as it stands at that moment.
 */
using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.World;

namespace Weatherproof.Tests.World;

/// <summary>The finish's own rules on a bare finish: the crowd's reaction and gaze, the stair positions, the road lights.</summary>
public class TargetTests : GameTest
{
    /// <summary>
    /// The three celebrations must stay in front, because a test takes them as the first three
    /// entries. The names serve both as triggers and as the states they lead to.
    /// </summary>
    private static readonly string[] Triggers = ["Celebrate1", "Celebrate2", "Celebrate3", "Sad"];

    [Fact]
    public void AnArrivalThatIsNotWeakSetsOneOfTheThreeCelebrationsOnEverySpectator()
    {
        var target = BareTarget(spectators: 12);
        var player = Host.CreateObject("Player").Transform;

        target.Active(player, success: true);

        Assert.Equal(12, target.m_peopleAnimators.Length);
        Assert.All(target.m_peopleAnimators, a =>
        {
            // The triggers are read straight after Active, before another frame lets the animators
            // act on them. The states they lead to are checked half a second later.
            var set = Triggers.Where(a.IsTriggerSet).ToArray();
            Assert.Single(set);
            Assert.StartsWith("Celebrate", set[0]);
        });

        Host.RunSeconds(0.5);
        Assert.All(target.m_peopleAnimators, a => Assert.Contains(a.CurrentStateName, Triggers[..3]));
    }

    [Fact]
    public void AWeakArrivalMakesTheWholeCrowdSad()
    {
        var target = BareTarget(spectators: 12);

        target.Active(Host.CreateObject("Player").Transform, success: false);

        // Comparing the whole list of set triggers also rules out a celebration set alongside Sad.
        Assert.All(target.m_peopleAnimators, a => Assert.Equal(["Sad"], Triggers.Where(a.IsTriggerSet)));
        Host.RunSeconds(0.5);
        Assert.All(target.m_peopleAnimators, a => Assert.Equal("Sad", a.CurrentStateName));
    }

    [Fact]
    public void EachSpectatorDrawsItsOwnCelebrationEvenlyFromTheThree()
    {
        // With 300 spectators each celebration should come up about 100 times. The range of 70 to
        // 130 leaves room for chance, but fails if the whole crowd shares one draw.
        var target = BareTarget(spectators: 300);

        target.Active(Host.CreateObject("Player").Transform, success: true);

        var counts = new int[3];
        foreach (var animator in target.m_peopleAnimators)
        {
            for (var digit = 1; digit <= 3; digit++)
            {
                if (animator.IsTriggerSet("Celebrate" + digit))
                {
                    counts[digit - 1]++;
                }
            }
        }

        // A spectator with no trigger would lower the sum and one with two would raise it.
        Assert.Equal(300, counts.Sum());
        Assert.All(counts, c => Assert.InRange(c, 70, 130));
    }

    [Fact]
    public void TheAnimatorsAreEveryOneUnderThePeopleCollectedBeforeTheFirstFrame()
    {
        // Three spectators carry an animator each, and the figure inside the first carries
        // another, so a search of direct children alone would find 3 instead of 4.
        var target = BareTarget(spectators: 3, nestedAnimator: true);

        Assert.Equal(4, target.m_peopleAnimators.Length);
    }

    [Fact]
    public void TheCrowdTurnsToTheRunnerOnlyOnceItHasArrivedAndFollowsIt()
    {
        var target = BareTarget(spectators: 4);
        var player = Host.CreateObject("Player").Transform;
        player.Position = new Vector3(0f, 1f, 3f);

        // Built facing +z, and so they stay, with the player in view, until it arrives.
        Host.RunFrames(10);
        Assert.All(Spectators(target), s => Assert.Equal(Quaternion.Identity, s.LocalRotation));
        // The target knows no player until Active hands it one, which is why the crowd has nothing
        // to turn to before then.
        Assert.Null(target.m_Player);

        target.Active(player, success: true);
        Host.RunFrame();
        AssertFacing(target, player.Position);

        // Active isn't called again: the crowd must follow the transform it was given, not the
        // position at arrival.
        player.Position = new Vector3(2f, 2f, 9f);
        Host.RunFrame();
        AssertFacing(target, player.Position);

        // Only the spectators themselves turn; what is inside them is the animation's.
        Assert.All(Spectators(target), s => Assert.Equal(Quaternion.Identity, s.GetChild(0).LocalRotation));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void TheStairPositionIsHalfAUnitBeforeTheStairOfTheHealthInTheWorld(int health)
    {
        var target = BareTarget(spectators: 0, stairs: 6);
        // The finish is moved after it was built, so a position worked out in local space or
        // stored earlier would be wrong here.
        target.Transform.Position = new Vector3(2f, 1f, 40f);

        var position = target.GetStatirPos(health);

        // Health counts from 1 and children from 0, so health 3 uses child 2.
        var stair = target.stairs!.GetChild(health - 1);
        Assert.Equal(stair.Position - new Vector3(0f, 0f, 0.5f), position);
        // For health 3 the stair lies 6 units into the finish, which gives 40 + 6 - 0.5 = 45.5.
        Assert.Equal(40f + (health * 2f) - 0.5f, position.Z, 4);
    }

    /// <summary>
    /// Health 0 falls back to the first stair and 7 to the sixth, and each request logs exactly one
    /// error that names the stair asked for.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 6)]
    public void AStairBeyondTheStairsIsReportedAndTheNearestStairServes(int asked, int used)
    {
        var target = BareTarget(spectators: 0, stairs: 6);

        var position = target.GetStatirPos(asked);

        Assert.Equal(target.stairs!.GetChild(used - 1).Position.Z - 0.5f, position.Z);
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains($"stair {asked}", error);
    }

    /// <summary>
    /// Repeated requests must neither restart the sequence nor speed it up, so both cases expect
    /// the same gaps between lights.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RoadLightsComeOnOneByOneAThirdOfASecondApartHoweverOftenTheyAreAskedFor(bool askEveryPhysicsStep)
    {
        var target = BareTarget(spectators: 0, roadLights: 5);
        Assert.All(Lights(target), l => Assert.False(l.ActiveSelf));
        var asker = Host.CreateObject("Asker").AddComponent<RoadLightAsker>(a => a.target = target);

        var litAt = new long[5];
        asker.isAsking = askEveryPhysicsStep;
        if (!askEveryPhysicsStep)
        {
            target.ShowRoadFx();
        }

        // A value of -1 marks a light not yet seen lit. Frame 0 is a valid answer, so zero can't
        // serve for that.
        Array.Fill(litAt, -1);
        var start = Host.FrameCount;
        for (var frame = 0; frame <= 120; frame++)
        {
            // The first pass looks before any frame runs, to catch a light that comes on during
            // the call itself.
            if (frame > 0)
            {
                Host.RunFrame();
            }

            var lights = Lights(target);
            for (var i = 0; i < lights.Length; i++)
            {
                // Only the first sighting is kept, so a light that stays on doesn't overwrite its
                // frame.
                if (litAt[i] < 0 && lights[i].ActiveSelf)
                {
                    litAt[i] = Host.FrameCount - start;
                }
            }
        }

        // 18 frames of 1/60 s: 0.3 seconds; the last of five 1.2 seconds after the first.
        Assert.Equal(askEveryPhysicsStep, asker.askCount > 50);
        Assert.Equal([18, 18, 18, 18], litAt.Zip(litAt.Skip(1), (a, b) => b - a));
        // Four gaps of 18 frames make 72 frames, and 72 / 60 is 1.2 seconds.
        Assert.Equal(1.2, (litAt[4] - litAt[0]) / 60.0, 6);
    }

    [Fact]
    public void TheFirstRoadLightComesOnAtTheCall()
    {
        var target = BareTarget(spectators: 0, roadLights: 3);

        target.ShowRoadFx();

        // No frame runs between the call and this check, so the first light can't be left waiting
        // for the next update.
        Assert.Equal([true, false, false], Lights(target).Select(l => l.ActiveSelf));
    }

    [Fact]
    public void TheEndEffectShowsWhenAskedFor()
    {
        var target = BareTarget(spectators: 0);
        Assert.False(target.m_objEndFx!.ActiveSelf);

        target.ShowEndFx();

        Assert.True(target.m_objEndFx.ActiveSelf);
    }

    /// <summary>
    /// Takes direct children only, so the figures inside the spectators aren't counted as
    /// spectators.
    /// </summary>
    private static Transform[] Spectators(Target target) =>
        Enumerable.Range(0, target.m_people!.ChildCount).Select(i => target.m_people.GetChild(i)).ToArray();

    private static SceneObject[] Lights(Target target) =>
        Enumerable.Range(0, target.m_roadFx!.ChildCount).Select(i => target.m_roadFx.GetChild(i).SceneObject).ToArray();

    private static void AssertFacing(Target target, Vector3 point)
    {
        foreach (var spectator in Spectators(target))
        {
            // Both vectors have length 1, so their dot product is 1 when they point the same way;
            // 0.9999 allows a little under one degree. Height is part of the direction, so a
            // spectator must also tilt towards a higher player.
            var toward = Vector3.Normalize(point - spectator.Position);
            Assert.InRange(Vector3.Dot(spectator.Forward, toward), 0.9999f, 1.0001f);
        }
    }

    /// <summary>
    /// A finish of bare parts: spectators in a row along the side, each with an animator on the crowd's controller
    /// and a child standing in for its figure; stairs 2 units apart and 0.3 higher each; dark road lights; a dark end effect.
    /// </summary>
    private Target BareTarget(int spectators, int stairs = 6, int roadLights = 0, bool nestedAnimator = false)
    {
        var controller = SpectatorAnimation.CreateController();
        Target? target = null;
        // The whole finish is put together inside one Build call, and the target leaves it through
        // the captured variable, which is set by the time Build returns.
        Host.Build(() =>
        {
            var root = Host.CreateObject("Finish");
            var people = Host.CreateObject("People", root.Transform);
            for (var i = 0; i < spectators; i++)
            {
                var spectator = Host.CreateObject("Spectator" + i, people.Transform);
                spectator.Transform.LocalPosition = new Vector3(-5f, 0f, i * 1.5f);
                var figure = Host.CreateObject("Figure", spectator.Transform);
                spectator.AddComponent<Animator>(a => a.Controller = controller);
                // Only the first spectator gets the nested animator, so the option adds one
                // animator however large the crowd is.
                if (nestedAnimator && i == 0)
                {
                    figure.AddComponent<Animator>(a => a.Controller = controller);
                }
            }

            var stairParent = Host.CreateObject("Stairs", root.Transform);
            for (var i = 0; i < stairs; i++)
            {
                // Stair 1 stands at height 0.3 and z 2, and stair 6 at height 1.8 and z 12, so a
                // stair's z is twice the health it stands for.
                Host.CreateObject("Stair" + (i + 1), stairParent.Transform).Transform.LocalPosition = new Vector3(0f, 0.3f * (i + 1), 2f * (i + 1));
            }

            var road = Host.CreateObject("RoadFx", root.Transform);
            for (var i = 0; i < roadLights; i++)
            {
                Host.CreateObject("Light" + i, road.Transform).SetActive(false);
            }

            var endFx = Host.CreateObject("EndFx", root.Transform);
            endFx.SetActive(false);
            // The parts exist before the component is added, and its references are filled in by
            // the callback passed to AddComponent.
            target = root.AddComponent<Target>(t =>
            {
                t.m_people = people.Transform;
                t.stairs = stairParent.Transform;
                t.m_roadFx = road.Transform;
                t.m_objEndFx = endFx;
            });
        });
        // One frame runs before the target is handed out, so each test begins with a finish that
        // has already been through an update.
        Host.RunFrame();
        return target!;
    }

    /// <summary>Asks for the road lights every physics step while asking, as the full-health finish run does past the top stair.</summary>
    private sealed class RoadLightAsker : Behaviour
    {
        public Target? target;
        /// <summary>
        /// Off until the test switches it on, so merely adding the component doesn't start the
        /// lights.
        /// </summary>
        public bool isAsking;
        public int askCount;

        protected internal override void OnPhysicsStep()
        {
            if (isAsking)
            {
                askCount++;
                target!.ShowRoadFx();
            }
        }
    }
}
