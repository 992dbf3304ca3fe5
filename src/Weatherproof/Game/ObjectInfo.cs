using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;

namespace Weatherproof.Game;

/// <summary>Put on every pooled object: when enabled with a positive lifetime, it returns the object to its pool after that long.</summary>
public class ObjectInfo : Behaviour
{
    /// <summary>Seconds until the object returns itself; 0 or less: never by itself.</summary>
    public float lifetime;

    public string poolName = string.Empty;

    // A pooled object is enabled again and again during play: its count-down is made once, not on every use.
    private readonly RoutinePool<ReturnAfterLifetime> _countdowns = new();

    protected override void OnEnabled()
    {
        if (lifetime > 0)
        {
            // Owned by this object, so deactivating or destroying it first ends the count-down.
            var countdown = _countdowns.Take();
            countdown.info = this;
            StartRoutine(countdown);
        }
    }

    /// <summary>Waits the lifetime, then hands the object back to its pool.</summary>
    private sealed class ReturnAfterLifetime : RoutineBody
    {
        public ObjectInfo info = null!;
        private bool _hasWaited;

        public override bool MoveNext()
        {
            if (!_hasWaited)
            {
                _hasWaited = true;
                return Yield(Wait.Seconds(info.lifetime));
            }

            ObjectPoolManager.instance.RemoveGameObject(info.poolName, info.SceneObject);
            return false;
        }

        protected override void Restart() => _hasWaited = false;
    }
}
