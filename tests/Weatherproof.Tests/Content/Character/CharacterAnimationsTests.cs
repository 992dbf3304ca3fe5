/*
 * Checks the character's animation controller: its parameters, the moves between its states, its
 * footstep events and the clips themselves. The constructor builds the figure and records each
 * footstep with the frame and both feet's positions. Most tests start the run, set a pose or a
 * trigger, advance the host's time and then read the state's name, the recorded steps or a
 * snapshot of the bones. Changes need frames to take effect, so the waits between setting and
 * reading are part of each test.
 */
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Engine.Animation;

namespace Weatherproof.Tests.Content.Character;

public class CharacterAnimationsTests : GameTest
{
    private readonly CharacterModel _model;
    private readonly Animator _animator;
    // Room for every step a test takes, so recording them allocates nothing.
    private readonly List<(string Foot, long Frame, Vector3 Left, Vector3 Right)> _steps = new(1024);

    public CharacterAnimationsTests()
    {
        _model = CharacterModelBuilder.Build(Host);
        _animator = _model.Animator;
        // The first callback is for the left foot and the second for the right. Both store the two
        // positions at the moment of the event, as the feet have moved on by the time a test reads
        // them.
        _model.AnimationEvent.AddFootprintListener(
            () => _steps.Add(("L", Host.Clock.FrameCount, _model.LeftFootPoint.Position, _model.RightFootPoint.Position)),
            () => _steps.Add(("R", Host.Clock.FrameCount, _model.LeftFootPoint.Position, _model.RightFootPoint.Position)));
        Host.RunFrame();
    }

    /// <summary>
    /// These names and kinds are the contract between the controller and the code that drives it.
    /// Renaming a parameter on one side only makes its row fail.
    /// </summary>
    public static TheoryData<string, AnimatorParameterType> Parameters() => new()
    {
        { "Run", AnimatorParameterType.Trigger },
        { "NormalStatus", AnimatorParameterType.Bool },
        { "HotStatus", AnimatorParameterType.Bool },
        { "DampStatus", AnimatorParameterType.Bool },
        { "ColdStatus", AnimatorParameterType.Bool },
        { "HotValue", AnimatorParameterType.Float },
        { "RainValue", AnimatorParameterType.Float },
        { "ColdValue", AnimatorParameterType.Float },
        { "HealthPos", AnimatorParameterType.Trigger },
        { "HotDeath", AnimatorParameterType.Trigger },
        { "RainDeath", AnimatorParameterType.Trigger },
        { "Die", AnimatorParameterType.Trigger },
        { "Dance", AnimatorParameterType.Trigger },
        { "Fail", AnimatorParameterType.Trigger },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void TheControllerOwnsEveryParameterTheCharacterSetsWithItsKind(string name, AnimatorParameterType type)
    {
        var controller = CharacterAnimations.Controller;
        var index = controller.FindParameter(name);
        // A negative index means the name is unknown, and it has to be ruled out before the index
        // is used.
        Assert.True(index >= 0, name);
        Assert.Equal(type, controller.Parameters[index].Type);
    }

    [Fact]
    public void TheFigureStartsIdleInTheNormalPoseAndTheTriggerRunStartsTheRun()
    {
        // Nothing has set this bool yet, so it is true by the controller's own default.
        Assert.True(_animator.GetBool("NormalStatus"));
        Host.RunSeconds(1);
        Assert.Equal("Idle", _animator.CurrentStateName);
        Assert.Empty(_steps);

        _animator.SetTrigger("Run");
        Host.RunSeconds(0.3);

        Assert.Equal("Run", _animator.CurrentStateName);
        // The move to the run uses the trigger up. If it stayed set, it could start the run again
        // later.
        Assert.False(_animator.IsTriggerSet("Run"));
    }

    [Theory]
    [InlineData("HotStatus", "HotRun")]
    [InlineData("DampStatus", "DampRun")]
    [InlineData("ColdStatus", "ColdRun")]
    [InlineData("NormalStatus", "Run")]
    public void EachWeatherPoseHasItsOwnRunAndTheNormalPoseTakesItBack(string status, string state)
    {
        StartRunning();
        // The pose begins as hot, or as cold for the normal row, so the state must be reached from
        // another weather's run. In the hot row both calls set the same pose, which checks
        // entering it and staying there.
        SetPose(status == "NormalStatus" ? "ColdStatus" : "HotStatus");
        Host.RunSeconds(0.5);

        SetPose(status);
        Host.RunSeconds(0.5);

        Assert.Equal(state, _animator.CurrentStateName);
    }

    [Theory]
    //          pose,           value,  state
    [InlineData("NormalStatus", 0.5f, "Run")]
    [InlineData("HotStatus", 0f, "HotRun")]
    [InlineData("HotStatus", 0.5f, "HotRun")]
    [InlineData("HotStatus", 1f, "HotRun")]
    [InlineData("DampStatus", 0f, "DampRun")]
    [InlineData("DampStatus", 0.5f, "DampRun")]
    [InlineData("ColdStatus", 0f, "ColdRun")]
    [InlineData("ColdStatus", 1f, "ColdRun")]
    public void EveryRunStepsEachFootOncePerCycleWhenThatFootIsForwardOnTheGround(string pose, float value, string state)
    {
        StartRunning();
        SetPose(pose);
        // The value goes into all three floats, so the same test body serves whichever pose the
        // row names.
        _animator.SetFloat("HotValue", value);
        _animator.SetFloat("RainValue", value);
        _animator.SetFloat("ColdValue", value);
        Host.RunSeconds(1);
        Assert.Equal(state, _animator.CurrentStateName);
        // Steps from the start and from the change of pose are dropped, so only the settled run is
        // measured.
        _steps.Clear();

        Host.RunSeconds(3);

        // Left and right in turn, evenly spaced.
        Assert.True(_steps.Count >= 8, $"{_steps.Count} steps in 3 seconds");
        for (var i = 1; i < _steps.Count; i++)
        {
            Assert.NotEqual(_steps[i - 1].Foot, _steps[i].Foot);
        }

        // Steps fall on whole frames, so a half cycle of 20.5 frames shows as gaps of 20 and 21. A
        // spread of one frame is therefore still even.
        var gaps = _steps.Zip(_steps.Skip(1), (a, b) => b.Frame - a.Frame).ToList();
        Assert.True(gaps.Max() - gaps.Min() <= 1, $"Step gaps in frames: {string.Join(", ", gaps)}");

        // The foot that steps is the one in front, and it is down on the ground.
        foreach (var (foot, _, left, right) in _steps)
        {
            // The pair is swapped for a right step, so that one set of checks serves both feet.
            var (stepping, other) = foot == "L" ? (left, right) : (right, left);
            // The figure faces along positive z, so the stepping foot must be at least 0.1 further
            // along than the other.
            Assert.True(stepping.Z > other.Z + 0.1f, $"{foot} step with the feet at {left} and {right}");
            Assert.InRange(stepping.Y, -0.05f, 0.15f);
        }
    }

    [Fact]
    public void TheHealthCheerPlaysOnceAndGoesBackToTheRunOfThePose()
    {
        StartRunning();
        SetPose("HotStatus");
        Host.RunSeconds(0.5);

        _animator.SetTrigger("HealthPos");
        Host.RunFrame();
        // While a blend is under way the cheer is the next state. Once it is over there is no next
        // state, and the cheer is the current one.
        Assert.Equal("HealthPos", _animator.NextStateName ?? _animator.CurrentStateName);

        Host.RunSeconds(1.3);
        Assert.Equal("HotRun", _animator.CurrentStateName);
        // A further second shows that the cheer does not start again from a trigger left set.
        Host.RunSeconds(1);
        Assert.Equal("HotRun", _animator.CurrentStateName);
    }

    [Fact]
    public void TheHeatDeathWinsOverTheNormalPoseSetInTheSameFrame()
    {
        StartRunning();
        SetPose("HotStatus");
        Host.RunSeconds(0.6);

        // No frame runs between the two calls, so the controller finds both ways out of the hot
        // run open at once and has to prefer the death.
        SetPose("NormalStatus");
        _animator.SetTrigger("HotDeath");
        Host.RunSeconds(0.3);

        Assert.Equal("HotDeath", _animator.CurrentStateName);
    }

    [Theory]
    [InlineData("HotDeath", "HotDeath")]
    [InlineData("RainDeath", "RainDeath")]
    [InlineData("Die", "ColdDeath")]
    public void ADeathPlaysOnceHoldsItsLastPoseAndNeitherDanceNorFailRevivesIt(string trigger, string state)
    {
        StartRunning();
        _animator.SetTrigger(trigger);
        // Three seconds let the death play out, so the snapshot below is its last pose and not one
        // in passing.
        Host.RunSeconds(3);
        Assert.Equal(state, _animator.CurrentStateName);
        var held = BonePose();
        _steps.Clear();

        // Both triggers are set together, so a way out of the death state through either would
        // change the state or the pose.
        _animator.SetTrigger("Dance");
        _animator.SetTrigger("Fail");
        Host.RunSeconds(1);

        Assert.Equal(state, _animator.CurrentStateName);
        Assert.Equal(held, BonePose());
        Assert.Empty(_steps);
    }

    [Theory]
    [InlineData("Dance", true)]
    [InlineData("Fail", false)]
    public void TheFinishEndsTheRunInADanceOrASlump(string trigger, bool loops)
    {
        StartRunning();
        SetPose("DampStatus");
        Host.RunSeconds(0.5);
        // The pose returns to normal and the trigger is set before the next frame, so the ending
        // must win over the plain run.
        SetPose("NormalStatus");
        _animator.SetTrigger(trigger);
        Host.RunSeconds(3);

        Assert.Equal(trigger, _animator.CurrentStateName);
        var pose = BonePose();
        Host.RunSeconds(0.25);
        // The snapshots are a quarter of a second apart. A looping dance must have moved in that
        // time, while the slump must be holding its last pose exactly.
        Assert.Equal(loops, !pose.SequenceEqual(BonePose()));
    }

    [Fact]
    public void SpeedZeroFreezesTheRunMidStrideAndStopsTheFootsteps()
    {
        StartRunning();
        SetPose("ColdStatus");
        Host.RunSeconds(1.1);
        _animator.Speed = 0f;
        // The snapshot comes one frame after the speed change, so it is taken with the speed
        // already at zero.
        Host.RunFrame();
        var frozen = BonePose();
        _steps.Clear();

        Host.RunSeconds(2);

        Assert.Equal(frozen, BonePose());
        Assert.Empty(_steps);
    }

    [Fact]
    public void EveryClipPosesTheFigureWithoutAllocatingAndWithinReach()
    {
        var controller = CharacterAnimations.Controller;
        var bones = controller.BoneCount;
        // With rest positions at zero, a sampled position is also the distance moved from rest,
        // which the reach check below relies on.
        var rest = new Vector3[bones];
        var restRotations = Enumerable.Repeat(Quaternion.Identity, bones).ToArray();
        var restScales = Enumerable.Repeat(Vector3.One, bones).ToArray();
        var pose = new Pose(rest, restRotations, restScales);
        // A state holds either one clip or a blend of several, so the blends are opened up here.
        // Distinct keeps a clip shared by several states from being listed twice.
        var clips = controller.States.SelectMany(s => s.Clip is { } c ? [c] : Enumerable.Range(0, s.Blend!.Count).Select(s.Blend.ClipAt)).Distinct().ToList();
        // Both sides are sorted, so the order of the states does not matter. A clip added to the
        // controller has to be added to this list too.
        Assert.Equal(
            new[] { "Idle", "Run", "HotRunWeak", "DampRunWeak", "ColdRunWeak", "HealthPos", "HotDeath", "RainDeath", "ColdDeath", "Dance", "Fail" }.Order(),
            clips.Select(c => c.Name).Order());

        void SampleAll()
        {
            foreach (var clip in clips)
            {
                // Twenty-one samples from 0 to 1 in steps of 0.05 include both ends of the clip.
                for (var i = 0; i <= 20; i++)
                {
                    // Without the reset, a bone that this clip leaves alone would keep its value
                    // from the sample before.
                    pose.ResetToRest();
                    clip.Sample(pose, i / 20f);
                }
            }
        }

        // One pass runs before the measurement, so that work done only on first use is not counted
        // against the clips.
        SampleAll();
        Assert.Equal(0, Allocations.Measure(SampleAll));

        foreach (var clip in clips)
        {
            for (var i = 0; i <= 20; i++)
            {
                pose.ResetToRest();
                clip.Sample(pose, i / 20f);
                for (var b = 0; b < bones; b++)
                {
                    var q = pose.GetLocalRotation(b);
                    // An infinite or undefined component makes the sum non-finite, so one test
                    // covers all four. The length must be within 0.001 of 1 for the quaternion to
                    // be a plain rotation.
                    Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W) && MathF.Abs(q.Length() - 1f) < 1e-3f, $"{clip.Name} at {i / 20f}: bone {controller.BoneName(b)} turned by {q}");
                    Assert.True(pose.GetLocalPosition(b).Length() < 0.6f, $"{clip.Name} at {i / 20f}: bone {controller.BoneName(b)} moved {pose.GetLocalPosition(b)}");
                }
            }
        }
    }

    [Fact]
    public void ARunningCharacterAllocatesNothingPerFrame()
    {
        StartRunning();
        SetPose("HotStatus");
        _animator.SetFloat("HotValue", 0.5f);
        Host.RunSeconds(2);

        // The measurement covers the whole frame, including the step callbacks. The list's
        // starting capacity keeps their additions from growing it.
        Assert.Equal(0, Allocations.Measure(() => Host.RunSeconds(2)));
        // Recorded steps prove that the figure was really running, so the zero above is not that
        // of an idle character.
        Assert.NotEmpty(_steps);
    }

    private void StartRunning()
    {
        _animator.SetTrigger("Run");
        // The wait is long enough for the figure to leave the idle state and be in the run.
        Host.RunSeconds(0.3);
    }

    /// <summary>Sets one pose bool and clears the other three, as the character's pose setters do.</summary>
    private void SetPose(string status)
    {
        // No frame runs inside the loop, so the controller does not see a moment with two poses
        // set or with none.
        foreach (var name in new[] { "NormalStatus", "HotStatus", "DampStatus", "ColdStatus" })
        {
            _animator.SetBool(name, name == status);
        }
    }

    /// <summary>
    /// The list copies the values out of the transforms, so a snapshot stays as it was while the
    /// bones move on, and two of them can be compared item by item.
    /// </summary>
    private List<(Vector3, Quaternion, Vector3)> BonePose() =>
        CharacterBones.All.Select(b => _model.Bones[b]).Select(t => (t.LocalPosition, t.LocalRotation, t.LocalScale)).ToList();
}
