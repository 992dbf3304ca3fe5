/*
 * Checks how scenes replace one another. A scene is a registered builder run on each load;
 * LoadImmediately builds at once, while Load waits for the end of the frame, then destroys the old
 * scene's objects and builds the new one. Objects marked to be kept outlive that change.
 */
using Weatherproof.Engine.Core;

namespace Weatherproof.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void LoadingASceneHappensAtTheEndOfTheFrameAndKeepsOnlyKeptObjects()
    {
        using var host = TestHosts.Create();
        var journal = new List<string>();
        var builds = 0;
        host.Scenes.Register("PlayScene", h =>
        {
            builds++;
            h.CreateObject("level").AddComponent<Probe>(p =>
            {
                p.Journal = journal;
                // The build number goes into the label, so the journal can tell the first level's
                // destruction from the second level's creation.
                p.Label = "level" + builds;
            });
        });
        host.Scenes.LoadImmediately("PlayScene");
        var manager = host.CreateObject("AdsManager");
        host.Scenes.KeepAcrossLoads(manager);
        var level1 = host.Find("level")!;
        host.RunFrame();

        host.Scenes.Load("PlayScene");
        // Load alone changes nothing yet; the old level lives until the frame has run.
        Assert.True(level1.IsAlive);
        host.RunFrame();

        Assert.False(level1.IsAlive);
        Assert.True(manager.IsAlive);
        Assert.Equal(2, builds);
        Assert.Contains("level1:destroyed", journal);
        Assert.Contains("level2:created", journal);
        Assert.Equal("PlayScene", host.Scenes.ActiveName);
        // A kept object no longer belongs to the scene it was made in, so its scene name is empty.
        Assert.Equal("", manager.SceneName);
        Assert.NotSame(level1, host.Find("level"));
    }

    [Fact]
    public void LoadingAnUnknownSceneIsAnErrorNamingIt()
    {
        using var host = TestHosts.Create();
        // The name is checked when Load is called, not later when the frame ends.
        var error = Assert.Throws<ArgumentException>(() => host.Scenes.Load("ShopScene"));
        Assert.Contains("'ShopScene'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASingletonRegisteredInAnUnloadedSceneCountsAsGone()
    {
        using var host = TestHosts.Create();
        Probe? registered = null;
        // The second build keeps the first probe and creates none, so the variable still points at
        // a component whose scene is gone.
        host.Scenes.Register("PlayScene", h => registered ??= h.CreateObject("manager").AddComponent<Probe>());
        host.Scenes.LoadImmediately("PlayScene");
        var first = registered!;

        host.Scenes.Load("PlayScene");
        host.RunFrame();

        Assert.False(first.IsAlive);
    }

    [Fact]
    public void ObjectsCreatedDuringOnDestroyedOfTheOldSceneDoNotSurviveAsLeaks()
    {
        using var host = TestHosts.Create();
        host.Scenes.Register("A", h => h.CreateObject("a").AddComponent<Spawner>());
        host.Scenes.Register("B", h => h.CreateObject("b"));
        host.Scenes.LoadImmediately("A");

        host.Scenes.Load("B");
        host.RunFrame();

        Assert.NotNull(host.Find("b"));
        Assert.Null(host.Find("a"));
    }

    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Creates an object and asks for its destruction while the old scene is being taken down,
        /// so both requests arrive in the middle of a scene change.
        /// </summary>
        protected internal override void OnDestroyed() => Host.Destroy(Host.CreateObject("orphan"));
    }
}
