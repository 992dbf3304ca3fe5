/*
 * Builds the finish under an empty level object and inspects it through the Target that
 * FinishBuilder returns: volume, stairs, spectators, road lights and confetti. The run test then
 * lets a FinishRunner enter the volume, which sets off the crowd through Active, and waits for
 * isDone before reading the outcome. Where the runner stops comes from GetStatirPos for its
 * health, so stair geometry and run are checked against each other. BlockBounds supplies the
 * extent of a stair's block for both.
 */
using System.Numerics;
using Weatherproof.Content.World;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Tests.World;

/// <summary>The finish as the level builds it, and runs up its stairs at health 1, 3 and 6.</summary>
public class FinishBuilderTests : GameTest
{
    /// <summary>
    /// Away from zero, so a part placed without the start offset would miss the ranges checked
    /// against it.
    /// </summary>
    private const float StartZ = 100f;

    private readonly Transform _level;

    public FinishBuilderTests()
    {
        _level = Host.CreateObject("Level").Transform;
    }

    [Fact]
    public void TheFinishRootCarriesTheTargetAndItsVolumeAcrossTheTrack()
    {
        var target = FinishBuilder.Build(Host, _level, StartZ);
        Host.RunFrame();

        Assert.True(target.SceneObject.CompareTag(Tag.Target));
        Assert.Same(_level, target.Transform.Parent);
        var volume = target.SceneObject.GetComponent<BoxCollider>()!;
        Assert.True(volume.IsTrigger);
        var bounds = volume.WorldBounds;
        // The volume must reach past both edges of the track, or a runner at the side could pass
        // without touching it.
        Assert.True(bounds.Min.X < -FinishBuilder.DefaultTrackWidth / 2 && bounds.Max.X > FinishBuilder.DefaultTrackWidth / 2);
        // The near face may lie up to half a unit beyond the start, with 0.01 allowed for rounding
        // before it.
        Assert.InRange(bounds.Min.Z, StartZ - 0.01f, StartZ + 0.5f);
    }

    [Fact]
    public void SixStairsRiseOneAfterAnotherEachAStepHigherAndFurther()
    {
        var target = FinishBuilder.Build(Host, _level, StartZ);

        var stairs = Enumerable.Range(0, target.stairs!.ChildCount).Select(i => target.stairs.GetChild(i)).ToArray();
        Assert.True(stairs.Length >= 6);
        for (var i = 1; i < stairs.Length; i++)
        {
            Assert.True(stairs[i].Position.Y > stairs[i - 1].Position.Y);
            Assert.True(stairs[i].Position.Z > stairs[i - 1].Position.Z);
        }

        // Each stair's position is the middle of its top face, and the point half a unit before it lies on it.
        for (var n = 1; n <= stairs.Length; n++)
        {
            // Stair numbers start at 1 and array indexes at 0: stair 1, for health 1, is
            // stairs[0].
            var (min, max) = BlockBounds(stairs[n - 1]);
            Assert.Equal(stairs[n - 1].Position.Y, max.Y, 4);
            // The block reaches down to the ground, so no gap shows under the higher stairs.
            Assert.Equal(0f, min.Y, 4);

            // Narrower than the road, on its centre line, where the runner has drifted by the first stair.
            Assert.Equal(0f, (min.X + max.X) * 0.5f, 3);
            Assert.InRange(max.X - min.X, 3f, FinishBuilder.DefaultTrackWidth);
            // This is the point a run aims for. If it lay outside the block, a runner of that
            // health would stop on a neighbouring stair.
            var approach = target.GetStatirPos(n).Z;
            Assert.InRange(approach, min.Z, max.Z);
        }
    }

    [Fact]
    public void ACrowdOfSpectatorsLinesBothSidesEachWithTheFourReactions()
    {
        var target = FinishBuilder.Build(Host, _level, StartZ);
        Host.RunFrame();

        var people = target.m_people!;
        Assert.InRange(people.ChildCount, 8, 12);
        // One animator per spectator; one missing from the array would be left out of the reaction
        // checks of the run test.
        Assert.Equal(people.ChildCount, target.m_peopleAnimators.Length);
        var xs = Enumerable.Range(0, people.ChildCount).Select(i => people.GetChild(i).Position.X).ToArray();
        Assert.Contains(xs, x => x < -FinishBuilder.DefaultTrackWidth / 2);
        Assert.Contains(xs, x => x > FinishBuilder.DefaultTrackWidth / 2);

        for (var i = 0; i < people.ChildCount; i++)
        {
            var spectator = people.GetChild(i);
            var animator = spectator.SceneObject.GetComponent<Animator>()!;
            Assert.All(new[] { "Sad", "Celebrate1", "Celebrate2", "Celebrate3" }, name =>
                Assert.Contains(animator.Controller!.Parameters, p => p.Name == name && p.Type == AnimatorParameterType.Trigger));
            Assert.Equal("Idle", animator.CurrentStateName);

            // Until the runner comes they watch the track.
            var towardTrack = Vector3.Normalize(new Vector3(-spectator.Position.X, 0f, 0f));
            // A dot product of 0.999 allows about 2.6 degrees of turn; the upper bound leaves room
            // for rounding just above 1.
            Assert.InRange(Vector3.Dot(spectator.Forward, towardTrack), 0.999f, 1.001f);

            var renderers = new List<MeshRenderer>();
            spectator.SceneObject.GetComponentsInChildren(renderers);
            Assert.Contains(renderers, r => r.Shape == MeshShape.Capsule);
            Assert.Contains(renderers, r => r.Shape == MeshShape.Sphere);
        }
    }

    [Fact]
    public void TheRoadLightsAndTheConfettiWaitInTheDark()
    {
        var target = FinishBuilder.Build(Host, _level, StartZ);
        Host.RunFrames(3);

        Assert.True(target.m_roadFx!.ChildCount >= 5);
        for (var i = 0; i < target.m_roadFx.ChildCount; i++)
        {
            var light = target.m_roadFx.GetChild(i);
            Assert.False(light.SceneObject.ActiveSelf);
            // Measured from the last stair, so the lights lie beyond the top, where only a
            // full-health run goes.
            Assert.True(light.Position.Z > target.stairs!.GetChild(target.stairs.ChildCount - 1).Position.Z);
        }

        Assert.False(target.m_objEndFx!.ActiveSelf);
        var confetti = new List<ParticleEmitter>();
        // The confetti's root is switched off at this point, so inactive objects have to be
        // included in the search.
        target.m_objEndFx.GetComponentsInChildren(confetti, includeInactive: true);
        Assert.NotEmpty(confetti);
        Assert.All(confetti, e => Assert.Equal(ParticleKind.Sparkle, e.Kind));
    }

    /// <summary>
    /// The flag repeats the runner's rule that health 2 and up is a success. Health 1 fails on the
    /// first stair, 3 succeeds partway up, and 6 runs its full time past the top.
    /// </summary>
    public static TheoryData<int, bool> Healths => new()
    {
        { 1, false },
        { 3, true },
        { 6, true },
    };

    [Theory]
    [MemberData(nameof(Healths))]
    public void ARunUpTheStairsEndsOnTheStairOfItsHealthWithTheCrowdAndLightsToMatch(int health, bool success)
    {
        var target = FinishBuilder.Build(Host, _level, StartZ);
        var runner = FinishRunner.Create(Host, new Vector3(0f, 0f, StartZ - 3f), health);

        Assert.True(Host.RunUntil(() => runner.isDone, 600));
        // The runner is done before the crowd and confetti are, so this gives the animators time
        // to reach their reaction and the emitters time to hold particles.
        Host.RunSeconds(2.5);

        var stopZ = runner.Transform.Position.Z;
        if (health < 6)
        {
            // Stopped in the physics step after passing the point half a unit before its stair: on that stair.
            var approach = target.GetStatirPos(health).Z;
            // At 5 units a second and 0.02 seconds a step the runner covers 0.1 a step, the
            // furthest it can overshoot before the check stops it.
            Assert.InRange(stopZ, approach, approach + (5f * 0.02f) + 1e-4f);
            var (min, max) = BlockBounds(target.stairs!.GetChild(health - 1));
            Assert.InRange(stopZ, min.Z, max.Z);
            // NaN is the starting value, so it still being there shows that the road lights were
            // never asked for.
            Assert.True(double.IsNaN(runner.roadLightsAskedAt));
        }
        else
        {
            // Past the top stair well before the run's 2.8 seconds are up, then on along the landing under the lights.
            Assert.InRange(runner.stoppedAt - runner.arrivedAt, FinishRunner.FinishDuration - 0.04, FinishRunner.FinishDuration + 0.04);
            // Reaching the lights within 2.4 of the 2.8 seconds leaves at least 0.4 seconds, or 2
            // units at speed 5, to run beneath them.
            Assert.True(runner.roadLightsAskedAt - runner.arrivedAt < 2.4);
            Assert.True(stopZ > StartZ + FinishBuilder.StairsEnd);
            // Keeps at least one unit of landing in front of the stopped runner.
            Assert.True(stopZ < StartZ + FinishBuilder.StairsEnd + FinishBuilder.LandingLength - 1f);
        }

        // Counting the lit ones catches a half-lit road: the result must be all of them at health
        // 6 and none otherwise.
        var lit = Enumerable.Range(0, target.m_roadFx!.ChildCount).Count(i => target.m_roadFx.GetChild(i).SceneObject.ActiveSelf);
        Assert.Equal(health == 6 ? target.m_roadFx.ChildCount : 0, lit);
        Assert.Equal(health == 6, target.m_objEndFx!.ActiveSelf);
        if (health == 6)
        {
            var confetti = new List<ParticleEmitter>();
            target.m_objEndFx.GetComponentsInChildren(confetti);
            Assert.All(confetti, e => Assert.True(e.ParticleCount > 0));
        }

        Assert.All(target.m_peopleAnimators, a =>
        {
            if (success)
            {
                Assert.Contains(a.CurrentStateName, new[] { "Celebrate1", "Celebrate2", "Celebrate3" });
            }
            else
            {
                Assert.Equal("Sad", a.CurrentStateName);
            }

            // Whatever the animation does, the spectator itself still faces the runner.
            var toward = Vector3.Normalize(runner.Transform.Position - a.Transform.Position);
            Assert.InRange(Vector3.Dot(a.Transform.Forward, toward), 0.9999f, 1.0001f);
        });
    }

    /// <summary>
    /// The empty level afterwards shows that the values are refused without leaving a half-built
    /// finish behind.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, FinishBuilder.DefaultTrackWidth, "startZ")]
    [InlineData(0f, -2f, "trackWidth")]
    public void ABadFinishPlaceIsRefusedNamingTheValue(float startZ, float trackWidth, string parameter)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => FinishBuilder.Build(Host, _level, startZ, trackWidth));

        Assert.Equal(parameter, error.ParamName);
        Assert.Equal(0, _level.ChildCount);
    }

    /// <summary>
    /// Takes the scale as the full size of an unrotated block centred on its transform: a width of
    /// 4 at x 0 gives -2 to 2. A rotated stair would need other sums.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) BlockBounds(Transform stair)
    {
        var block = stair.SceneObject.GetComponentInChildren<MeshRenderer>()!.Transform;
        var half = block.LossyScale * 0.5f;
        return (block.Position - half, block.Position + half);
    }
}
