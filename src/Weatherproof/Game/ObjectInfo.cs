using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;

namespace Weatherproof.Game;

/// <summary>Put on every pooled object: when enabled with a positive lifetime, it returns the object to its pool after that long.</summary>
public class ObjectInfo : Behaviour
{
    /// <summary>Seconds until the object returns itself; 0 or less: never by itself.</summary>
    public float lifetime;

    public string poolName = string.Empty;

    protected override void OnEnabled()
    {
        if (lifetime > 0)
        {
            // Owned by this object, so deactivating or destroying it first ends the count-down.
            StartRoutine(ReturnAfterLifetime());
        }
    }

    private IEnumerator<Wait> ReturnAfterLifetime()
    {
        yield return Wait.Seconds(lifetime);
        ObjectPoolManager.instance.RemoveGameObject(poolName, SceneObject);
    }
}
