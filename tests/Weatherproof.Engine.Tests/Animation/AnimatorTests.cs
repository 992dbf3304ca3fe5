/*
 * Tests how an animator walks its controller's states: transitions and their conditions, blending,
 * clip events, speed, warnings and disabling. Most tests build a Rig, add the transitions they
 * need, set parameters or call Play, run a number of frames and then read the state, the leg's
 * position or the Feet journal. The host advances by a fixed sixteenth of a second per frame, so
 * expected values follow from counting frames. A transition taken in a frame leaves the new state
 * at time 0, while a state started with Play before a frame has moved on by the end of it.
 */
using System.Numerics;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Engine.Tests.Animation;

public class AnimatorTests
{
    // 1/16 s frames: normalised times add up exactly, so event counts and blend weights are exact.
    private const double Sixteenth = 1.0 / 16.0;

    [Fact]
    public void TriggerFiresOneTransitionAndIsUsedUp()
    {
        using var rig = new Rig();
        rig.Controller.AddTransition(rig.Idle, rig.Run).When("Run");
        rig.Controller.AddTransition(rig.Run, rig.Idle).When("Run");

        rig.Animator.SetTrigger("Run");
        rig.Host.RunFrame();
        Assert.True(rig.Animator.IsInState("Run"));
        Assert.False(rig.Animator.IsTriggerSet("Run"));

        // Not used up, it would send the figure straight back.
        rig.Host.RunFrames(5);
        Assert.True(rig.Animator.IsInState("Run"));
    }

    /// <summary>
    /// Idle's one transition tests Run, so a Dance trigger set there is not consumed. It waits
    /// until Run is reached, whose transition does test it.
    /// </summary>
    [Fact]
    public void TriggerStaysSetUntilAStateThatTestsItIsReached()
    {
        using var rig = new Rig();
        rig.Controller.AddTransition(rig.Idle, rig.Run).When("Run");
        rig.Controller.AddTransition(rig.Run, rig.Dance).When("Dance");

        rig.Animator.SetTrigger("Dance");
        rig.Host.RunFrames(3);
        Assert.True(rig.Animator.IsInState("Idle"));
        Assert.True(rig.Animator.IsTriggerSet("Dance"));

        rig.Animator.SetTrigger("Run");
        // Dance is already set at this point, yet the figure rests in Run after this frame: a
        // frame takes one transition, and the next one follows in the frame after.
        rig.Host.RunFrame();
        Assert.True(rig.Animator.IsInState("Run"));
        rig.Host.RunFrame();
        Assert.True(rig.Animator.IsInState("Dance"));
        Assert.False(rig.Animator.IsTriggerSet("Dance"));
    }

    [Fact]
    public void BoolTransitionsGoAndComeBack()
    {
        using var rig = new Rig();
        rig.Controller.AddTransition(rig.Idle, rig.Run).When("Moving");
        rig.Controller.AddTransition(rig.Run, rig.Idle).WhenNot("Moving");

        rig.Host.RunFrames(2);
        Assert.True(rig.Animator.IsInState("Idle"));

        rig.Animator.SetBool("Moving", true);
        rig.Host.RunFrames(3);
        Assert.True(rig.Animator.IsInState("Run"));
        Assert.True(rig.Animator.GetBool("Moving"));

        rig.Animator.SetBool("Moving", false);
        rig.Host.RunFrame();
        Assert.True(rig.Animator.IsInState("Idle"));
    }

    /// <summary>
    /// Both comparisons are strict. A value of 0.5 is not greater than the threshold 0.5, so the
    /// figure stays in Idle; 0.75 passes the first condition, and -0.75 lies below -0.5 and passes
    /// the second.
    /// </summary>
    [Theory]
    //          value, state after one frame
    [InlineData(0.5f, "Idle")]
    [InlineData(0.75f, "Run")]
    [InlineData(-0.75f, "Dance")]
    public void FloatConditionsCompareWithTheirThreshold(float value, string expected)
    {
        using var rig = new Rig();
        rig.Controller.AddTransition(rig.Idle, rig.Run).WhenGreater("HotValue", 0.5f);
        rig.Controller.AddTransition(rig.Idle, rig.Dance).WhenLess("HotValue", -0.5f);

        rig.Animator.SetFloat("HotValue", value);
        rig.Host.RunFrame();

        Assert.Equal(expected, rig.Animator.CurrentStateName);
    }

    [Fact]
    public void ExitTimeLeavesAClipThatPlaysOnceWhenItEnds()
    {
        using var rig = new Rig();
        rig.Controller.AddTransition(rig.Idle, rig.Dance).When("Dance");
        rig.Controller.AddTransition(rig.Dance, rig.Idle).AfterExitTime(1f);

        rig.Animator.SetTrigger("Dance");
        rig.Host.RunFrame();
        Assert.True(rig.Animator.IsInState("Dance"));

        // Dance lasts 0.5 s: eight frames.
        rig.Host.RunFrames(7);
        Assert.True(rig.Animator.IsInState("Dance"));
        // Each frame is 0.0625 s of a 0.5 s clip, or 0.125 in normalised time. The frame that took
        // the transition left Dance at 0, so seven more give 0.875 and the eighth reaches the exit
        // time of 1.
        Assert.Equal(0.875f, rig.Animator.NormalizedTime);
        rig.Host.RunFrame();
        Assert.True(rig.Animator.IsInState("Idle"));
    }

    /// <summary>
    /// The fade lasts 0.5 s, which is eight frames. Idle has no pose callback and leaves the leg at
    /// rest, while Dance lifts Z by 2, so the offset equals twice the blend weight: 0 when the fade
    /// starts, 1 after four frames and 2 after eight.
    /// </summary>
    [Fact]
    public void CrossFadeBlendsThePoseOverItsDuration()
    {
        using var rig = new Rig();
        rig.Controller.AddTransition(rig.Idle, rig.Dance, blendSeconds: 0.5f).When("Dance");

        rig.Animator.SetTrigger("Dance");
        rig.Host.RunFrame();
        Assert.True(rig.Animator.IsInTransition);
        Assert.Equal("Dance", rig.Animator.NextStateName);
        Assert.Equal(0f, rig.Leg.LocalPosition.Z);

        rig.Host.RunFrames(4);
        Assert.Equal(Rig.LegRest.Z + 1f, rig.Leg.LocalPosition.Z, 5);
        // During a fade the current state is still the one being left; Dance is reported as the
        // next state until the fade is complete.
        Assert.True(rig.Animator.IsInState("Idle"));

        rig.Host.RunFrames(4);
        Assert.False(rig.Animator.IsInTransition);
        Assert.True(rig.Animator.IsInState("Dance"));
        Assert.Equal(Rig.LegRest.Z + 2f, rig.Leg.LocalPosition.Z, 5);
    }

    /// <summary>
    /// The lift is interpolated between 1 at parameter 0 and 3 at parameter 1, so 0.25 gives 1 +
    /// 0.25 * 2 = 1.5. Values outside the range are held at the nearest end: 4 gives 3 and -1 gives
    /// 1.
    /// </summary>
    [Theory]
    //          HotValue, leg height above rest
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 1.5f)]
    [InlineData(1f, 3f)]
    [InlineData(4f, 3f)]
    [InlineData(-1f, 1f)]
    public void BlendStateMixesItsClipsByTheFloatParameter(float hotValue, float expectedLift)
    {
        using var rig = new Rig();
        var hot = new AnimationClip("HotRun", 1f, loop: true, (pose, _) => pose.OffsetFromRest(rig.LegBone, new Vector3(0f, 3f, 0f)));
        var still = new AnimationClip("StillRun", 1f, loop: true, (pose, _) => pose.OffsetFromRest(rig.LegBone, new Vector3(0f, 1f, 0f)));
        // The clip for 1 is added before the clip for 0, so the mix must follow the thresholds and
        // not the order of adding.
        var blend = rig.Controller.AddState("Weather", new BlendTree1D("HotValue").Add(1f, hot).Add(0f, still));
        rig.Controller.DefaultState = blend;
        rig.Animator.Play("Weather");

        rig.Animator.SetFloat("HotValue", hotValue);
        rig.Host.RunFrame();

        Assert.Equal(Rig.LegRest.Y + expectedLift, rig.Leg.LocalPosition.Y, 5);
    }

    [Theory]
    // A 1 s loop with footsteps at 0 and 0.5, played 4 s (64 frames): once per cycle at any speed,
    // several cycles within one frame at speed 40, none at speed 0.
    //          speed, frames, steps per foot
    [InlineData(1f, 64, 4)]
    [InlineData(0.5f, 64, 2)]
    [InlineData(3f, 64, 12)]
    [InlineData(40f, 8, 20)]
    [InlineData(0f, 64, 0)]
    public void ClipEventsFireOncePerCycleAtAnySpeed(float speed, int frames, int expectedPerFoot)
    {
        using var rig = new Rig();
        rig.Animator.Play("Run");
        rig.Animator.Speed = speed;

        // At speed 40 a frame covers 2.5 cycles, so eight frames cover 20. With whole cycles
        // played, the step that lies exactly on the final time is not counted yet, which keeps
        // both feet equal.
        rig.Host.RunFrames(frames);

        Assert.Equal(expectedPerFoot, rig.Feet.Journal.Count(s => s == "L"));
        Assert.Equal(expectedPerFoot, rig.Feet.Journal.Count(s => s == "R"));
        // Equal totals would not reveal steps fired in the wrong order. Left and right must
        // alternate, also when several cycles pass within one frame.
        for (var i = 1; i < rig.Feet.Journal.Count; i++)
        {
            Assert.NotEqual(rig.Feet.Journal[i - 1], rig.Feet.Journal[i]);
        }
    }

    /// <summary>
    /// At speed 3 a frame advances Dance by 0.375, so the third frame would overshoot to 1.125. The
    /// event at 1 must still fire in that frame, although the exit transition leaves the clip
    /// there, and the remaining frames must not repeat it.
    /// </summary>
    [Fact]
    public void EventsOfAClipThatPlaysOnceFireOnceIncludingOneAtTheVeryEnd()
    {
        using var rig = new Rig();
        rig.Controller.AddTransition(rig.Dance, rig.Idle).AfterExitTime(1f);
        rig.Animator.Play("Dance");
        rig.Animator.Speed = 3f;

        rig.Host.RunFrames(20);

        Assert.Equal(new[] { "Bow", "Done" }, rig.Feet.Journal);
        Assert.True(rig.Animator.IsInState("Idle"));
    }

    [Fact]
    public void EventReachesEveryBehaviourOfTheObjectWithThatOperation()
    {
        using var rig = new Rig();
        var second = rig.Figure.AddComponent<Feet>();
        rig.Animator.Play("Run");

        // Events fire as the time passes them: the one at 0.5 on the frame after the time reached 0.5.
        rig.Host.RunFrames(9);

        Assert.Equal(new[] { "L", "R" }, rig.Feet.Journal);
        Assert.Equal(new[] { "L", "R" }, second.Journal);
    }

    [Fact]
    public void SpeedZeroFreezesThePose()
    {
        using var rig = new Rig();
        rig.Animator.Play("Run");
        rig.Host.RunFrames(3);
        var frozen = rig.Leg.LocalPosition;
        // The version is compared as well as the position, because writing the same position again
        // would go unnoticed by the position check alone.
        var version = rig.Leg.Version;

        rig.Animator.Speed = 0f;
        rig.Host.RunFrames(10);

        Assert.Equal(frozen, rig.Leg.LocalPosition);
        Assert.Equal(version, rig.Leg.Version);
        Assert.Equal(3f / 16f, rig.Animator.NormalizedTime);
    }

    [Fact]
    public void UnknownParameterIsWarnedOnceAndOtherwiseIgnored()
    {
        using var rig = new Rig();
        // The twin shares the controller, so its use of the same unknown name must not add a
        // second warning. Reading an unknown float gives 0.
        var twin = rig.Host.CreateObject("twin").AddComponent<Animator>(a => a.Controller = rig.Controller);

        rig.Animator.SetBool("Nope", true);
        rig.Animator.SetTrigger("Nope");
        Assert.Equal(0f, rig.Animator.GetFloat("Nope"));
        twin.SetBool("Nope", true);
        // Moving exists but is a Bool. Setting it as a float is refused with one warning that
        // names the real type, and its value stays false.
        rig.Animator.SetFloat("Moving", 2f);
        rig.Animator.SetFloat("Moving", 3f);
        rig.Host.RunFrames(2);

        var lines = rig.Host.Log.RecentLines();
        Assert.Single(lines, l => l.Contains("'Nope'", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("'Moving'", StringComparison.Ordinal) && l.Contains("Bool", StringComparison.Ordinal));
        Assert.False(rig.Animator.GetBool("Moving"));
        Assert.False(rig.Animator.HasParameter("Nope"));
        Assert.True(rig.Animator.HasParameter("Moving"));
    }

    /// <summary>
    /// The loop lasts 0.25 s, so 16 frames pass its event four times. No behaviour on the figure
    /// has a Stomp operation, yet one log line is expected, not four.
    /// </summary>
    [Fact]
    public void EventWithoutAReceiverIsAnErrorLoggedOnce()
    {
        using var rig = new Rig();
        var stomp = new AnimationClip("Stomp", 0.25f, loop: true, null, new ClipEvent(0.5f, "Stomp"));
        rig.Controller.AddState("Stomp", stomp);
        rig.Animator.Play("Stomp");

        rig.Host.RunFrames(16);

        Assert.Single(rig.Host.Log.RecentLines(), l => l.Contains("'Stomp'", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownStateIsWarnedAndTheCurrentOneKeepsPlaying()
    {
        using var rig = new Rig();
        rig.Animator.Play("Run");

        rig.Animator.Play("Flying");
        rig.Animator.Play("Flying");
        rig.Host.RunFrame();

        Assert.True(rig.Animator.IsInState("Run"));
        Assert.Single(rig.Host.Log.RecentLines(), l => l.Contains("'Flying'", StringComparison.Ordinal));
    }

    /// <summary>
    /// No transition leads from Run back to Idle and no frame runs after enabling, so Idle can come
    /// only from the reset. The parameter is set to false first, so a kept state does not depend on
    /// Moving still being true.
    /// </summary>
    [Theory]
    [InlineData(false, "Idle")]
    [InlineData(true, "Run")]
    public void EnablingAgainStartsAfreshUnlessToldToKeepState(bool keep, string expected)
    {
        using var rig = new Rig();
        rig.Controller.AddTransition(rig.Idle, rig.Run).When("Moving");
        rig.Animator.KeepStateOnDisable = keep;
        rig.Animator.SetBool("Moving", true);
        rig.Host.RunFrames(2);
        Assert.True(rig.Animator.IsInState("Run"));

        rig.Animator.SetBool("Moving", false);
        rig.Animator.Enabled = false;
        rig.Animator.Enabled = true;

        Assert.Equal(expected, rig.Animator.CurrentStateName);
        Assert.False(rig.Animator.GetBool("Moving"));
    }

    /// <summary>
    /// Sixteen frames are one full Run cycle, which would journal a left and a right step if the
    /// animator were stepped.
    /// </summary>
    [Fact]
    public void DisabledAnimatorIsNotStepped()
    {
        using var rig = new Rig();
        rig.Animator.Play("Run");
        rig.Animator.Enabled = false;

        rig.Host.RunFrames(16);

        Assert.Empty(rig.Feet.Journal);
    }

    /// <summary>
    /// The callback runs while the component is being added. A trigger set there, after the
    /// controller is assigned, must survive start-up and still be set when the first frame tests
    /// it.
    /// </summary>
    [Fact]
    public void ControllerSetInTheBuilderKeepsParametersSetThere()
    {
        using var host = NewHost();
        var controller = Rig.BuildController(out _);
        controller.AddTransition(controller.FindState("Idle")!, controller.FindState("Run")!).When("Run");
        var animator = host.CreateObject("figure").AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            a.SetTrigger("Run");
        });

        host.RunFrame();

        Assert.True(animator.IsInState("Run"));
    }

    /// <summary>
    /// Static because the nested Rig builds its host with it too. The caller owns the host and must
    /// dispose it.
    /// </summary>
    private static EngineHost NewHost() => new(new HeadlessPlatform(Sixteenth), new HostOptions { Seed = 1, EchoLog = false });

    /// <summary>A figure with one bone: Idle and Run (1 s loops; Run steps left at 0 and right at 0.5) and Dance (0.5 s once).</summary>
    internal sealed class Rig : IDisposable
    {
        /// <summary>
        /// Away from the origin, so an offset applied to zero instead of to the rest position gives
        /// a wrong result.
        /// </summary>
        public static readonly Vector3 LegRest = new(0.25f, -0.5f, 0f);

        public Rig()
        {
            Host = NewHost();
            Controller = BuildController(out var leg);
            LegBone = leg;
            Idle = Controller.FindState("Idle")!;
            Run = Controller.FindState("Run")!;
            Dance = Controller.FindState("Dance")!;
            Figure = Host.CreateObject("figure");
            Leg = Host.CreateObject("leg", Figure.Transform).Transform;
            // Placed before the leg is bound to the animator; the pose tests expect offsets to be
            // measured from this position.
            Leg.LocalPosition = LegRest;
            Feet = Figure.AddComponent<Feet>();
            Animator = Figure.AddComponent<Animator>(a => a.Controller = Controller);
            Animator.Bind("Leg", Leg);
        }

        public EngineHost Host { get; }

        public AnimatorController Controller { get; }

        public int LegBone { get; }

        public AnimatorState Idle { get; }

        public AnimatorState Run { get; }

        public AnimatorState Dance { get; }

        public SceneObject Figure { get; }

        public Transform Leg { get; }

        public Feet Feet { get; }

        public Animator Animator { get; }

        public static AnimatorController BuildController(out int leg)
        {
            var controller = new AnimatorController("Runner");
            // A lambda cannot capture an out parameter, so the callbacks below use this local
            // copy.
            var bone = controller.AddBone("Leg");
            leg = bone;
            controller.AddTrigger("Run");
            controller.AddTrigger("Dance");
            controller.AddBool("Moving");
            controller.AddFloat("HotValue");
            // No default state is chosen here. The tests expect a new animator to start in Idle,
            // the first state added.
            controller.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
            // The events are given in reverse order of time, while the tests expect the left step
            // first. The X offset equals the normalised time, so the leg moves in each frame that
            // advances the clip.
            controller.AddState("Run", new AnimationClip(
                "Run",
                1f,
                loop: true,
                (pose, t) => pose.OffsetFromRest(bone, new Vector3(t, 0f, 0f)),
                new ClipEvent(0.5f, nameof(Feet.RightStep)),
                new ClipEvent(0f, nameof(Feet.LeftStep))));
            controller.AddState("Dance", new AnimationClip(
                "Dance",
                0.5f,
                loop: false,
                (pose, _) => pose.OffsetFromRest(bone, new Vector3(0f, 0f, 2f)),
                new ClipEvent(1f, "Done"),
                new ClipEvent(0f, "Bow")));
            return controller;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Receives clip events by method name and journals them in firing order. Bow and Done are
    /// private, so the clip names them by string, and their tests show that private methods are
    /// reached as well.
    /// </summary>
    internal sealed class Feet : Behaviour
    {
        public List<string> Journal { get; } = new();

        internal void LeftStep() => Journal.Add("L");

        internal void RightStep() => Journal.Add("R");

        private void Bow() => Journal.Add("Bow");

        private void Done() => Journal.Add("Done");
    }
}
