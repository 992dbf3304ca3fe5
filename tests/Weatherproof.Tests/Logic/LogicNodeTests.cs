/*
 * Checks the fixed, update and late walks of the logic tree: who runs, in what order, and when
 * attaching, detaching, destroying or quitting takes effect. Tests hang RecordingLogic objects on
 * the root or on child nodes, run frames, and compare the shared journal, whose entries read
 * frame:name:walk. Logics that must change the tree in the middle of a walk do so through
 * OnFrameStep, which runs inside their update. Changes made on the root during its update walk
 * wait for the next update walk, while a child node that is not being walked takes them at once.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Logic;
using static Weatherproof.Logic.LogicNode;

namespace Weatherproof.Tests.Logic;

/// <summary>The logic tree's walks. Frames last one physics step (0.02 s), so each frame runs fixed → update → late once.</summary>
public class LogicNodeTests : GameTest
{
    private readonly List<string> _journal = new();

    public LogicNodeTests()
    {
        StartHost(frameSeconds: 0.02);
    }

    [Fact]
    public void LogicsRunByDescendingPriorityAndEqualOnesInAttachOrder()
    {
        var root = LogicNodeMgr.Instance;
        foreach (var (name, priority) in new[] { ("first5", 5), ("one", 1), ("second5", 5), ("nine", 9) })
        {
            root.AttachLogic(Logic(name), LogicType.Update, priority);
        }

        Host.RunFrame();

        // The two logics of priority 5 keep their attach order, although "one" was attached
        // between them.
        Assert.Equal(new[] { "1:nine:update", "1:first5:update", "1:second5:update", "1:one:update" }, _journal);
    }

    [Theory]
    [InlineData(LogicType.Default, new[] { "fixed", "update", "late" })]
    [InlineData(LogicType.Update, new[] { "update" })]
    [InlineData(LogicType.FixedUpdate, new[] { "fixed" })]
    [InlineData(LogicType.LateUpdate, new[] { "late" })]
    public void ALogicTakesPartInTheWalksOfItsType(LogicType type, string[] walks)
    {
        LogicNodeMgr.Instance.AttachLogic(Logic("a"), type, 0);

        Host.RunFrames(2);

        // Builds the expectation frame by frame. For Default that is fixed, update, late of frame
        // 1 and then the same three of frame 2, so the order of the walks is checked along with
        // the membership.
        Assert.Equal(walks.Select(w => "1:a:" + w).Concat(walks.Select(w => "2:a:" + w)), _journal);
    }

    [Fact]
    public void ALogicDetachedInItsOwnFrameStepStillGetsThatLateStepAndTheNextPhysicsStep()
    {
        var root = LogicNodeMgr.Instance;
        var logic = Logic("a");
        logic.OnFrameStep = frame =>
        {
            if (frame == 3)
            {
                // On the root the detach waits for the next update walk. The late walk of frame 3
                // and the physics step of frame 4 both come before that, so the journal ends with
                // "4:a:fixed" and has no "4:a:update".
                root.DetachLogic(logic);
            }
        };
        root.AttachLogic(logic, LogicType.Default, 0);

        Host.RunFrames(6);

        Assert.Equal(
            new[] { "1:a:fixed", "1:a:update", "1:a:late", "2:a:fixed", "2:a:update", "2:a:late", "3:a:fixed", "3:a:update", "3:a:late", "4:a:fixed" },
            _journal);
    }

    [Fact]
    public void ALogicAttachedInsideAFrameStepStartsInTheNextFrameWalk()
    {
        var root = LogicNodeMgr.Instance;
        var late = Logic("late");
        var first = Logic("first");
        first.OnFrameStep = frame =>
        {
            if (frame == 2)
            {
                // Default is used so that a start in any walk would be seen. The attach is applied
                // at the update walk of frame 3, after that frame's physics step, so the first
                // entry is an update and neither "2:late:late" nor "3:late:fixed" exists.
                root.AttachLogic(late, LogicType.Default, 99);
            }
        };
        root.AttachLogic(first, LogicType.Update, 0);

        Host.RunFrames(3);

        // The colon after "late" picks out the logic of that name. Entries of the late walk end in
        // "late" without a colon and don't match.
        Assert.Equal("3:late:update", _journal.First(e => e.Contains("late:", StringComparison.Ordinal)));
    }

    [Fact]
    public void ChangesOnANodeBelowTheRootTakeEffectAtOnce()
    {
        var root = LogicNodeMgr.Instance;
        var child = Node("child");
        root.AttachLogicNode(child);
        var added = Logic("added");
        var trigger = Logic("trigger");
        trigger.OnFrameStep = frame =>
        {
            if (frame == 2)
            {
                // The child is not being walked while the root's trigger runs, so the new logic
                // already takes part in the late walk of frame 2. The same attach on the root
                // would wait until frame 3.
                child.AttachLogic(added, LogicType.LateUpdate, 0);
            }
        };
        root.AttachLogic(trigger, LogicType.Update, 0);

        Host.RunFrames(2);

        Assert.Contains("2:added:late", _journal);
    }

    [Fact]
    public void ChildrenRunBeforeTheirParentsLogicsAndByDescendingPriority()
    {
        var root = LogicNodeMgr.Instance;
        var low = Node("low", priority: 1);
        var high = Node("high", priority: 3);
        var grandchild = Node("grandchild");
        root.AttachLogic(Logic("root"), LogicType.Update, 100);
        root.AttachLogicNode(low);
        root.AttachLogicNode(high);
        low.AttachLogicNode(grandchild);
        low.AttachLogic(Logic("low"), LogicType.Update, 0);
        high.AttachLogic(Logic("high"), LogicType.Update, 0);
        grandchild.AttachLogic(Logic("grandchild"), LogicType.Update, 0);

        Host.RunFrame();

        // Node priority orders siblings and logic priority orders only the logics of one node. So
        // "high" (3) goes before "low" (1) although it was attached later, "grandchild" goes
        // before its parent "low", and "root" comes last in spite of its logic priority of 100.
        Assert.Equal(new[] { "1:high:update", "1:grandchild:update", "1:low:update", "1:root:update" }, _journal);
    }

    [Fact]
    public void ANodeRunsByItsOwnActiveFlagAndItsEnabledFlag()
    {
        var root = LogicNodeMgr.Instance;
        var inactive = Node("inactive");
        var disabled = Node("disabled");
        var underInactiveParent = Node("underInactiveParent");
        var parentObject = Host.CreateObject("folder");
        // The folder is a parent in the scene only, not in the logic tree; in the logic tree this
        // node hangs directly below the root.
        underInactiveParent.Transform.SetParent(parentObject.Transform);
        parentObject.SetActive(false);
        inactive.SceneObject.SetActive(false);
        disabled.Enabled = false;
        foreach (var node in new[] { inactive, disabled, underInactiveParent })
        {
            root.AttachLogicNode(node);
            node.AttachLogic(Logic(node.Name), LogicType.Update, 0);
        }

        Host.RunFrame();

        // Only the node's own flag counts: a node under an inactive object still runs.
        Assert.Equal(new[] { "1:underInactiveParent:update" }, _journal);
    }

    [Fact]
    public void AttachingALogicTwiceIsRefused()
    {
        var root = LogicNodeMgr.Instance;
        var logic = Logic("a");
        root.AttachLogic(logic, LogicType.Update, 0);
        root.AttachLogic(logic, LogicType.Default, 5);

        Host.RunFrame();

        // The first attach stands unchanged. If the second had replaced its type with Default,
        // fixed and late entries would appear too; if it had been added beside the first, the
        // update would be listed twice.
        Assert.Equal(new[] { "1:a:update" }, _journal);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("already attached", StringComparison.Ordinal));
    }

    [Fact]
    public void EmptyAndUnknownArgumentsAreIgnored()
    {
        var root = LogicNodeMgr.Instance;
        var child = Node("child");
        root.AttachLogic(null, LogicType.Default, 0);
        root.DetachLogic(Logic("never attached"));
        root.AttachLogicNode(null);
        // The child is not attached yet at this point, so this is a detach of an unknown node. It
        // must not spoil the real attach further down.
        root.DetachLogicNode(child);
        root.AttachListener(1, null);
        root.DetachListener(1, new RecordingListener(Host, _journal, "never"));
        root.AttachLogicNode(child);
        // A second attach of the same node must not enter it twice, or its logic would run twice
        // in the frame.
        root.AttachLogicNode(child);
        child.AttachLogic(Logic("a"), LogicType.Update, 0);

        Host.RunFrame();

        Assert.Equal(new[] { "1:a:update" }, _journal);
    }

    [Fact]
    public void ADestroyedChildIsNeverWalkedAgain()
    {
        var root = LogicNodeMgr.Instance;
        var child = Node("child");
        root.AttachLogicNode(child);
        child.AttachLogic(Logic("a"), LogicType.Default, 0);
        Host.RunFrame();
        Host.Destroy(child.SceneObject);
        Host.RunFrame();
        // Drops what was written up to and including the first frame after Destroy. The test
        // therefore says nothing about that frame, only about the ones that follow.
        _journal.Clear();

        Host.RunFrames(2);

        Assert.Empty(_journal);
    }

    [Fact]
    public void QuittingClearsEveryNode()
    {
        var root = LogicNodeMgr.Instance;
        var child = Node("child");
        root.AttachLogicNode(child);
        root.AttachLogic(Logic("root"), LogicType.Default, 0);
        child.AttachLogic(Logic("child"), LogicType.Default, 0);
        Host.RunFrame();
        // Both logics have run once by now; clearing leaves only entries written after the quit.
        _journal.Clear();

        Host.Quit();
        Host.RunFrames(2);

        Assert.Empty(_journal);
    }

    [Fact]
    public void InstanceCreatesTheRootOnFirstUseAndKeepsIt()
    {
        // Asking IsInitialized must not create the root, so it is read before the first use of
        // Instance.
        Assert.False(LogicNodeMgr.IsInitialized);

        var root = LogicNodeMgr.Instance;

        Assert.True(LogicNodeMgr.IsInitialized);
        Assert.Same(root, LogicNodeMgr.Instance);
        Assert.Same(root.SceneObject, Host.Find("LogicNodeMgr"));
    }

    [Fact]
    public void InstanceFindsAnActiveRootInTheSceneAndSkipsAnInactiveOne()
    {
        Host.Scenes.Register("PlayScene", h =>
        {
            // The inactive root is created first, so a search that took the first one it met
            // without looking at the active flag would return it.
            var hidden = h.CreateObject("hidden");
            hidden.AddComponent<LogicNodeMgr>();
            hidden.SetActive(false);
            h.CreateObject("Logic").AddComponent<LogicNodeMgr>();
        });
        Host.Scenes.LoadImmediately("PlayScene");

        Assert.Same(Host.Find("Logic")!.GetComponent<LogicNodeMgr>(), LogicNodeMgr.Instance);
        // A root made on demand carries the name "LogicNodeMgr". Neither root of the scene does,
        // so finding nothing under that name shows that no extra one was made.
        Assert.Null(Host.Find("LogicNodeMgr"));
    }

    [Fact]
    public void TheRootGoesWithItsSceneAndTheNextUseMakesAnEmptyOne()
    {
        Host.Scenes.Register("PlayScene", _ => { });
        Host.Scenes.LoadImmediately("PlayScene");
        var old = LogicNodeMgr.Instance;
        old.AttachLogic(Logic("old"), LogicType.Default, 0);
        Host.RunFrame();

        Host.Scenes.Load("PlayScene");
        // Load takes effect while a frame runs, unlike LoadImmediately, so the old root is gone
        // only after this call.
        Host.RunFrame();
        _journal.Clear();

        // Has to come before the next use of Instance, which makes a new root and turns the flag
        // back to true.
        Assert.False(LogicNodeMgr.IsInitialized);
        var fresh = LogicNodeMgr.Instance;
        Host.RunFrames(3);

        Assert.NotSame(old, fresh);
        // Covers both ways the old logic could survive: being walked by the old root, or being
        // carried over into the fresh one.
        Assert.Empty(_journal);
    }

    private RecordingLogic Logic(string name) => new(Host, _journal, name);

    /// <summary>
    /// Sets the priority before the node is handed out, so it is in place when a test attaches the
    /// node. No test here changes it afterwards.
    /// </summary>
    private LogicNode Node(string name, int priority = 0)
    {
        var node = Host.CreateObject(name).AddComponent<LogicNode>();
        node.NodePriority = priority;
        return node;
    }
}
