/*
 * Checks how allocated bytes are charged to an owner, a step and a frame. The first test attaches
 * a ledger to a running host and lets a behaviour allocate in just one frame. The others drive the
 * ledger by hand: Enter or EnterFrame gives a mark, and Leave takes that mark back with the names
 * to charge.
 */
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Engine.Tests.Core;

/// <summary>The ledger that names who allocated in which frame: what the allocation test's failure message rests on.</summary>
public class AllocationLedgerTests
{
    [Fact]
    public void EachHookIsChargedWithItsOwnBytesInTheFrameTheyWereMade()
    {
        using var host = TestHosts.Create(new RecordingPlatform());
        var obj = host.CreateObject("maker");
        var maker = obj.AddComponent<Maker>();
        // One frame runs before the ledger is attached, so whatever the first frame allocates is
        // not recorded.
        host.RunFrame();
        var ledger = new AllocationLedger();
        host.Ledger = ledger;
        ledger.Start();

        host.RunFrame();
        maker.BytesPerFrame = 1_000;
        host.RunFrame();
        // Read after the run, the count is the number of the frame that has just allocated.
        var allocatingFrame = host.Clock.FrameCount;
        maker.BytesPerFrame = 0;
        host.RunFrame();
        ledger.Stop();

        var charge = Assert.Single(ledger.Charges, c => c.Owner == nameof(Maker));
        Assert.Equal((allocatingFrame, "OnFrame"), (charge.Frame, charge.Step));
        // The array costs its 1,000 bytes plus an object header, so the range leaves 100 bytes
        // above.
        Assert.InRange(charge.Bytes, 1_000, 1_100);
        Assert.Contains($"frame {allocatingFrame}:", ledger.Describe(), StringComparison.Ordinal);
        Assert.Contains("Maker.OnFrame", ledger.Describe(), StringComparison.Ordinal);
    }

    [Fact]
    public void ANestedStepIsNotChargedToTheStepAroundIt()
    {
        var ledger = new AllocationLedger();
        ledger.Start();
        var outer = ledger.EnterFrame();
        var inner = ledger.Enter();
        GC.KeepAlive(new byte[4_000]);
        ledger.Leave(inner, 7, "inner", "step");
        ledger.Leave(outer, 7, "outer", "frame");

        // The 4,000 bytes lie between the outer marks too, yet only the inner step is charged; a
        // step with no bytes of its own leaves no entry.
        var charge = Assert.Single(ledger.Charges);
        Assert.Equal(("inner", 7L), (charge.Owner, charge.Frame));
        Assert.Equal(charge.Bytes, ledger.TotalBytes);
    }

    [Fact]
    public void AForgottenFrameLeavesTheOthersAndTheTotalsWhole()
    {
        var ledger = new AllocationLedger();
        ledger.Start();
        // Frame 4 comes twice, so Forget has to drop two charges from the middle and keep 3 and 5
        // in order.
        foreach (var frame in new long[] { 3, 4, 4, 5 })
        {
            var mark = ledger.EnterFrame();
            GC.KeepAlive(new byte[500]);
            ledger.Leave(mark, frame, "owner", "step");
        }

        var kept = ledger.Charges.Where(c => c.Frame != 4).Sum(c => c.Bytes);
        ledger.Forget(4);

        Assert.Equal([3L, 5L], ledger.Charges.Select(c => c.Frame));
        Assert.Equal(kept, ledger.TotalBytes);
        Assert.Contains($"owner.step: {kept} bytes in 2 calls", ledger.Describe(), StringComparison.Ordinal);
        Assert.DoesNotContain("frame 4:", ledger.Describe(), StringComparison.Ordinal);
    }

    private sealed class Maker : Behaviour
    {
        public int BytesPerFrame { get; set; }

        protected internal override void OnFrame()
        {
            // Even an empty new array would allocate an object, so at zero the hook must skip the
            // creation altogether.
            if (BytesPerFrame > 0)
            {
                GC.KeepAlive(new byte[BytesPerFrame]);
            }
        }
    }
}
