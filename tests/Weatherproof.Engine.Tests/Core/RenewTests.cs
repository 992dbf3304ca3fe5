/*
 * Checks that renewing an inactive tree moves it to the end of the running and drawing order, as
 * if it had just been created. The trees are kept under an inactive stock object and renewed
 * there; moving one out from under it is what wakes it. The tests cover the normal path, a renewal
 * in the middle of a hook pass, and the refusal of an active tree.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Engine.Tests.Core;

/// <summary>A tree built ahead and kept inactive, renewed as it is taken into use, behaves as one made at that moment.</summary>
public class RenewTests
{
    [Fact]
    public void ARenewedTreeRunsAndDrawsAfterEverythingMadeBeforeIt()
    {
        var platform = new RecordingPlatform();
        using var host = TestHosts.Create(platform);
        var journal = platform.Journal;
        var stock = host.CreateObject("stock");
        stock.SetActive(false);
        var early = host.CreateObject("early", stock);
        early.AddComponent<Probe>(p => (p.Journal, p.Label) = (journal, "early"));
        early.AddComponent<MeshRenderer>();
        var late = host.CreateObject("late");
        late.AddComponent<Probe>(p => (p.Journal, p.Label) = (journal, "late"));
        late.AddComponent<MeshRenderer>();
        host.RunFrame();

        // Renewal has to come before the move: once out of the stock the tree is active, and Renew
        // throws for an active tree.
        host.Renew(early);
        early.Transform.SetParent(null, keepWorld: false);
        // This frame takes the woken probe's first-frame hook, so that the next one shows only the
        // regular order.
        host.RunFrame();
        journal.Clear();
        host.RunFrame();

        // Early was created first, yet it now follows late in each kind of hook, and in the
        // renderer list below.
        Assert.Equal(["late:physics", "early:physics", "late:frame", "early:frame", "late:late", "early:late"], journal.Where(j => j != "draw"));
        var renderers = host.GetSystem<RenderWorld>().Renderers;
        Assert.Equal(["late", "early"], renderers.ToArray().Select(r => r.SceneObject.Name));
    }

    [Fact]
    public void RenewingDuringAFrameHookNeitherSkipsNorRepeatsAnyone()
    {
        var platform = new RecordingPlatform();
        using var host = TestHosts.Create(platform);
        var journal = platform.Journal;
        var stock = host.CreateObject("stock");
        stock.SetActive(false);
        var piece = host.CreateObject("piece", stock);
        piece.AddComponent<Probe>(p => (p.Journal, p.Label) = (journal, "piece"));
        // The piece stands before this behaviour in creation order, so renewing it shifts the
        // order while the frame hooks are being called.
        host.CreateObject("first").AddComponent<Renewer>(r => (r.Journal, r.Piece) = (journal, piece));
        host.CreateObject("after").AddComponent<Probe>(p => (p.Journal, p.Label) = (journal, "after"));
        host.RunFrame();
        journal.Clear();

        host.RunFrame();

        // The probe after the renewer is called exactly once, and the piece stays silent because
        // its stock is still inactive.
        Assert.Equal(["after:physics", "renew", "after:frame", "after:late"], journal.Where(j => j != "draw"));
    }

    [Fact]
    public void AnActiveTreeCannotBeRenewed()
    {
        using var host = TestHosts.Create();
        var awake = host.CreateObject("awake");

        var error = Assert.Throws<InvalidOperationException>(() => host.Renew(awake));
        Assert.Contains("'awake'", error.Message);
    }

    /// <summary>Renews (but does not wake) a stocked piece in its first frame hook.</summary>
    private sealed class Renewer : Behaviour
    {
        public List<string> Journal { get; set; } = new();

        public SceneObject Piece { get; set; } = null!;

        protected internal override void OnFrame()
        {
            // The journal itself is the guard, so clearing it lets the next frame renew again; the
            // test relies on that to see "renew" in its second frame.
            if (Journal.Contains("renew"))
            {
                return;
            }

            Journal.Add("renew");
            Host.Renew(Piece);
        }
    }
}
