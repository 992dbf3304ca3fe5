/*
 * Times the animation of a crowd inside a bare host and checks that it allocates nothing.
 * BuildController makes one controller, shared by all figures, with a plain run state and a
 * blended hot state. Run binds each figure's bones to it, and its local function Drive sets the
 * two parameters on each animator before every host frame. Drive runs once as warm-up and then
 * once per measured round, with a frame counter that carries on between calls.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Bench;

/// <summary>
/// A crowd of 100 figures of 10 bones each, running a blended loop with footstep events and cross-fading on a
/// bool every half second: the cost of a frame's animation step and its allocations (which must be 0).
/// Exit code 1 when anything was allocated.
/// </summary>
public static class AnimatorBench
{
    private const int FigureCount = 100;
    private const int WarmUpFrames = 5000;
    private const int FramesPerRound = 2000;
    /// <summary>
    /// An odd number, so that after sorting the element at 7 / 2 = 3 is the true median, with three
    /// rounds on either side.
    /// </summary>
    private const int Rounds = 7;

    public static int Run()
    {
        using var host = new EngineHost(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });
        var controller = BuildController(out var boneNames);
        var animators = new Animator[FigureCount];
        for (var i = 0; i < FigureCount; i++)
        {
            var figure = host.CreateObject("figure" + i.ToString(CultureInfo.InvariantCulture));
            figure.AddComponent<Footsteps>();
            var animator = figure.AddComponent<Animator>(a => a.Controller = controller);
            // Speeds run from 0.8 to 1.79, so the figures drift out of step and their footstep
            // events spread over different frames.
            animator.Speed = 0.8f + (0.01f * i);
            foreach (var name in boneNames)
            {
                // Each bone is a direct child of its figure, not of another bone, and is tied to
                // the controller by name alone.
                animator.Bind(name, host.CreateObject(name, figure.Transform).Transform);
            }

            animators[i] = animator;
        }

        // Lives outside Drive so the parameter pattern continues from one call to the next. The
        // first measured frame is number 5000: 5000 / 30 is 166, which is even, so the flag is
        // off, and the heat is 80 / 120, about 0.67.
        long frameNumber = 0;
        void Drive(int frames)
        {
            for (var f = 0; f < frames; f++, frameNumber++)
            {
                // Integer division makes blocks of 30 frames: 0-29 are off, 30-59 on, and so on.
                // Frame 45 is on with a heat of 45 / 120 = 0.375.
                var hot = frameNumber / 30 % 2 == 1;
                var heat = (frameNumber % 120) / 120f;
                for (var i = 0; i < animators.Length; i++)
                {
                    animators[i].SetBool("HotStatus", hot);
                    animators[i].SetFloat("HotValue", heat);
                }

                host.RunFrame();
            }
        }

        Drive(WarmUpFrames);
        var times = new double[Rounds];
        long allocated = 0;
        for (var round = 0; round < Rounds; round++)
        {
            // Created before the byte reading, because Stopwatch is a class and its own allocation
            // would otherwise be counted.
            var watch = new Stopwatch();
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            Drive(FramesPerRound);
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[round] = watch.Elapsed.TotalMicroseconds / FramesPerRound;
        }

        // Sorting also puts the fastest round first and the slowest last, as the printed line
        // expects.
        Array.Sort(times);
        var median = times[Rounds / 2];
        // This count includes the steps heard during warm-up.
        var steps = animators[0].GetComponent<Footsteps>()!.Count;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"animators: {FigureCount} figures × {boneNames.Length} bones; median of {Rounds} rounds of {FramesPerRound} frames, after {WarmUpFrames} frames of warm-up"));
        Console.WriteLine(string.Create(c, $"  frame               {median,8:F1} µs   ({median * 1000.0 / FigureCount:F0} ns per figure; fastest {times[0]:F1}, slowest {times[^1]:F1})"));
        Console.WriteLine(string.Create(c, $"  footsteps heard     {steps,8} by the first figure"));
        Console.WriteLine(string.Create(c, $"  allocated           {allocated,8} B in {Rounds * FramesPerRound} measured frames"));
        return allocated == 0 ? 0 : 1;
    }

    private static AnimatorController BuildController(out string[] boneNames)
    {
        boneNames = ["Body", "Head", "LeftArm", "RightArm", "LeftForearm", "RightForearm", "LeftLeg", "RightLeg", "LeftShin", "RightShin"];
        var controller = new AnimatorController("Crowd");
        // Maps a position in boneNames to the number AddBone returned. The poses below index by
        // position, so reordering the names would move the wrong limbs.
        var b = new int[boneNames.Length];
        for (var i = 0; i < b.Length; i++)
        {
            b[i] = controller.AddBone(boneNames[i]);
        }

        controller.AddBool("HotStatus");
        controller.AddFloat("HotValue");
        // One full stride for t from 0 to 1. At t = 0.25 the swing is 35: the right arm and left
        // leg get 35, the left arm and right leg -35, the left shin 35 and the right shin 0.
        PoseFunction runPose = (pose, t) =>
        {
            var swing = MathF.Sin(t * MathF.Tau) * 35f;
            // The absolute cosine peaks twice a stride, at t = 0 and 0.5, the same values given to
            // the clips' Step events.
            pose.OffsetFromRest(b[0], new Vector3(0f, MathF.Abs(MathF.Cos(t * MathF.Tau)) * 0.05f, 0f));
            pose.RotateFromRest(b[1], new Vector3(swing * 0.1f, 0f, 0f));
            pose.RotateFromRest(b[2], new Vector3(-swing, 0f, 0f));
            pose.RotateFromRest(b[3], new Vector3(swing, 0f, 0f));
            pose.RotateFromRest(b[4], new Vector3(-20f, 0f, 0f));
            pose.RotateFromRest(b[5], new Vector3(-20f, 0f, 0f));
            pose.RotateFromRest(b[6], new Vector3(swing, 0f, 0f));
            pose.RotateFromRest(b[7], new Vector3(-swing, 0f, 0f));
            pose.RotateFromRest(b[8], new Vector3(MathF.Max(0f, swing), 0f, 0f));
            pose.RotateFromRest(b[9], new Vector3(MathF.Max(0f, -swing), 0f, 0f));
        };
        PoseFunction hotPose = (pose, t) =>
        {
            // Runs first, so the head and body adjustments below come after the shared stride.
            runPose(pose, t);
            pose.RotateFromRest(b[1], new Vector3(25f, 0f, 0f));
            pose.ScaleFromRest(b[0], new Vector3(1f, 0.95f, 1f));
        };
        // The events carry the method's name as text; nameof keeps them matching if Step is
        // renamed.
        var run = new AnimationClip("Run", 0.6f, loop: true, runPose, new ClipEvent(0f, nameof(Footsteps.Step)), new ClipEvent(0.5f, nameof(Footsteps.Step)));
        var hotRun = new AnimationClip("HotRun", 0.8f, loop: true, hotPose, new ClipEvent(0f, nameof(Footsteps.Step)), new ClipEvent(0.5f, nameof(Footsteps.Step)));
        var normal = controller.AddState("Run", run);
        // Run sits at 0 and HotRun at 1, so a heat of 0.375 falls between them and both clips are
        // in play, though their lengths differ (0.6 and 0.8).
        var hot = controller.AddState("HotRun", new BlendTree1D("HotValue").Add(0f, run).Add(1f, hotRun));
        // The two conditions are opposites, so each flip of the flag starts a cross-fade to the
        // other state.
        controller.AddTransition(normal, hot, 0.2f).When("HotStatus");
        controller.AddTransition(hot, normal, 0.2f).WhenNot("HotStatus");
        return controller;
    }

    private sealed class Footsteps : Behaviour
    {
        public int Count { get; private set; }

        public void Step() => Count++;
    }
}
