using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Game;

/// <summary>A queue of idle, deactivated objects made from one template, handed out and taken back.</summary>
public class ObjectPool
{
    protected const int defaultMaxCount = 10;

    /// <summary>Idle, deactivated objects, oldest first. Entries whose scene was unloaded are replaced as they are taken.</summary>
    public readonly Queue<SceneObject> objQueue = new();

    public Template? prefab;

    /// <summary>Returned objects are destroyed once more than this many are idle (so up to maxCount + 1 stay).</summary>
    public int maxCount;

    /// <summary>The registry name, stamped on every object handed out.</summary>
    public string poolName = string.Empty;

    /// <summary>Where new objects are made.</summary>
    protected Transform? parent;

    public ObjectPool()
    {
        maxCount = defaultMaxCount;
    }

    public Template? Prefab
    {
        get => prefab;
        set => prefab = value;
    }

    /// <summary>True while the pool's own object still exists (it goes with the scene it was made in).</summary>
    internal bool HasLiveParent => parent is { SceneObject.IsAlive: true };

    public virtual void Init(string name, Transform parent)
    {
        poolName = name;
        this.parent = parent;
    }

    public void ResetMaxCount(int count) => maxCount = count;

    /// <summary>
    /// An object placed at <paramref name="pos"/> with world Euler angles <paramref name="rotate"/>, active, that
    /// returns itself after <paramref name="lifeTime"/> seconds (0: never by itself). None for a negative lifetime.
    /// </summary>
    public virtual SceneObject? Get(Vector3 pos, Vector3 rotate, float lifeTime)
    {
        var host = EngineHost.Current;
        if (lifeTime < 0)
        {
            host.Log.Error("-------Error : lifeTime-------");
            return null;
        }

        var obj = objQueue.Count > 0 ? objQueue.Dequeue() : null;
        if (obj is not { IsAlive: true })
        {
            obj = CreateInstance(host);
            if (obj is null)
            {
                return null;
            }
        }

        var info = obj.GetComponent<ObjectInfo>() ?? obj.AddComponent<ObjectInfo>();
        info.lifetime = lifeTime;
        info.poolName = poolName;

        obj.Transform.Position = pos;
        obj.Transform.EulerAngles = rotate;

        // Activation starts the count-down, which reads the values just set.
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Takes an object back: idle and deactivated, or destroyed when the queue is already over <see cref="maxCount"/>.</summary>
    public virtual void Remove(SceneObject obj)
    {
        if (objQueue.Contains(obj))
        {
            obj.Host.Log.Warning("----对象已在池中不能销毁-----");
            return;
        }

        if (!obj.IsAlive)
        {
            // Gone with its scene: there is nothing left to keep.
            return;
        }

        if (objQueue.Count > maxCount)
        {
            obj.Host.Destroy(obj);
            return;
        }

        objQueue.Enqueue(obj);
        obj.SetActive(false);
    }

    /// <summary>Forgets the idle objects; they themselves are left alone.</summary>
    public virtual void Destory() => objQueue.Clear();

    /// <summary>
    /// Makes objects ahead of need until <paramref name="count"/> wait in the pool (never past its keeping limit), so
    /// the first uses during play make nothing.
    /// </summary>
    public void Prewarm(int count)
    {
        var host = EngineHost.Current;
        // Objects gone with an earlier scene would each cost a new one later: drop them first.
        for (var i = objQueue.Count; i > 0; i--)
        {
            var kept = objQueue.Dequeue();
            if (kept.IsAlive)
            {
                objQueue.Enqueue(kept);
            }
        }

        var target = Math.Min(count, maxCount + 1);
        while (objQueue.Count < target && CreateInstance(host) is { } obj)
        {
            // Its count-down component too, which Get would otherwise add on the object's first use.
            obj.AddComponent<ObjectInfo>();
            objQueue.Enqueue(obj);
        }
    }

    /// <summary>Gives the pool a new home after its old one went with an unloaded scene.</summary>
    internal void MoveHome(Transform newParent) => parent = newParent;

    private SceneObject? CreateInstance(EngineHost host)
    {
        if (prefab is null)
        {
            host.Log.Error($"Object pool '{poolName}' has no template to make an object from.");
            return null;
        }

        // A pool whose home was unloaded and not asked for again makes its objects at the scene root,
        // where they stay usable, rather than under a destroyed parent where they could never be active.
        var obj = host.Instantiate(prefab, HasLiveParent ? parent : null);
        obj.SetActive(false);
        return obj;
    }
}
