/*
 * Checks the object pools: registering them by name, handing objects out, taking them back, the
 * limit on idle objects, timed returns and what is left after a scene load. NewPool creates a pool
 * in the manager and gives it a template; a test then goes through the manager by pool name or
 * uses the pool directly, and both ways share the same objQueue of idle objects. Destruction and
 * timed returns show only once the host has run frames. Tests that count the registry's entries
 * need it to be empty when they begin.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.Tests.Game;

public class ObjectPoolTests : GameTest
{
    private const string TemplatePath = "Fx/dot";

    public ObjectPoolTests()
    {
        // Has to come before NewPool, which loads the template by the same path.
        Host.Templates.Register(TemplatePath, h => h.CreateObject("Dot"));
    }

    private static ObjectPoolManager Pools => ObjectPoolManager.instance;

    [Fact]
    public void PoolsLiveUnderTheHolderObject()
    {
        var pool = NewPool("Dots");

        // Found by this exact string, which the scene reload tests use as well, so a renamed
        // holder breaks them too.
        var holder = Host.Find("ObjcetPoolManager");
        Assert.NotNull(holder);
        Assert.Same(holder!.Transform, Pools.rootPoolTrans);
        Assert.Equal("Dots", holder.Transform.Find("Dots")?.SceneObject.Name);
        Assert.Equal("Dots", pool.poolName);
        Assert.Equal(10, pool.maxCount);
    }

    [Fact]
    public void CreateObjectPoolReturnsTheExistingPoolOfAName()
    {
        var numbers = Pools.CreateObjectPool<NumberPool>("NumberPool");

        Assert.Same(numbers, Pools.CreateObjectPool<NumberPool>("NumberPool"));
        // Asking for the base type succeeds because a NumberPool is an ObjectPool. The opposite
        // request fails, as the next test shows.
        Assert.Same(numbers, Pools.CreateObjectPool<ObjectPool>("NumberPool"));
        Assert.Single(Pools.namePoolDict);
    }

    [Fact]
    public void CreateObjectPoolOfAnotherTypeUnderATakenNameReturnsNone()
    {
        var plain = Pools.CreateObjectPool<ObjectPool>("Sunny_L");

        Assert.Null(Pools.CreateObjectPool<NumberPool>("Sunny_L"));
        // The refused request must not push out the pool that holds the name.
        Assert.Same(plain, Pools.namePoolDict["Sunny_L"]);
    }

    [Fact]
    public void AReturnedObjectIsHandedOutAgainAtTheNewPlace()
    {
        NewPool("Dots");
        var first = Pools.GetGameObject("Dots", new Vector3(1, 2, 3), new Vector3(0, 90, 0), 0f)!;
        Assert.True(first.ActiveSelf);
        Assert.Equal("Dots", first.GetComponent<ObjectInfo>()!.poolName);

        Pools.RemoveGameObject("Dots", first);
        Assert.False(first.ActiveSelf);
        // The pool is empty but for the returned object, so this call has to reuse it, switch it
        // on and overwrite its position and rotation.
        var again = Pools.GetGameObject("Dots", new Vector3(-4, 0, 5), new Vector3(0, 0, 30), 0f);

        Assert.Same(first, again);
        Assert.True(again!.ActiveInHierarchy);
        AssertNear(new Vector3(-4, 0, 5), again.Transform.Position);
        AssertNear(new Vector3(0, 0, 30), again.Transform.EulerAngles);
        var infos = new List<ObjectInfo>();
        again.GetComponents(infos);
        // Reuse must not attach a second ObjectInfo to an object that already carries one.
        Assert.Single(infos);
    }

    [Fact]
    public void ElevenReturnedObjectsStayIdleAndTheTwelfthIsDestroyed()
    {
        var pool = NewPool("Dots");
        // ToList takes all twelve at once. Left lazy, the query would fetch new objects each time
        // it is enumerated, and returns could mix with hand-outs.
        var taken = Enumerable.Range(0, 12).Select(_ => pool.Get(Vector3.Zero, Vector3.Zero, 0f)!).ToList();

        taken.ForEach(pool.Remove);
        Host.RunFrame();

        // The limit is 10, yet eleven stay: an object is kept while no more than maxCount are idle
        // at its return. The eleventh finds 10 and is queued, the twelfth finds 11 and is
        // destroyed.
        Assert.Equal(11, pool.objQueue.Count);
        Assert.All(taken.Take(11), o => Assert.True(o.IsAlive && !o.ActiveSelf));
        Assert.False(taken[11].IsAlive);
    }

    [Fact]
    public void ResetMaxCountChangesTheIdleLimit()
    {
        var pool = NewPool("Dots");
        pool.ResetMaxCount(1);
        var taken = Enumerable.Range(0, 3).Select(_ => pool.Get(Vector3.Zero, Vector3.Zero, 0f)!).ToList();

        taken.ForEach(pool.Remove);
        Host.RunFrame();

        // The same rule with a limit of 1: the second object finds one idle and stays, the third
        // finds two and is destroyed.
        Assert.Equal(2, pool.objQueue.Count);
        Assert.False(taken[2].IsAlive);
    }

    [Fact]
    public void AnObjectWithALifetimeReturnsItselfWhenItIsOver()
    {
        var pool = NewPool("Dots");
        var dot = pool.Get(Vector3.Zero, Vector3.Zero, 2f)!;

        // At the default 60 frames per second a lifetime of 2 s ends with frame 120, so after 119
        // the object is still out.
        Host.RunFrames(119);
        Assert.True(dot.ActiveSelf);
        Host.RunFrame();

        Assert.False(dot.ActiveSelf);
        Assert.Equal(new[] { dot }, pool.objQueue);
    }

    [Fact]
    public void AnObjectWithLifetimeZeroStaysOutUntilReturned()
    {
        var pool = NewPool("Dots");
        var dot = pool.Get(Vector3.Zero, Vector3.Zero, 0f)!;

        Host.RunSeconds(10);

        Assert.True(dot.ActiveSelf);
        Assert.Empty(pool.objQueue);
    }

    [Fact]
    public void ReturningEarlyEndsTheCountDownOfThatRun()
    {
        var pool = NewPool("Dots");
        var dot = pool.Get(Vector3.Zero, Vector3.Zero, 2f)!;
        Host.RunSeconds(1);
        pool.Remove(dot);

        // The same object goes out again without a lifetime. The first run had 1 s left, so a
        // count-down still going would switch the object off during the 3 s below.
        Assert.Same(dot, pool.Get(Vector3.Zero, Vector3.Zero, 0f));
        Host.RunSeconds(3);

        Assert.True(dot.ActiveSelf);
    }

    [Fact]
    public void ANegativeLifetimeIsLoggedAndHandsOutNothing()
    {
        var pool = NewPool("Dots");
        // Counted beforehand, so that an object created and then abandoned at the scene root would
        // be noticed.
        var roots = Host.Roots.Count;

        Assert.Null(Pools.GetGameObject("Dots", Vector3.Zero, Vector3.Zero, -1f));

        Assert.Contains("-------Error : lifeTime-------", Host.Log.RecentLines());
        Assert.Equal(roots, Host.Roots.Count);
        Assert.Equal(0, Host.Find("Dots")!.Transform.ChildCount);
        Assert.Empty(pool.objQueue);
    }

    [Fact]
    public void ReturningAnObjectTwiceIsLoggedAndIgnored()
    {
        var pool = NewPool("Dots");
        var dot = pool.Get(Vector3.Zero, Vector3.Zero, 0f)!;
        pool.Remove(dot);

        Pools.RemoveGameObject("Dots", dot);

        // The text says that the object is already in the pool and cannot be destroyed. The queue
        // must hold it once only, or two callers could later be given the same object.
        Assert.Contains("----对象已在池中不能销毁-----", Host.Log.RecentLines());
        Assert.Single(pool.objQueue);
    }

    [Fact]
    public void AnUnknownPoolNameHandsOutNothingAndTakesNothingBack()
    {
        var pool = NewPool("Dots");
        var dot = pool.Get(Vector3.Zero, Vector3.Zero, 0f)!;
        var roots = Host.Roots.Count;

        Assert.Null(Pools.GetGameObject("Nope", Vector3.Zero, Vector3.Zero, 1f));
        // The return goes by the name passed in, not by the pool the object came from, so the
        // object stays active and out of the queue.
        Pools.RemoveGameObject("Nope", dot);

        Assert.Equal(roots, Host.Roots.Count);
        Assert.True(dot.ActiveSelf);
        Assert.Empty(pool.objQueue);
    }

    [Fact]
    public void APoolWithoutATemplateSaysSoAndHandsOutNothing()
    {
        // Created without NewPool, so its Prefab stays unset.
        Pools.CreateObjectPool<ObjectPool>("Bare");

        Assert.Null(Pools.GetGameObject("Bare", Vector3.Zero, Vector3.Zero, 0f));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("'Bare'", StringComparison.Ordinal));
    }

    [Fact]
    public void DestoryForgetsTheIdleObjectsWithoutDestroyingThem()
    {
        var pool = NewPool("Dots");
        var dot = pool.Get(Vector3.Zero, Vector3.Zero, 0f)!;
        pool.Remove(dot);

        pool.Destory();
        Host.RunFrame();

        Assert.Empty(pool.objQueue);
        Assert.True(dot.IsAlive);
        // The object is still alive but no longer queued, so the pool has to make a new one.
        Assert.NotSame(dot, pool.Get(Vector3.Zero, Vector3.Zero, 0f));
    }

    [Fact]
    public void DestroyEmptiesTheRegistryAndRemovesTheHolder()
    {
        NewPool("Dots");
        // Fetched before Destroy, so that the old holder itself can be checked afterwards.
        var holder = Pools.rootPoolTrans.SceneObject;

        Pools.Destroy();
        Host.RunFrame();

        Assert.Empty(Pools.namePoolDict);
        Assert.False(holder.IsAlive);
        Assert.Null(Pools.GetGameObject("Dots", Vector3.Zero, Vector3.Zero, 0f));
    }

    [Fact]
    public void AfterASceneReloadThePoolHandsOutFreshObjectsInTheNewScene()
    {
        var template = Host.Templates.Load(TemplatePath);
        // The scene asks for the pool at each load. The second time it gets the registered pool
        // back, placed under the new scene's holder.
        Host.Scenes.Register("PlayScene", _ => Pools.CreateObjectPool<ObjectPool>("Dots")!.Prefab = template);
        Host.Scenes.LoadImmediately("PlayScene");
        var pool = Pools.namePoolDict["Dots"];
        var old = pool.Get(Vector3.Zero, Vector3.Zero, 0f)!;
        pool.Remove(old);

        Host.Scenes.Load("PlayScene");
        Host.RunFrame();
        var fresh = pool.Get(Vector3.One, Vector3.Zero, 2f)!;

        // The old object was idle in the queue when its scene was unloaded, so the pool must not
        // hand out a queued object that is dead.
        Assert.False(old.IsAlive);
        Assert.Same(pool, Pools.namePoolDict["Dots"]);
        Assert.True(fresh.IsAlive && fresh.ActiveInHierarchy);
        Assert.Equal("PlayScene", fresh.SceneName);
        Assert.Same(Host.Find("ObjcetPoolManager")!.Transform.Find("Dots"), fresh.Transform.Parent);
        // Just past the 2 s lifetime. The queue then holds the new object alone, so the dead one
        // has left it.
        Host.RunSeconds(2.1);
        Assert.Equal(new[] { fresh }, pool.objQueue);
    }

    [Fact]
    public void APoolNotAskedForAgainAfterAReloadMakesUsableObjectsAtTheSceneRoot()
    {
        // An empty scene: nothing asks for the pool again, so it has no object in the new scene to
        // put its objects under.
        Host.Scenes.Register("PlayScene", _ => { });
        var pool = NewPool("Dots");
        Host.Scenes.LoadImmediately("PlayScene");

        var dot = pool.Get(Vector3.Zero, Vector3.Zero, 0f)!;

        Assert.True(dot.ActiveInHierarchy);
        Assert.Null(dot.Transform.Parent);
    }

    [Fact]
    public void TheRegistrySurvivesSceneLoads()
    {
        Host.Scenes.Register("PlayScene", _ => { });
        var pool = NewPool("Dots");
        Host.Scenes.LoadImmediately("PlayScene");

        Assert.Same(pool, Pools.CreateObjectPool<ObjectPool>("Dots"));
        Assert.NotNull(Host.Find("ObjcetPoolManager"));
    }

    private ObjectPool NewPool(string name)
    {
        // The result is null when the name is taken by a pool of another type, so each test needs
        // a name that is free or held by an ObjectPool.
        var pool = Pools.CreateObjectPool<ObjectPool>(name)!;
        pool.Prefab = Host.Templates.Load(TemplatePath);
        return pool;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Allows a distance below 0.001, since positions and angles read back as floats need not
        // match to the last bit.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
