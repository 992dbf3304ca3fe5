/*
 * Pins down when the physics world reports a trigger entry, to whom and in which order. A test
 * places bodies and triggers through PhysicsScene, moves them or switches them on and off, runs
 * whole steps and then reads the ContactLog on either side. A move changes the position at once,
 * but entries arrive as steps run, so steps must come between a change and the check of its
 * effect. Piece builds bare combinations of trigger and body, and StepMover moves a body from
 * inside the step hook, where the timing within a step matters.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Physics;

namespace Weatherproof.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>
    /// Well clear of the pieces near the origin, even for the bodies of radius 2, so a body parked
    /// here touches no trigger until it is moved.
    /// </summary>
    private static readonly Vector3 Far = new(0, 0, -50);

    [Fact]
    public void EntryIsReportedOncePerStayAndAgainAfterLeavingAndComingBack()
    {
        using var scene = new PhysicsScene();
        var body = scene.Body("Runner", Far);
        var gate = scene.Trigger("Gate", Vector3.Zero);
        var rb = body.GetComponent<Rigidbody>()!;
        var log = gate.GetComponent<ContactLog>()!;

        scene.RunSteps(2);
        Assert.Equal(0, log.Count);

        rb.MovePosition(Vector3.Zero);
        // Five steps pass with the body inside, and the count must stay at one: an entry marks the
        // start of a stay, not each step of it.
        scene.RunSteps(5);
        Assert.Equal(1, log.Count);

        rb.MovePosition(Far);
        // These steps see the body outside, which ends the stay. Contacts are judged from
        // positions at the end of a step, so a trip out and back between two steps would not show.
        scene.RunSteps(2);
        rb.MovePosition(new Vector3(0.2f, 0, 0));
        scene.RunSteps(3);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void BothSidesHearTheEntryWithTheOtherSidesCollider()
    {
        using var scene = new PhysicsScene();
        var body = scene.Body("Runner", Vector3.Zero);
        var gate = scene.Trigger("Gate", Vector3.Zero);

        // The two overlap from the moment they are created, and the first step must already report
        // that; no movement is needed for an entry.
        scene.RunSteps(1);

        var bodyLog = body.GetComponent<ContactLog>()!;
        var gateLog = gate.GetComponent<ContactLog>()!;
        Assert.Same(gate.GetComponent<BoxCollider>(), Assert.Single(bodyLog.Entries).Other);
        Assert.Same(body.GetComponent<SphereCollider>(), Assert.Single(gateLog.Entries).Other);
    }

    [Fact]
    public void BodyMovedIntoATriggerInAPhysicsStepHookIsReportedInThatStep()
    {
        using var scene = new PhysicsScene();
        var gate = scene.Trigger("Gate", new Vector3(0, 0, 10));

        // Created after the trigger and after its log, so a contact check run between hooks would miss it.
        var body = scene.Body("Runner", Vector3.Zero);
        var mover = body.AddComponent<StepMover>();
        mover.Target = new Vector3(0, 0, 10);
        // The move falls inside the five steps run below, with steps before it that see no overlap
        // and steps after it that must not report again.
        mover.OnStep = 3;

        scene.RunSteps(5);

        var entry = Assert.Single(gate.GetComponent<ContactLog>()!.Entries);
        // The step recorded by the hook must equal the step in the log: a contact found one step
        // late would still give a single entry but fail here.
        Assert.Equal(mover.MovedAtStep, entry.Step);
    }

    [Fact]
    public void SecondMoveInAStepStartsFromTheFirst()
    {
        using var scene = new PhysicsScene();
        var body = scene.Body("Runner", Vector3.Zero);
        var rb = body.GetComponent<Rigidbody>()!;

        rb.MovePosition(new Vector3(0, 0, 3));
        // Position must read back (0, 0, 3) at once for the sum to be (1, 0, 3). If moves waited
        // for the step, the second would start from the origin and lose the first.
        rb.MovePosition(rb.Position + new Vector3(1, 0, 0));

        Assert.Equal(new Vector3(1, 0, 3), rb.Position);
        Assert.Equal(new Vector3(1, 0, 3), body.Transform.Position);
    }

    [Fact]
    public void PassingThroughATriggerWithinOneStepIsNotAnEntry()
    {
        // Contacts come from the positions at the end of the step's hooks, not from the path.
        using var scene = new PhysicsScene();
        var gate = scene.Trigger("Gate", new Vector3(0, 0, 5));
        var body = scene.Body("Runner", Vector3.Zero);
        var hop = body.AddComponent<StepMover>();
        hop.Target = new Vector3(0, 0, 5);
        // Both moves happen in one hook call: the body is at the gate's centre (z 5) after the
        // first and well past it (z 10) when contacts are worked out.
        hop.ThenTarget = new Vector3(0, 0, 10);
        hop.OnStep = 2;

        scene.RunSteps(4);

        Assert.Equal(0, gate.GetComponent<ContactLog>()!.Count);
    }

    [Fact]
    public void TriggerDeactivatedInItsCallbackReportsNothingMore()
    {
        using var scene = new PhysicsScene();
        var coin = scene.Trigger("Coin", Vector3.Zero);
        var first = scene.Body("First", Vector3.Zero);
        var second = scene.Body("Second", new Vector3(0.1f, 0, 0));
        var coinLog = coin.GetComponent<ContactLog>()!;
        // Switches the coin off in the middle of the step's reports, while the second body's entry
        // with it is still to come.
        coinLog.OnEntry = _ => coin.SetActive(false);

        scene.RunSteps(1);

        // The coin heard the first body only, and the first body heard the coin before the coin went.
        Assert.Equal(1, coinLog.Count);
        Assert.Equal(1, first.GetComponent<ContactLog>()!.Count);
        Assert.Equal(0, second.GetComponent<ContactLog>()!.Count);

        // Later steps must not deliver the dropped entry either: the second body still overlaps
        // the coin's place, but the coin is out of the world.
        scene.RunSteps(3);
        Assert.Equal(1, coinLog.Count);
        Assert.Equal(0, second.GetComponent<ContactLog>()!.Count);
    }

    [Fact]
    public void TriggerDisabledByTheBodysCallbackIsNotCalledForThatEntry()
    {
        using var scene = new PhysicsScene();
        var coin = scene.Trigger("Coin", Vector3.Zero);
        var body = scene.Body("Runner", Vector3.Zero);
        // Relies on the body's side being told before the trigger's, so the collider is already
        // disabled when the coin's turn comes and its log stays empty.
        body.GetComponent<ContactLog>()!.OnEntry = other => ((Behaviour)other).Enabled = false;

        scene.RunSteps(2);

        Assert.Equal(1, body.GetComponent<ContactLog>()!.Count);
        Assert.Equal(0, coin.GetComponent<ContactLog>()!.Count);
    }

    public static TheoryData<string> WaysToLeaveTheWorld => new() { "disable collider", "deactivate object", "deactivate parent" };

    [Theory]
    [MemberData(nameof(WaysToLeaveTheWorld))]
    public void ColliderOutOfTheWorldTakesNoPartAndComesBackWithAFreshEntry(string how)
    {
        using var scene = new PhysicsScene();
        var holder = scene.Host.CreateObject("Holder");
        var gate = scene.Trigger("Gate", Vector3.Zero);
        gate.Transform.SetParent(holder.Transform);
        var body = scene.Body("Runner", Far);
        var log = gate.GetComponent<ContactLog>()!;
        var collider = gate.GetComponent<BoxCollider>()!;

        // Takes the gate out of the world or puts it back in the way the case names; the default
        // arm is "deactivate parent", which switches off the holder and leaves the gate's own
        // active flag alone.
        void SetPresent(bool present)
        {
            switch (how)
            {
                case "disable collider":
                    collider.Enabled = present;
                    break;
                case "deactivate object":
                    gate.SetActive(present);
                    break;
                default:
                    holder.SetActive(present);
                    break;
            }
        }

        SetPresent(false);
        // The body arrives while the gate is out, so neither side may log anything, though the
        // shapes would overlap.
        body.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        scene.RunSteps(3);
        Assert.Equal(0, log.Count);
        Assert.Equal(0, body.GetComponent<ContactLog>()!.Count);
        Assert.False(collider.IsInWorld);

        // Back on while the body is already inside: that is a new entry.
        SetPresent(true);
        scene.RunSteps(2);
        // The running count is read from the body, whose object stays active throughout: 1 here,
        // then 2 and 3 after the two further absences.
        Assert.Equal(1, body.GetComponent<ContactLog>()!.Count);

        // Gone and back again inside the same stay: the pair was dropped, so it reports once more.
        SetPresent(false);
        scene.RunSteps(1);
        SetPresent(true);
        scene.RunSteps(2);
        Assert.Equal(2, body.GetComponent<ContactLog>()!.Count);

        // Even when no step ran while it was gone (a pooled piece put back at once).
        SetPresent(false);
        // Leaving the world must end the pair by itself. A comparison of overlaps from one step to
        // the next would see no change here and miss the third entry.
        SetPresent(true);
        scene.RunSteps(2);
        Assert.Equal(3, body.GetComponent<ContactLog>()!.Count);
    }

    [Fact]
    public void InactiveBodyTakesNoPart()
    {
        using var scene = new PhysicsScene();
        var gate = scene.Trigger("Gate", Vector3.Zero);
        var body = scene.Body("Runner", Vector3.Zero);
        body.SetActive(false);

        scene.RunSteps(3);
        Assert.Equal(0, gate.GetComponent<ContactLog>()!.Count);

        // Activation alone brings the body in. It has overlapped the gate all along, yet this
        // counts as a new entry on the next step.
        body.SetActive(true);
        scene.RunSteps(1);
        Assert.Equal(1, gate.GetComponent<ContactLog>()!.Count);
    }

    /// <summary>
    /// The rows amount to one rule: exactly one of the two is a trigger, and at least one of them
    /// has a body. The body may be on either side, as the second row shows, where the trigger
    /// carries it and the solid has none.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool, bool> Pairings => new()
    {
        // case, a is trigger, a has body, b is trigger, b has body, reported
        { "body into trigger", false, true, true, false, true },
        { "trigger body over a solid without body", true, true, false, false, true },
        { "two bodies, one a trigger", false, true, true, true, true },
        { "two triggers with bodies", true, true, true, true, false },
        { "two solids with bodies", false, true, false, true, false },
        { "trigger and solid, no body", true, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Pairings))]
    public void OnlyATriggerAndASolidWithABodyBetweenThemReport(string name, bool aTrigger, bool aBody, bool bTrigger, bool bBody, bool reported)
    {
        using var scene = new PhysicsScene();
        // Neither piece is given a position, so the two overlap in every row and the outcome rests
        // on the trigger and body flags alone.
        var a = Piece(scene, "A", aTrigger, aBody);
        var b = Piece(scene, "B", bTrigger, bBody);

        scene.RunSteps(2);

        var expected = reported ? 1 : 0;
        // Assert.True is used for its message, so a failing row shows its case name; both logs are
        // checked because an entry goes to both sides or to neither.
        Assert.True(expected == a.GetComponent<ContactLog>()!.Count, name);
        Assert.True(expected == b.GetComponent<ContactLog>()!.Count, name);
    }

    [Fact]
    public void CollidersOfOneBodyNeverMeet()
    {
        using var scene = new PhysicsScene();
        var body = scene.Body("Runner", Vector3.Zero);
        // The sensor has no Rigidbody of its own and belongs to its parent's. Trigger against
        // solid with a body would otherwise report, as in Pairings; sharing one body is what rules
        // it out.
        var sensor = scene.Host.CreateObject("Sensor", body.Transform);
        sensor.AddComponent<SphereCollider>(c => c.IsTrigger = true);
        sensor.AddComponent<ContactLog>();

        scene.RunSteps(2);

        Assert.Equal(0, body.GetComponent<ContactLog>()!.Count);
        Assert.Equal(0, sensor.GetComponent<ContactLog>()!.Count);
    }

    [Fact]
    public void ChildColliderOfABodyReportsToItsObjectAndToTheBodysObject()
    {
        using var scene = new PhysicsScene();
        var runner = scene.Host.CreateObject("Runner");
        runner.Transform.Position = Far;
        var rb = runner.AddComponent<Rigidbody>();
        var runnerLog = runner.AddComponent<ContactLog>();
        var feet = scene.Host.CreateObject("Feet", runner.Transform);
        var feetCollider = feet.AddComponent<CapsuleCollider>();
        var feetLog = feet.AddComponent<ContactLog>();
        var gate = scene.Trigger("Gate", Vector3.Zero);

        // The link to the parent's body must hold before any step has run.
        Assert.Same(rb, feetCollider.AttachedRigidbody);
        rb.MovePosition(Vector3.Zero);
        scene.RunSteps(1);

        Assert.Same(gate.GetComponent<BoxCollider>(), Assert.Single(feetLog.Entries).Other);
        Assert.Same(gate.GetComponent<BoxCollider>(), Assert.Single(runnerLog.Entries).Other);
        // The gate is handed the child's collider, not the body or something on the runner, so a
        // callback can tell which part touched it.
        Assert.Same(feetCollider, Assert.Single(gate.GetComponent<ContactLog>()!.Entries).Other);
    }

    [Fact]
    public void BodyAddedLaterMakesAResidentColliderReport()
    {
        using var scene = new PhysicsScene();
        var gate = scene.Trigger("Gate", Vector3.Zero);
        var crate = scene.Host.CreateObject("Crate");
        crate.AddComponent<SphereCollider>();
        // A trigger and a solid without any body do not report, so these steps leave the count at
        // 0 although the shapes overlap.
        scene.RunSteps(2);
        Assert.Equal(0, gate.GetComponent<ContactLog>()!.Count);

        var rb = crate.AddComponent<Rigidbody>();
        scene.RunSteps(1);
        Assert.Equal(1, gate.GetComponent<ContactLog>()!.Count);

        // Without its body the crate no longer touches; with a new one it enters again.
        crate.Host.Destroy(rb);
        // Steps run while the crate has no body, so the old contact is over before the new body
        // arrives. The final count of 2 is one entry for each body.
        scene.RunSteps(2);
        crate.AddComponent<Rigidbody>();
        scene.RunSteps(1);
        Assert.Equal(2, gate.GetComponent<ContactLog>()!.Count);
    }

    [Fact]
    public void EntriesOfOneStepArriveInCreationOrder()
    {
        using var scene = new PhysicsScene();
        var order = new List<string>();

        // Creation order unlike the order along the track, and (after A re-enters the world) unlike the world's own order.
        var ahead = scene.Trigger("T-ahead", new Vector3(0, 0, 1));
        var behind = scene.Trigger("T-behind", new Vector3(0, 0, -1));
        // With radius 2 at the origin, each body reaches both triggers at z 1 and -1, which gives
        // four pairs and eight callbacks in a single step. The bodies also overlap each other, but
        // two solids report nothing.
        var bodyA = scene.Body("A", Far, radius: 2f);
        var bodyB = scene.Body("B", Far, radius: 2f);
        bodyA.SetActive(false);
        bodyA.SetActive(true);
        foreach (var obj in new[] { ahead, behind, bodyA, bodyB })
        {
            var name = obj.Name;
            obj.GetComponent<ContactLog>()!.OnEntry = other => order.Add($"{name}<{other.Name}");
        }

        scene.RunSteps(1);
        // B is moved before A on purpose: the order of moves must not show in the result either.
        bodyB.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        bodyA.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        scene.RunSteps(1);

        // Entries are sorted by the body's creation, then by the trigger's, and within a pair the
        // body hears first. So A finishes with both triggers before B starts, and T-ahead comes
        // before T-behind although it lies further along the track.
        Assert.Equal(
            new[]
            {
                "A<T-ahead", "T-ahead<A", "A<T-behind", "T-behind<A",
                "B<T-ahead", "T-ahead<B", "B<T-behind", "T-behind<B",
            },
            order);
    }

    [Fact]
    public void DestroyedTriggerIsGoneFromContactsAndQueries()
    {
        using var scene = new PhysicsScene();
        var gate = scene.Trigger("Gate", Vector3.Zero);
        // Fetched before the gate is destroyed, because the checks at the end need the collider
        // itself to show that queries no longer return it.
        var gateCollider = gate.GetComponent<BoxCollider>()!;
        var body = scene.Body("Runner", Far);
        scene.RunSteps(1);
        scene.Host.Destroy(gate);
        scene.RunSteps(1);

        body.GetComponent<Rigidbody>()!.MovePosition(Vector3.Zero);
        scene.RunSteps(2);

        Assert.Equal(0, body.GetComponent<ContactLog>()!.Count);
        Assert.DoesNotContain(gateCollider, scene.World.OverlapSphere(Vector3.Zero, 1f));
        Assert.False(gateCollider.IsInWorld);
    }

    [Fact]
    public void ParentMovingCarriesAChildTrigger()
    {
        using var scene = new PhysicsScene();
        var rig = scene.Host.CreateObject("Rig");
        var gate = scene.Trigger("Gate", Vector3.Zero);
        gate.Transform.SetParent(rig.Transform);
        scene.Body("Runner", new Vector3(0, 0, 20));
        scene.RunSteps(2);
        Assert.Equal(0, gate.GetComponent<ContactLog>()!.Count);

        // Only the parent moves; the gate has no body and gets no call of its own. The next step
        // must work from its new world position, 20 along z, where the runner waits.
        rig.Transform.Position = new Vector3(0, 0, 20);
        scene.RunSteps(1);
        Assert.Equal(1, gate.GetComponent<ContactLog>()!.Count);
    }

    /// <summary>
    /// Makes a sphere at the default position with a log, a trigger or a solid, and a body only on
    /// request.
    /// </summary>
    private static SceneObject Piece(PhysicsScene scene, string name, bool isTrigger, bool hasBody)
    {
        var obj = scene.Host.CreateObject(name);
        if (hasBody)
        {
            obj.AddComponent<Rigidbody>();
        }

        obj.AddComponent<SphereCollider>(c => c.IsTrigger = isTrigger);
        obj.AddComponent<ContactLog>();
        return obj;
    }

    /// <summary>Moves its body in its physics-step hook on one chosen step (optionally twice).</summary>
    private sealed class StepMover : Behaviour
    {
        public Vector3 Target { get; set; }

        /// <summary>
        /// Null means a single move; a value makes the hook move twice in the same step, so the
        /// first target is never an end-of-step position.
        /// </summary>
        public Vector3? ThenTarget { get; set; }

        public long OnStep { get; set; }

        /// <summary>
        /// Stays at -1 until the move is made, so if the hook never reaches its step, the value
        /// matches no step number in a log.
        /// </summary>
        public long MovedAtStep { get; private set; } = -1;

        protected internal override void OnPhysicsStep()
        {
            // The clock is read inside the hook, so OnStep counts physics steps, not frames, and
            // the same number is stored below to compare with logged steps.
            if (Host.Clock.PhysicsStepCount != OnStep)
            {
                return;
            }

            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(Target);
            if (ThenTarget is { } then)
            {
                rb.MovePosition(then);
            }

            MovedAtStep = Host.Clock.PhysicsStepCount;
        }
    }
}
