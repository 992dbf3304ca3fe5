/*
 * Compares the bytes allocated over equal stretches of frames, first on a bare host and then with
 * logic nodes, a listener and timers in place. The two readings must match exactly, so the host's
 * own allocations cancel out.
 */
using Weatherproof.Logic;
using static Weatherproof.Logic.LogicNode;
using Timer = Weatherproof.Logic.Timer;

namespace Weatherproof.Tests.Logic;

/// <summary>The tree runs every frame of a level, so walking it must not make garbage.</summary>
public class LogicAllocationTests : GameTest
{
    private const int Frames = 300;

    [Fact]
    public void WalkingTheTreeAllocatesNothing()
    {
        StartHost(frameSeconds: 0.02);
        // Warm-up, so that first-use costs stay out of the bare reading.
        Host.RunFrames(30);
        var bare = AllocatedOver(Frames);

        var root = LogicNodeMgr.Instance;
        var child = Host.CreateObject("child").AddComponent<LogicNode>();
        root.AttachLogicNode(child);
        child.AttachLogic(new IdleLogic(), LogicType.Default, 0);
        root.AttachLogic(new IdleLogic(), LogicType.Default, 1);
        child.AttachListener(1, new IdleListener());
        // Both callbacks are created here, before the second reading, so their delegates are not
        // counted.
        Timer.ProgressTimer(1000f, _ => { }, Timer.TimerType.Loop, true);
        Timer.DelayTimer(0.1f, () => { }, Timer.TimerType.Loop, true);
        // Lets the new nodes and timers settle before measuring, as the bare host did.
        Host.RunFrames(30);

        // Measured against the same host without the tree, so only the tree's own allocations count.
        Assert.Equal(bare, AllocatedOver(Frames));
    }

    private long AllocatedOver(int frames) => Allocations.Measure(() => Host.RunFrames(frames));

    /// <summary>
    /// Does nothing, so any extra bytes come from the walk and not from the work.
    /// </summary>
    private sealed class IdleLogic : ILogic
    {
        public void OnFixedUpdate()
        {
        }

        public void OnUpdate()
        {
        }

        public void OnLateUpdate()
        {
        }
    }

    private sealed class IdleListener : IEventListener
    {
        public bool HandleEvent(uint key, object? param1, object? param2) => true;

        public int GetListenerPriority(uint eventKey) => 0;
    }
}
