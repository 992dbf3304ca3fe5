/*
 * Times two hosts in turn, one filled by Populate and one left empty, so that the engine's fixed
 * cost per frame can be subtracted from the loaded frame. Run warms both up, then calls
 * MeasureFrames on each in every round, so a slow spell of the machine tends to fall on both. The
 * allocations of both hosts go into one counter passed by reference, which alone decides the exit
 * code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Tweening;

namespace Weatherproof.Bench;

/// <summary>
/// 1,000 tweens running at once, stepped once a frame: the cost of a frame's tween step and the bytes it
/// allocates (which must be 0) after a warm-up long enough for the JIT to settle. Reports the median of several
/// rounds. Exit code 1 when anything was allocated.
/// </summary>
public static class TweenBench
{
    private const int TweenCount = 1000;
    private const int WarmUpFrames = 5000;
    private const int FramesPerRound = 2000;
    private const int Rounds = 7;

    public static int Run()
    {
        using var host = new EngineHost(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });
        using var empty = new EngineHost(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });
        // Both hosts are asked for the tween system, so the baseline differs only in what Populate
        // adds.
        empty.GetSystem<TweenSystem>();
        var system = host.GetSystem<TweenSystem>();
        Populate(host);

        host.RunFrames(WarmUpFrames);
        empty.RunFrames(WarmUpFrames);

        var frames = new double[Rounds];
        var baselines = new double[Rounds];
        long allocated = 0;
        for (var round = 0; round < Rounds; round++)
        {
            frames[round] = MeasureFrames(host, ref allocated);
            baselines[round] = MeasureFrames(empty, ref allocated);
        }

        var frame = Median(frames);
        var baseline = Median(baselines);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"tweens: {system.ActiveCount} running; median of {Rounds} rounds of {FramesPerRound} frames, after {WarmUpFrames} frames of warm-up"));
        Console.WriteLine(string.Create(c, $"  frame with tweens   {frame,8:F1} µs   (fastest round {frames.Min():F1}, slowest {frames.Max():F1})"));
        Console.WriteLine(string.Create(c, $"  empty frame         {baseline,8:F1} µs"));
        // Microseconds times 1000 are nanoseconds, shared among the tweens: 60 µs against 10 µs
        // leaves 50 µs, or 50 ns for each of the 1,000.
        Console.WriteLine(string.Create(c, $"  per tween step      {(frame - baseline) * 1000.0 / TweenCount,8:F1} ns"));
        Console.WriteLine(string.Create(c, $"  allocated           {allocated,8} B in {Rounds * FramesPerRound * 2} measured frames"));
        return allocated == 0 ? 0 : 1;
    }

    private static void Populate(EngineHost host)
    {
        // A mix like a busy level, with durations long enough that all stay running while measured.
        var fill = 0f;
        for (var i = 0; i < TweenCount; i++)
        {
            var t = host.CreateObject("t" + i.ToString(CultureInfo.InvariantCulture)).Transform;
            t.LocalPosition = new Vector3(i * 0.01f, 0f, 0f);
            switch (i % 5)
            {
                case 0:
                    t.DoMove(new Vector3(i, 5f, 3f), 3600f).SetEase(Ease.OutExpo);
                    break;
                case 1:
                    // The speed sets the duration here: t1 has about 11 units to go, which at
                    // 0.001 takes about 11,000. The extra 10 keeps the way long for small i.
                    t.DoLocalMoveAtSpeed(new Vector3(-i - 10f, 0.5f, 0f), 0.001f);
                    break;
                case 2:
                    t.DoScale(1.2f, 3600f).SetDelay(1f);
                    break;
                case 3:
                    t.DoShakePosition(3600f, 0.5f, vibrato: 15);
                    break;
                default:
                    // These 200 tweens all read and write the one captured fill, so they cost a
                    // getter and a setter call but move no transform.
                    Tweens.To(host, () => fill, v => fill = v, 1f, 3600f).SetUnscaled().LinkTo(t.SceneObject);
                    break;
            }
        }
    }

    private static double MeasureFrames(EngineHost host, ref long allocated)
    {
        var watch = new Stopwatch();
        // Read after the Stopwatch is created, so the bench's own object is not counted. The
        // counter covers this thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        host.RunFrames(FramesPerRound);
        watch.Stop();
        allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        return watch.Elapsed.TotalMicroseconds / FramesPerRound;
    }

    private static double Median(double[] values)
    {
        // Sorts a copy, so the caller's array keeps its round order. With 7 rounds, index 3 is the
        // true middle.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
