/*
 * Checks that warmed-up physics steps make no heap allocations while contacts and overlap queries
 * are busy. The test lays 500 colliders along +Z and sends one runner past them; RunAlongTrack
 * moves the body and queries its surroundings in the step hook, while CountEntries on runner and
 * pieces adds to one shared EntryCounter. Whole frames must run first: they grow the buffers and
 * let OnFirstFrame set the body that the directly called hook then uses.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Physics;

namespace Weatherproof.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void SteadyStepsWithContactsAndQueriesAllocateNothing()
    {
        using var scene = new PhysicsScene();
        var counter = new EntryCounter();
        for (var i = 0; i < 500; i++)
        {
            var obj = scene.Host.CreateObject($"Piece{i}");
            obj.Layer = i % 4;
            // Pieces stand 0.8 apart, so the last one (i = 499) is at z 399.2, just short of the
            // runner's turn at 400.
            obj.Transform.Position = new Vector3((i % 3) - 1, 0, i * 0.8f);
            obj.Transform.LocalEulerAngles = new Vector3(0, i * 7 % 90, 0);
            switch (i % 3)
            {
                case 0:
                    obj.AddComponent<BoxCollider>(c => c.IsTrigger = true);
                    break;
                case 1:
                    obj.AddComponent<SphereCollider>(c => c.IsTrigger = true);
                    break;
                default:
                    // Even i gives a trigger, odd i a solid: piece 2 reports the runner, piece 5
                    // is passed without an entry.
                    obj.AddComponent<CapsuleCollider>(c => c.IsTrigger = i % 2 == 0);
                    break;
            }

            obj.AddComponent<CountEntries>(c => c.Counter = counter);
        }

        var runner = scene.Host.CreateObject("Runner");
        runner.AddComponent<Rigidbody>();
        runner.AddComponent<CapsuleCollider>(c => c.Radius = 0.4f);
        runner.AddComponent<CountEntries>(c => c.Counter = counter);
        runner.AddComponent<RunAlongTrack>(r => r.Length = 400f);

        // One lap and a bit, so the pair sets and lists have reached their size.
        scene.RunSteps(2200);

        // The measured steps are driven directly (the runner's hook, then the world's contacts, as the host does),
        // so only the physics path is measured, not the rest of the frame.
        var mover = runner.GetComponent<RunAlongTrack>()!;
        var world = scene.World;
        // The warm-up has already counted entries, so the measured steps are judged by the
        // difference; one crossing adds two, from the runner and from the piece.
        var entriesBefore = counter.Count;
        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                mover.OnPhysicsStep();
                world.Step();
            }
        });

        Assert.True(counter.Count - entriesBefore > 100, "the measured steps should have crossed many triggers");
        Assert.True(runner.GetComponent<RunAlongTrack>()!.QueryHits > 0);
        Assert.Equal(0, allocated);
    }

    internal sealed class EntryCounter
    {
        public int Count;
    }

    private sealed class CountEntries : Behaviour
    {
        public EntryCounter Counter { get; set; } = null!;

        protected internal override void OnTriggerEntered(Collider other) => Counter.Count++;
    }

    /// <summary>Moves along +Z each step, back to the start at the end, and looks around with a non-allocating query.</summary>
    private sealed class RunAlongTrack : Behaviour
    {
        private readonly List<Collider> _found = new();
        private readonly Collider[] _near = new Collider[8];
        private Rigidbody _body = null!;

        public float Length { get; set; }

        public long QueryHits { get; private set; }

        protected internal override void OnFirstFrame() => _body = GetComponent<Rigidbody>()!;

        protected internal override void OnPhysicsStep()
        {
            var p = _body.Position + new Vector3(0, 0, 0.2f);
            _body.MovePosition(p.Z > Length ? new Vector3(0, 0, -2) : p);
            // Starts from the position just set, not from p, so after a wrap the sideways nudge
            // applies at z -2.
            _body.MovePosition(_body.Position + new Vector3(MathF.Sin(p.Z) * 0.01f, 0, 0));
            var world = PhysicsWorld.Of(Host);
            // Both queries fill buffers held in fields; a new list or array per step would itself
            // be an allocation and fail the test.
            QueryHits += world.OverlapSphere(_body.Position, 1.5f, _found, LayerMask.For(1, 2));
            QueryHits += world.OverlapBox(_body.Position, new Vector3(1, 1, 2), _body.Rotation, _near);
        }
    }
}
