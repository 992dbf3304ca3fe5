/*
 * Drives the local ad network frame by frame and records which events come, on which frame and on
 * which thread. Loads and the network's start take simulated time, so a test asks, runs a known
 * number of frames at 60 a second, and then looks. Handlers run on a service thread, never inside
 * the call that causes them, so a frame has to run before an event can be checked. Showing and
 * closing belong to the host's main thread. LoadedRewarded gives the showing tests an
 * advertisement that is ready.
 */
using Weatherproof.Hosting;
using Weatherproof.Services.LocalAds;

namespace Weatherproof.Tests.Services;

/// <summary>The local ad network on a bare host: loading, starting, showing, and the thread its events come on.</summary>
public class LocalAdNetworkTests : GameTest
{
    private LocalAdNetwork Network => LocalAdNetwork.For(Host);

    // Columns: fill mode, loads, the failure message.
    [Theory]
    [InlineData(AdFill.Fill, true, null)]
    [InlineData(AdFill.NoFill, false, "No fill: there is no advertisement to show now.")]
    [InlineData(AdFill.Off, false, "Advertising is off.")]
    public void ALoadReportsItsOutcomeOneSecondLaterOnTheServiceThread(AdFill fill, bool loads, string? message)
    {
        var main = Environment.CurrentManagedThreadId;
        // Moves off frame 0, so the arrival frame is checked relative to the request: asked on
        // frame 3, answered on frame 63.
        Host.RunFrames(3);
        var network = Network;
        network.Fill = fill;
        var ad = network.CreateInterstitialAd("unit");
        // Thread 0 means that no event has come, since real managed thread ids are positive.
        // Either handler replaces the whole tuple.
        var outcome = (Frame: 0L, Thread: 0, Loaded: false, Message: (string?)null);
        ad.Loaded += (_, _) => outcome = (Host.Clock.FrameCount, Environment.CurrentManagedThreadId, true, null);
        ad.LoadFailed += (_, e) => outcome = (Host.Clock.FrameCount, Environment.CurrentManagedThreadId, false, e.Message);
        var asked = Host.Clock.FrameCount;

        ad.Load(new AdRequest());
        Assert.Equal(AdLoadState.Loading, ad.State);
        // One frame short of the second, which pins the outcome to the 60th frame and not merely
        // to some frame before it.
        Host.RunFrames(59);
        Assert.Equal(0, outcome.Thread);
        Host.RunFrame();

        Assert.Equal(asked + 60, outcome.Frame);
        Assert.NotEqual(main, outcome.Thread);
        Assert.Equal(loads, outcome.Loaded);
        Assert.Equal(message, outcome.Message);
        Assert.Equal(loads, ad.IsLoaded());
        Assert.Equal(loads ? AdLoadState.Loaded : AdLoadState.LoadFailed, ad.State);
    }

    [Fact]
    public void TheStartCallsEveryWaitingCallbackOnceWhenReadyAndALaterStartCallsBackAtOnce()
    {
        var main = Environment.CurrentManagedThreadId;
        // The callbacks add to this list from the service thread. The test reads it only between
        // frames.
        var calls = new List<(string Name, long Frame, int Thread)>();
        Network.Initialize(() => calls.Add(("first", Host.Clock.FrameCount, Environment.CurrentManagedThreadId)));
        Network.Initialize(() => calls.Add(("second", Host.Clock.FrameCount, Environment.CurrentManagedThreadId)));
        Assert.NotNull(Network.Screen);

        // The start takes half a second, 30 frames, so after 29 neither callback has come.
        Host.RunFrames(29);
        Assert.Empty(calls);
        Assert.False(Network.IsInitialized);
        // Runs on to frame 60, well past the ready frame 30, so a callback repeated later would
        // show up in the list.
        Host.RunFrames(31);
        Assert.True(Network.IsInitialized);
        Assert.Equal(["first", "second"], calls.Select(c => c.Name));
        Assert.All(calls, c => Assert.Equal(30, c.Frame));
        Assert.All(calls, c => Assert.NotEqual(main, c.Thread));

        // The network is ready by now, so this callback needs only the next frame and not another
        // 30.
        Network.Initialize(() => calls.Add(("late", Host.Clock.FrameCount, Environment.CurrentManagedThreadId)));
        Host.RunFrame();
        Assert.Equal(["first", "second", "late"], calls.Select(c => c.Name));
    }

    [Fact]
    public void AHostBootedOnAnotherThreadAndRunHereHasItsMainThreadHere()
    {
        // As the desktop starts: the host is made and the game booted (the network started) on a worker while the
        // window opens, and the frames then run on the window's thread.
        var ready = 0;
        var booting = new Thread(() =>
        {
            // Everything the host and the network note about their thread is first set here, on
            // the worker, which has ended by the time frames run.
            StartHost();
            Network.Initialize(() => ready++);
        });
        booting.Start();
        booting.Join();
        // Hands the host over to this thread. It follows the Join, so the two threads never use
        // the host at the same time.
        Host.MakeCurrent();

        Assert.True(Network.IsMainThread);
        Assert.Equal(Environment.CurrentManagedThreadId, Host.ThreadId);

        // What only the main thread may do works here, and nothing waits for the worker that booted it.
        Assert.False(Network.CloseShownAd());
        // Twice the 30 frames the start needs, counted from here because the worker ran none.
        Host.RunFrames(60);
        Assert.True(Network.IsInitialized);
        Assert.Equal(1, ready);
    }

    [Fact]
    public void EventsNeverComeInsideTheCallThatCausesThem()
    {
        var ad = LoadedRewarded();
        var opened = 0;
        ad.Opening += (_, _) => opened++;

        ad.Show();
        Assert.Equal(0, opened);
        // On the main thread Show takes effect at once. Only its Opening event waits for the
        // frame.
        Assert.Same(ad, Network.ShownAd);
        Host.RunFrame();
        Assert.Equal(1, opened);
    }

    [Fact]
    public void ShowingWhatIsNotLoadedFailsAndAShownAdvertisementCannotBeLoadedAgain()
    {
        var waiting = Network.CreateRewardedAd("unit");
        var failures = new List<string>();
        waiting.ShowFailed += (_, e) => failures.Add(e.Message);
        waiting.Show();
        Host.RunFrame();
        Assert.Equal(["The advertisement is not loaded."], failures);
        Assert.Null(Network.ShownAd);

        // A second advertisement is needed, as the first never loaded. It has to be shown and
        // closed before the repeated load can be refused.
        var ad = LoadedRewarded();
        ad.LoadFailed += (_, e) => failures.Add(e.Message);
        ad.Show();
        Host.RunFrame();
        Assert.True(Network.CloseShownAd());
        ad.Load(new AdRequest());
        Host.RunFrame();
        // The list already holds the earlier show failure, so the load failure is its last entry.
        Assert.Equal("This advertisement was already shown; make a new one to load again.", failures[^1]);
    }

    [Fact]
    public void ShowingFromAnotherThreadWaitsForTheMainThreadsNextFrame()
    {
        var ad = LoadedRewarded();

        // Join returns although no frame has run, so Show called off the main thread queues its
        // work and does not block.
        var other = new Thread(ad.Show);
        other.Start();
        other.Join();
        Assert.Null(Network.ShownAd);

        Host.RunFrame();
        Assert.Same(ad, Network.ShownAd);
        // A rewarded advertisement can be closed from its first frame, which is what makes leaving
        // before the reward possible.
        Assert.True(Network.Screen!.CanClose);
    }

    [Fact]
    public void ARewardIsEarnedOnlyByWatchingToTheEndAndComesBeforeTheClose()
    {
        var early = LoadedRewarded();
        var events = new List<string>();
        early.RewardEarned += (_, e) => events.Add($"early reward {e.Amount} {e.Type}");
        early.Closed += (_, _) => events.Add("early closed");
        early.Show();
        // A tenth of a second short of the full length, so closing now forfeits the reward.
        Host.RunSeconds(AdsNetworkSettings.RewardedSeconds - 0.1);
        Assert.True(Network.CloseShownAd());
        Host.RunFrame();

        var watched = LoadedRewarded();
        watched.RewardEarned += (_, e) => events.Add($"watched reward {e.Amount} {e.Type}");
        watched.Closed += (_, _) => events.Add("watched closed");
        watched.Show();
        Host.RunSeconds(AdsNetworkSettings.RewardedSeconds + 0.1);
        Assert.True(Network.CloseShownAd());
        // The Closed event is delivered in this frame. Without it the list would end at the
        // reward.
        Host.RunFrame();

        // No "early reward" entry appears, and the watched one has its reward ahead of its close.
        Assert.Equal(["early closed", "watched reward 1 bonus", "watched closed"], events);
    }

    /// <summary>
    /// Makes a new rewarded advertisement and runs frames until it is loaded. A load takes 60
    /// frames, so the limit of 120 leaves room and still fails the test if loading never ends. The
    /// clock moves on by that time, so callers must count frames from after this call.
    /// </summary>
    private RewardedAd LoadedRewarded()
    {
        var ad = Network.CreateRewardedAd("unit");
        ad.Load(new AdRequest());
        Assert.True(Host.RunUntil(ad.IsLoaded, 120));
        return ad;
    }
}
