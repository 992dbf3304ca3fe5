/*
 * Measures the cost of physics steps on a generated track, first by stepping the world directly
 * and then through whole host frames. Every measurement builds its own host and track with
 * BuildTrack, so none inherits another's state. TrackRunner moves the body and, when asked, makes
 * the queries; the CountEntries components all add to one EntryCounter, which shows that triggers
 * really fire. Only the direct measurements decide the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Physics;

namespace Weatherproof.Bench;

/// <summary>
/// A track of colliders (two in three are triggers) and one body running along it, crossing the triggers
/// and querying around itself every step. Reports time and bytes allocated per physics step, and per
/// whole headless frame for comparison. Exit code 1 when a steady physics step allocates.
/// </summary>
public static class PhysicsBench
{
    private const int WarmUpSteps = 5_000;
    private const int MeasuredSteps = 10_000;
    private const int WarmUpMilliseconds = 1_000;

    public static int Run()
    {
        var ok = true;
        Console.WriteLine("physics: colliders along a track, one body crossing triggers (0.2 m per step), steps driven as the host does");
        foreach (var count in new[] { 500, 2_000 })
        {
            // The &= operator on bools always evaluates its right side, so a failed measurement
            // does not stop the later ones from running and printing.
            ok &= MeasureSteps(count, withQueries: false);
            ok &= MeasureSteps(count, withQueries: true);
        }

        MeasureFrames(500);
        return ok ? 0 : 1;
    }

    private static bool MeasureSteps(int colliderCount, bool withQueries)
    {
        using var host = NewHost();
        var (mover, counter) = BuildTrack(host, colliderCount);
        // Set before the warm-up, so the query code and its buffers are warmed as well.
        mover.IsQuerying = withQueries;
        var world = PhysicsWorld.Of(host);

        // Long enough for the tiered JIT to have replaced the first-pass code.
        var warmUp = Stopwatch.StartNew();
        // Both limits have to be met: at least 5,000 steps and at least one second, however fast
        // the steps are.
        for (var i = 0; i < WarmUpSteps || warmUp.ElapsedMilliseconds < WarmUpMilliseconds; i++)
        {
            // The host runs no frames here, so the runner's step is called by hand. It goes before
            // world.Step so that each step works on a newly requested move.
            mover.OnPhysicsStep();
            world.Step();
        }

        // The counter has been running since the warm-up, so only the difference from this value
        // is reported.
        var entries = counter.Count;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var collections = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < MeasuredSteps; i++)
        {
            mover.OnPhysicsStep();
            world.Step();
        }

        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // Milliseconds times 1,000 gives microseconds: 25 ms over 10,000 steps is 2.5 µs a step.
        var perStepMicros = watch.Elapsed.TotalMilliseconds * 1000.0 / MeasuredSteps;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  {colliderCount,5} colliders{(withQueries ? ", + 2 queries/step" : string.Empty),-20}: {perStepMicros,7:F2} µs/step, {(double)bytes / MeasuredSteps,6:F1} B/step ({bytes} B in all), {counter.Count - entries,5} entries delivered, {GC.CollectionCount(0) - collections} gen-0 GCs"));
        return bytes == 0;
    }

    private static void MeasureFrames(int colliderCount)
    {
        using var host = NewHost();
        var (mover, _) = BuildTrack(host, colliderCount);
        mover.IsQuerying = true;
        var warmUp = Stopwatch.StartNew();
        // Time is checked only between blocks of 1,000 frames, so the warm-up can run past its
        // second but always ends on a whole block.
        while (warmUp.ElapsedMilliseconds < WarmUpMilliseconds)
        {
            host.RunFrames(1_000);
        }

        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.RunFrames(MeasuredSteps);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  whole headless frame, {colliderCount} colliders: {watch.Elapsed.TotalMilliseconds * 1000.0 / MeasuredSteps,7:F2} µs/frame, {(double)bytes / MeasuredSteps,6:F1} B/frame (engine frame loop included)"));
    }

    private static EngineHost NewHost() => new(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });

    private static (TrackRunner Runner, EntryCounter Counter) BuildTrack(EngineHost host, int colliderCount)
    {
        var counter = new EntryCounter();
        // As long as there are colliders, which puts one piece at every unit of Z whatever the
        // count. A bigger count makes a longer track, not a denser one.
        var length = colliderCount;
        for (var i = 0; i < colliderCount; i++)
        {
            var obj = host.CreateObject($"Piece{i}");
            obj.Layer = i % 4;
            // X cycles through the lanes -1, 0 and 1. Piece 7 lands in lane 0 at Z = 7, on layer
            // 3, turned by 91 % 90 = 1, and becomes a weather area.
            obj.Transform.Position = new Vector3((i % 3) - 1, 0.5f, i * (float)length / colliderCount);
            obj.Transform.LocalEulerAngles = new Vector3(0, i * 13 % 90, 0);
            var isTrigger = i % 3 != 0;
            switch (i % 4)
            {
                case 0:
                    obj.AddComponent<BoxCollider>(c =>
                    {
                        c.IsTrigger = isTrigger;
                        c.Size = new Vector3(1, 1, 0.5f);
                    });
                    break;
                case 1:
                    obj.AddComponent<SphereCollider>(c => c.IsTrigger = isTrigger);
                    break;
                case 2:
                    obj.AddComponent<CapsuleCollider>(c => c.IsTrigger = isTrigger);
                    break;
                default:
                    // Weather areas: wide, thin entry volumes across the whole track.
                    obj.AddComponent<BoxCollider>(c =>
                    {
                        // Ignores isTrigger, so piece 3 is a trigger although 3 % 3 is 0. In every
                        // twelve pieces only 0, 6 and 9 stay solid.
                        c.IsTrigger = true;
                        c.Size = new Vector3(8, 4, 0.2f);
                    });
                    break;
            }

            obj.AddComponent<CountEntries>(c => c.Counter = counter);
        }

        // The ground under the whole track: one long collider the broad phase keeps apart.
        var ground = host.CreateObject("Ground");
        // With 20 extra units and its centre at half the length, the ground reaches 10 past both
        // ends: -10 to 510 for 500 pieces. Its top lies at Y = 0, where the runner's capsule also
        // ends (0.9 - 1.8 / 2).
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(10, 0.1f, length + 20));
        ground.Transform.Position = new Vector3(0, -0.05f, length * 0.5f);

        var runner = host.CreateObject("Runner");
        runner.AddComponent<Rigidbody>();
        runner.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.8f;
            c.Center = new Vector3(0, 0.9f, 0);
        });
        // The runner shares the pieces' counter, so a crossing reported to both sides counts
        // twice.
        runner.AddComponent<CountEntries>(c => c.Counter = counter);
        var mover = runner.AddComponent<TrackRunner>(r => r.Length = length);
        return (mover, counter);
    }

    /// <summary>
    /// A class rather than a struct, so that every component holds the same count and not a copy.
    /// </summary>
    private sealed class EntryCounter
    {
        public long Count;
    }

    private sealed class CountEntries : Behaviour
    {
        public EntryCounter Counter { get; set; } = null!;

        protected internal override void OnTriggerEntered(Collider other) => Counter.Count++;
    }

    /// <summary>Runs along +Z, weaving across the lanes, back to the start at the end of the track.</summary>
    private sealed class TrackRunner : Behaviour
    {
        /// <summary>
        /// Both buffers are kept between steps, so querying need not create new ones each time.
        /// </summary>
        private readonly List<Collider> _found = new();
        private readonly Collider[] _near = new Collider[16];
        private Rigidbody? _body;

        public float Length { get; set; }

        public bool IsQuerying { get; set; }

        protected internal override void OnPhysicsStep()
        {
            // Fetched on the first step and then kept, which spares a component lookup on every
            // later one.
            _body ??= GetComponent<Rigidbody>()!;
            var p = _body.Position;
            var z = p.Z + 0.2f;
            // Past the end the body goes straight back to the origin. At 0.2 a step, a track of
            // 500 takes about 2,500 steps a lap, and one of 2,000 about 10,000. The weave of 1.2
            // to either side takes it over all three lanes.
            _body.MovePosition(z > Length ? Vector3.Zero : new Vector3(MathF.Sin(z * 0.3f) * 1.2f, 0, z));
            if (IsQuerying)
            {
                var world = PhysicsWorld.Of(Host);
                // Layers follow i % 4, so this query is for the sphere and capsule pieces and
                // leaves out boxes and weather areas.
                world.OverlapSphere(_body.Position, 2f, _found, LayerMask.For(1, 2));
                world.OverlapBox(_body.Position + new Vector3(0, 0, 3), new Vector3(1.5f, 1, 3), Quaternion.Identity, _near);
            }
        }
    }
}
