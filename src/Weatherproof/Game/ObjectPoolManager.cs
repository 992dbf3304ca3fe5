using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;

namespace Weatherproof.Game;

/// <summary>The process-wide registry of named object pools; it survives scene loads, the pools' objects do not.</summary>
public class ObjectPoolManager
{
    private const string HolderName = "ObjcetPoolManager";

    private static ObjectPoolManager? Instance;

    public readonly Dictionary<string, ObjectPool> namePoolDict = new(StringComparer.Ordinal);

    /// <summary>The holder object "ObjcetPoolManager"; each pool's own object is its child.</summary>
    public Transform rootPoolTrans;

    private ObjectPoolManager()
    {
        rootPoolTrans = CreateHolder();
    }

#pragma warning disable IDE1006 // the game's own name for the singleton
    public static ObjectPoolManager instance => Instance ??= new ObjectPoolManager();
#pragma warning restore IDE1006

    /// <summary>
    /// The pool named <paramref name="poolName"/>, made on first request; none when that name holds a pool of
    /// another type. A pool whose home went with an unloaded scene is given a new one in the current scene.
    /// </summary>
    public T? CreateObjectPool<T>(string poolName)
        where T : ObjectPool, new()
    {
        if (namePoolDict.TryGetValue(poolName, out var existing))
        {
            if (existing is not T typed)
            {
                return null;
            }

            if (!existing.HasLiveParent)
            {
                existing.MoveHome(CreatePoolObject(poolName));
            }

            return typed;
        }

        var pool = new T();
        pool.Init(poolName, CreatePoolObject(poolName));
        namePoolDict[poolName] = pool;
        return pool;
    }

    /// <summary>An object from the named pool; none when there is no such pool.</summary>
    public SceneObject? GetGameObject(string poolName, Vector3 position, Vector3 rotate, float lifetTime) =>
        namePoolDict.TryGetValue(poolName, out var pool) ? pool.Get(position, rotate, lifetTime) : null;

    /// <summary>Returns an object to the named pool; with no such pool the object is left as it is.</summary>
    public void RemoveGameObject(string poolName, SceneObject go)
    {
        if (namePoolDict.TryGetValue(poolName, out var pool))
        {
            pool.Remove(go);
        }
    }

    /// <summary>Forgets every pool and destroys the holder object.</summary>
    public void Destroy()
    {
        namePoolDict.Clear();
        var holder = rootPoolTrans.SceneObject;
        holder.Host.Destroy(holder);
    }

    internal static void ResetForTests() => Instance = null;

    private static Transform CreateHolder() => EngineHost.Current.CreateObject(HolderName).Transform;

    private Transform CreatePoolObject(string poolName)
    {
        if (!rootPoolTrans.SceneObject.IsAlive || rootPoolTrans.SceneObject.IsDestroyRequested)
        {
            // The holder went with the scene it was made in; later pools live in the current one.
            rootPoolTrans = CreateHolder();
        }

        var poolObject = EngineHost.Current.CreateObject(poolName);
        poolObject.Transform.SetParent(rootPoolTrans, keepWorld: true);
        return poolObject.Transform;
    }
}
