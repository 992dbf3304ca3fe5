/*
 * Checks that footstep events pass through the AnimationEvent relay to its listeners and stop once
 * those are removed. Each test starts with a fresh model carrying one relay, registers pairs of
 * left and right callbacks, and fires steps either by calling the relay directly or by letting an
 * Animator play a clip. The Steps helper records what it hears in a journal, while Runner
 * registers and unregisters through its own component lifecycle.
 */
using Weatherproof.Character;
using Weatherproof.Engine.Animation;
using Weatherproof.Engine.Core;

namespace Weatherproof.Tests.Character;

public class AnimationEventTests : GameTest
{
    private readonly SceneObject _model;
    private readonly AnimationEvent _relay;

    /// <summary>
    /// xUnit builds a new instance for each test, so listeners from one test cannot reach another.
    /// </summary>
    public AnimationEventTests()
    {
        _model = Host.CreateObject("Model");
        _relay = _model.AddComponent<AnimationEvent>();
    }

    [Fact]
    public void TheRunAnimationsFootstepsReachTheListenersThroughTheAnimator()
    {
        var steps = new Steps();
        _relay.AddFootprintListener(steps.Left, steps.Right);
        var controller = new AnimatorController("Runner");
        // Event times are fractions of the clip, not seconds: in this half-second loop the left
        // step falls at 0.125 s and the right at 0.375 s. Events name the relay's methods as text,
        // and nameof keeps those names in step with a rename.
        controller.AddState("Run", new AnimationClip(
            "Run",
            0.5f,
            loop: true,
            null,
            new ClipEvent(0.25f, nameof(AnimationEvent.CreateLeftFootprint)),
            new ClipEvent(0.75f, nameof(AnimationEvent.CreateRightFootprint))));
        _model.AddComponent<Animator>(a => a.Controller = controller);

        Host.RunSeconds(2);

        // Two seconds hold four loops. The last right step comes at 1.875 s, so the count does not
        // hinge on the final frame.
        Assert.Equal(4, steps.Journal.Count(s => s == "L"));
        Assert.Equal(4, steps.Journal.Count(s => s == "R"));
        Assert.Equal("L", steps.Journal[0]);
    }

    [Fact]
    public void EveryListenerIsCalledInTheOrderItWasAdded()
    {
        // One shared journal is what makes the order between the two listeners visible.
        var journal = new List<string>();
        var a = new Steps("a", journal);
        var b = new Steps("b", journal);
        _relay.AddFootprintListener(a.Left, a.Right);
        _relay.AddFootprintListener(b.Left, b.Right);

        _relay.CreateLeftFootprint();
        _relay.CreateRightFootprint();

        Assert.Equal(new[] { "aL", "bL", "aR", "bR" }, journal);
    }

    [Fact]
    public void RemovingWithFreshDelegatesOfTheSameOperationsLeavesNoCallbacksBehind()
    {
        var steps = new Steps();
        _relay.AddFootprintListener(steps.Left, steps.Right);

        // New delegates, as a component makes when it unregisters its own operations.
        _relay.RemoveFootprintListener(steps.Left, steps.Right);
        _relay.CreateLeftFootprint();
        _relay.CreateRightFootprint();

        // Delegates made from the same method on the same object compare equal, so removal works
        // without keeping the instances that were added.
        Assert.Empty(_relay.FootprintLEvent);
        Assert.Empty(_relay.FootprintREvent);
        Assert.Empty(steps.Journal);
    }

    [Fact]
    public void RemovingOneListenerKeepsTheOthers()
    {
        // Both listeners use the same methods on different objects, so removal has to tell them
        // apart by target.
        var kept = new Steps();
        var gone = new Steps();
        _relay.AddFootprintListener(kept.Left, kept.Right);
        _relay.AddFootprintListener(gone.Left, gone.Right);

        _relay.RemoveFootprintListener(gone.Left, gone.Right);
        _relay.CreateLeftFootprint();

        Assert.Equal(new[] { "L" }, kept.Journal);
        Assert.Empty(gone.Journal);
    }

    [Fact]
    public void AComponentThatUnregistersWhenDisabledHearsNothingMore()
    {
        var runner = _model.AddComponent<Runner>();
        _relay.CreateLeftFootprint();
        // Proves that registration worked; without it, the unchanged count after disabling would
        // mean nothing.
        Assert.Equal(1, runner.Prints);

        runner.Enabled = false;
        _relay.CreateLeftFootprint();
        _relay.CreateRightFootprint();

        Assert.Equal(1, runner.Prints);
        Assert.Empty(_relay.FootprintLEvent);
        Assert.Empty(_relay.FootprintREvent);
    }

    [Fact]
    public void FootstepsWithoutListenersDoNothing()
    {
        _relay.CreateLeftFootprint();
        _relay.CreateRightFootprint();

        // A step that nobody hears must neither throw nor write to the log.
        Assert.Empty(Host.Log.RecentLines());
    }

    /// <summary>Writes each footstep it hears into a journal, which several listeners may share.</summary>
    private sealed class Steps
    {
        private readonly string _name;

        /// <summary>
        /// Without a journal argument each instance gets its own list, so separate listeners can be
        /// checked apart.
        /// </summary>
        public Steps(string name = "", List<string>? journal = null)
        {
            _name = name;
            Journal = journal ?? new List<string>();
        }

        public List<string> Journal { get; }

        public void Left() => Journal.Add(_name + "L");

        public void Right() => Journal.Add(_name + "R");
    }

    /// <summary>Registers its footstep operations when it first runs and unregisters them when disabled, as the character does.</summary>
    private sealed class Runner : Behaviour
    {
        public int Prints { get; private set; }

        /// <summary>
        /// Needs the relay on the same object, which the test constructor has already added.
        /// </summary>
        protected internal override void OnCreated() => GetComponent<AnimationEvent>()!.AddFootprintListener(CreateFootprintLeft, CreateFootprintRight);

        /// <summary>
        /// The method names create new delegates here, so unregistering relies on delegate
        /// equality.
        /// </summary>
        protected internal override void OnDisabled() => GetComponent<AnimationEvent>()!.RemoveFootprintListener(CreateFootprintLeft, CreateFootprintRight);

        private void CreateFootprintLeft() => Prints++;

        private void CreateFootprintRight() => Prints++;
    }
}
