/*
 * Pins how events travel through a tree of LogicNode objects: which listeners hear a key, in what
 * order, when an answer stops the event, and on which frame a queued one arrives. Tests take the
 * root from LogicNodeMgr.Instance, hang nodes and recording listeners on it, send with
 * SendEventNow or SendEvent, and compare the shared journal, whose entries read frame:name:key. An
 * entry that starts with 0 was written before any frame ran, so it also proves that delivery was
 * immediate. Queued events need Host.RunFrames before the journal is read.
 */
using Weatherproof.Logic;
using static Weatherproof.Logic.LogicNode;

namespace Weatherproof.Tests.Logic;

public class LogicEventTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so the
    /// journal starts empty without being cleared.
    /// </summary>
    private readonly List<string> _journal = new();

    [Fact]
    public void AnEventSentNowReachesAListenerOnAChild()
    {
        var root = LogicNodeMgr.Instance;
        var child = Node("child");
        root.AttachLogicNode(child);
        child.AttachListener(4, Listener("heard"));

        root.SendEventNow(4, "a", 2);

        Assert.Equal(new[] { "0:heard:4" }, _journal);
    }

    // Columns: the child's listeners' answers in attach order, whether the root's listener then hears the event.
    [Theory]
    [InlineData(new[] { true }, false)]
    [InlineData(new[] { false }, true)]
    [InlineData(new[] { true, false }, true)]
    [InlineData(new[] { false, true }, false)]
    public void TheChildsLastListenerDecidesWhetherTheEventGoesOnToTheParent(bool[] childAnswers, bool rootHears)
    {
        var root = LogicNodeMgr.Instance;
        var child = Node("child");
        root.AttachLogicNode(child);
        for (var i = 0; i < childAnswers.Length; i++)
        {
            child.AttachListener(4, Listener("child" + i, childAnswers[i]));
        }

        root.AttachListener(4, Listener("root"));

        root.SendEventNow(4, null, null);

        // Each child listener is expected whatever the earlier ones answered; only the last answer
        // counts. For { true, false } the journal is child0, child1, root, while { false, true }
        // stops after child1.
        var expected = childAnswers.Select((_, i) => "0:child" + i + ":4").ToList();
        if (rootHears)
        {
            expected.Add("0:root:4");
        }

        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void ListenersHearByDescendingPriorityAndEqualOnesInAttachOrder()
    {
        var root = LogicNodeMgr.Instance;
        foreach (var (name, priority) in new[] { ("one", 1), ("three", 3), ("two", 2), ("otherTwo", 2) })
        {
            root.AttachListener(8, Listener(name, priority: priority));
        }

        root.SendEventNow(8, null, null);

        // "two" and "otherTwo" share priority 2, and "two" was attached first, so it stays ahead.
        // "one" was attached first of all and still comes last.
        Assert.Equal(new[] { "0:three:8", "0:two:8", "0:otherTwo:8", "0:one:8" }, _journal);
    }

    [Fact]
    public void AKeyWhoseOnlyListenerWasDetachedCountsAsHandled()
    {
        var root = LogicNodeMgr.Instance;
        var child = Node("child");
        root.AttachLogicNode(child);
        var gone = Listener("gone");
        child.AttachListener(7, gone);
        child.DetachListener(7, gone);
        root.AttachListener(7, Listener("root"));

        root.SendEventNow(7, null, null);

        // An empty journal means that even the root's listener was skipped: the child still takes
        // key 7 as handled once its only listener for it has gone.
        Assert.Empty(_journal);
    }

    [Fact]
    public void EventsGoDownFromTheirNodeAndNeverUp()
    {
        var root = LogicNodeMgr.Instance;
        var child = Node("child");
        root.AttachLogicNode(child);
        root.AttachListener(3, Listener("root"));

        child.SendEventNow(3, null, null);
        child.SendEvent(3, null, null);
        // The queued send needs frames to be delivered. Three are more than the two that suffice
        // in ParametersTravelWithTheEvent, so the empty journal is not just read too early.
        Host.RunFrames(3);

        Assert.Empty(_journal);
    }

    [Fact]
    public void ANodeThatIsNoDispatcherPassesNothingToItsSubtree()
    {
        var root = LogicNodeMgr.Instance;
        var child = Node("child");
        root.AttachLogicNode(child);
        child.AttachListener(3, Listener("child"));
        root.AttachListener(3, Listener("root", answer: false));
        child.EventDispatcher = false;

        // Had the event reached the child, "0:child:3" would be the only entry, because the child
        // comes first and its default answer of true would keep the event from the root.
        root.SendEventNow(3, null, null);

        Assert.Equal(new[] { "0:root:3" }, _journal);
    }

    [Fact]
    public void QueuedEventsAreDeliveredTwoFramesAfterAStepAndOneAfterADelivery()
    {
        var root = LogicNodeMgr.Instance;
        var listener = Listener("heard");
        // Sends key 2 from inside the delivery of key 1, which is the case that takes one frame
        // instead of two. The other keys send nothing, so the chain ends there.
        listener.OnHandle = key =>
        {
            if (key == 1)
            {
                root.SendEvent(2, null, null);
            }
        };
        root.AttachListener(1, listener);
        root.AttachListener(2, listener);
        root.AttachListener(3, listener);
        // The sender writes to a list of its own, so its update entries don't mix with the
        // arrivals under test.
        var sender = new RecordingLogic(Host, new List<string>(), "sender")
        {
            OnFrameStep = frame =>
            {
                if (frame == 8)
                {
                    root.SendEvent(1, null, null);
                }

                if (frame == 10)
                {
                    root.SendEvent(3, null, null);
                }
            },
        };
        root.AttachLogic(sender, LogicType.Update, 0);

        // Runs two frames past the last expected arrival in frame 12, so a repeated or late
        // delivery would show up.
        Host.RunFrames(14);

        // Sent from a step in frame 8 → frame 10; its listener's send in frame 10 → 11; sent from a step in frame 10 → 12.
        Assert.Equal(new[] { "10:heard:1", "11:heard:2", "12:heard:3" }, _journal);
    }

    [Fact]
    public void ParametersTravelWithTheEvent()
    {
        var root = LogicNodeMgr.Instance;
        var seen = new List<(object?, object?)>();
        root.AttachListener(5, new ParameterListener(seen));

        root.SendEvent(5, "coat", 3);
        Host.RunFrames(2);

        Assert.Equal(new[] { ((object?)"coat", (object?)3) }, seen);
    }

    [Fact]
    public void AListenerDetachedDuringAWalkIsRemovedAtTheNextFrameWalk()
    {
        var root = LogicNodeMgr.Instance;
        var listener = Listener("heard");
        root.AttachListener(5, listener);
        var actor = new RecordingLogic(Host, new List<string>(), "actor")
        {
            OnFrameStep = frame =>
            {
                if (frame == 3)
                {
                    // The detach happens while the root is being walked, so it is put off. The
                    // send in frame 3 still reaches the listener; by the actor's step in frame 4
                    // the removal has been applied and the same send finds nobody.
                    root.DetachListener(5, listener);
                }

                if (frame is 3 or 4)
                {
                    root.SendEventNow(5, null, null);
                }
            },
        };
        root.AttachLogic(actor, LogicType.Update, 0);

        Host.RunFrames(4);

        Assert.Equal(new[] { "3:heard:5" }, _journal);
    }

    [Fact]
    public void AnInactiveNodeHoldsItsEventsUntilItTakesPartAgain()
    {
        var root = LogicNodeMgr.Instance;
        var child = Node("child");
        root.AttachLogicNode(child);
        child.AttachListener(6, Listener("child"));
        child.SceneObject.SetActive(false);

        child.SendEvent(6, null, null);
        Host.RunFrames(5);
        Assert.Empty(_journal);

        child.SceneObject.SetActive(true);
        Host.RunFrames(2);

        // The entry is frame 7, key 6. The event was sent before frame 1, waited through five
        // inactive frames, and arrived on the second frame after the node became active again.
        Assert.Equal(new[] { "7:child:6" }, _journal);
    }

    /// <summary>
    /// Answers true by default, which ends the event at the listener's node when it is the last one
    /// there. Pass false where the event has to go on to the parent.
    /// </summary>
    private RecordingListener Listener(string name, bool answer = true, int priority = 0) => new(Host, _journal, name, answer, priority);

    private LogicNode Node(string name) => Host.CreateObject(name).AddComponent<LogicNode>();

    /// <summary>
    /// Keeps the two parameters, which RecordingListener leaves out of its journal.
    /// </summary>
    private sealed class ParameterListener : IEventListener
    {
        private readonly List<(object?, object?)> _seen;

        public ParameterListener(List<(object?, object?)> seen) => _seen = seen;

        public bool HandleEvent(uint key, object? param1, object? param2)
        {
            _seen.Add((param1, param2));
            return true;
        }

        public int GetListenerPriority(uint eventKey) => 0;
    }
}
