/*
 * Checks that a crowd of animators sharing one controller can run frames without allocating. The
 * controller gets looping, play-once and blended states with fades between them, then twenty
 * figures are bound to it and driven through the same script of parameter changes twice. The first
 * run lets one-time costs happen outside the measurement, and the second run is measured. The
 * closing assertions show that the first figure really stepped, so the zero does not come from
 * animators that stood still.
 */
using System.Numerics;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Engine.Tests.Animation;

public class AnimatorAllocationTests
{
    [Fact]
    public void PlayingFadingBlendingAndFiringEventsAllocatesNothing()
    {
        using var host = new EngineHost(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });
        var controller = new AnimatorController("Runner");
        var legs = new[] { controller.AddBone("LeftLeg"), controller.AddBone("RightLeg"), controller.AddBone("Body") };
        controller.AddBool("Hot");
        controller.AddFloat("HotValue");
        controller.AddTrigger("Jump");
        // The callback captures just the legs array, made once before the first frame, so playing
        // the clip needs no new closure. Vector3 is a struct and costs no heap memory here.
        var run = new AnimationClip("Run", 0.4f, loop: true, (pose, t) =>
        {
            var swing = MathF.Sin(t * MathF.Tau) * 30f;
            pose.RotateFromRest(legs[0], new Vector3(swing, 0f, 0f));
            pose.RotateFromRest(legs[1], new Vector3(-swing, 0f, 0f));
            pose.OffsetFromRest(legs[2], new Vector3(0f, MathF.Abs(swing) * 0.001f, 0f));
        }, new ClipEvent(0f, nameof(StepCounter.Step)), new ClipEvent(0.5f, nameof(StepCounter.Step)));
        var hot = new AnimationClip("HotRun", 0.6f, loop: true, (pose, t) => pose.ScaleFromRest(legs[2], new Vector3(1f, 0.9f + (0.1f * t), 1f)));
        var runState = controller.AddState("Run", run);
        var hotState = controller.AddState("Hot", new BlendTree1D("HotValue").Add(0f, run).Add(1f, hot));
        var jump = controller.AddState("Jump", new AnimationClip("Jump", 0.3f, loop: false, null, new ClipEvent(1f, nameof(StepCounter.Step))));
        controller.AddTransition(runState, hotState, 0.1f).When("Hot");
        controller.AddTransition(hotState, runState, 0.1f).WhenNot("Hot");
        controller.AddAnyStateTransition(jump, 0.05f).When("Jump");
        controller.AddTransition(jump, runState, 0.1f).AfterExitTime(1f);
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // Drive evaluates far past the last key: f * 0.05 reaches 1 at frame 20 and 14.95 at frame
        // 299. PingPong keeps the blend value moving up and down in between.
        curve.PostWrapMode = WrapMode.PingPong;

        var animators = new List<Animator>();
        for (var i = 0; i < 20; i++)
        {
            var figure = host.CreateObject($"figure{i}");
            figure.AddComponent<StepCounter>();
            var animator = figure.AddComponent<Animator>(a => a.Controller = controller);
            // Speeds run from 1 to 10.5, so the figures drift apart and their loops and events
            // fall on different frames.
            animator.Speed = 1f + (i * 0.5f);
            animator.Bind("LeftLeg", host.CreateObject("l", figure.Transform).Transform);
            animator.Bind("RightLeg", host.CreateObject("r", figure.Transform).Transform);
            animator.Bind("Body", host.CreateObject("b", figure.Transform).Transform);
            animators.Add(animator);
        }

        var sample = 0f;
        void Drive(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                for (var i = 0; i < animators.Count; i++)
                {
                    var a = animators[i];
                    // Integer division flips the flag in blocks of 30 frames: false for 0 to 29,
                    // true for 30 to 59, and so on, which asks for the fades in both directions.
                    a.SetBool("Hot", (f / 30) % 2 == 1);
                    a.SetFloat("HotValue", curve.Evaluate(f * 0.05f));
                    // Jumps are asked for with Hot false (frame 0) and with it true (frame 45), so
                    // the any-state transition starts from different situations.
                    if (f % 45 == 0)
                    {
                        a.SetTrigger("Jump");
                    }
                }

                sample += curve.Evaluate(f * 0.01f);
                host.RunFrame();
            }
        }

        Drive(300);
        var allocated = Allocations.Measure(() => Drive(300));

        Assert.Equal(0, allocated);
        Assert.True(animators[0].GetComponent<StepCounter>()!.Count > 20);
        Assert.True(sample > 0f);
    }

    internal sealed class StepCounter : Behaviour
    {
        public int Count { get; private set; }

        internal void Step() => Count++;
    }
}
