using System.Numerics;

namespace Weatherproof.Engine.Physics;

/// <summary>
/// The colliders that take part in physics, their trigger contacts and the overlap queries.
/// <para>
/// After every physics step (once all <c>OnPhysicsStep</c> hooks have moved things) the world finds the
/// trigger pairs touching now: one trigger collider and one solid collider, at least one of them on a
/// rigid body, not both parts of the same body. Pairs that were not touching at the previous step are
/// entries; each is delivered as <c>OnTriggerEntered</c> to the solid collider's object (with the trigger)
/// and then to the trigger's object (with the solid collider), and also to the object of each side's body
/// where that is a different object. Entries go out in the creation order of the solid collider, then of
/// the trigger. A collider that leaves the world (disabled, deactivated, destroyed) drops its pairs, and
/// an entry whose collider left during an earlier callback of the same step is not delivered.
/// </para>
/// <para>
/// Broad phase: colliders are kept sorted by their near end along the track axis (Z), so a query is a
/// binary search and a short scan, and only colliders on a rigid body look for contacts. The few colliders
/// longer than <see cref="SortedSpanLimit"/> along Z are checked on every query. Each step and each query
/// first compares every collider's transform version with the one its world shape was built from and
/// rebuilds only what moved; a moved collider shifts to its new place in the sorted list. A step
/// allocates nothing once the pair sets have grown to the level's size.
/// </para>
/// </summary>
public sealed class PhysicsWorld : HostSystem
{
    /// <summary>Colliders longer than this along Z (metres) are kept out of the sorted list.</summary>
    public const float SortedSpanLimit = 16f;

    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _sorted = new();
    private readonly List<Collider> _onBodies = new();
    private readonly List<Collider> _long = new();

    // A step's scratch, with room for the crowded moments of a level (a row of pieces around the character).
    private readonly List<Collider> _candidates = new(64);
    private readonly List<Collider> _hits = new(64);
    private readonly List<TriggerEntry> _entries = new(32);
    private HashSet<long> _touching = new(64);
    private HashSet<long> _touchingNow = new(64);
    private int _lastId;
    private bool _haveBodiesChanged;
    private bool _isBodyListStale;

    public PhysicsWorld()
    {
        // The first lookup of a process that finds its key has the runtime make what comparing such keys needs
        // (88 bytes): done now, not at the first pair that stays in touch for a second step.
        _touching.Add(0);
        _touching.Contains(0);
        _touching.Clear();
    }

    /// <summary>The world of a host; game code calls <c>PhysicsWorld.Of(Host).OverlapSphere(...)</c>.</summary>
    public static PhysicsWorld Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<PhysicsWorld>();
    }

    /// <summary>
    /// Makes room in the collider lists for every collider the scene holds, awake or not: the colliders of pieces
    /// kept in stock then join during play without the lists growing.
    /// </summary>
    public void ReserveForScene()
    {
        var colliders = new List<Collider>();
        var roots = Host.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(colliders, includeInactive: true);
        }

        var count = colliders.Count;
        _colliders.EnsureCapacity(count);
        _sorted.EnsureCapacity(count);
        _onBodies.EnsureCapacity(count);
        _long.EnsureCapacity(count);
    }

    /// <summary>How many colliders take part now.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Colliders overlapping the sphere, in creation order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        FindOverlaps(SphereQuery(center, radius), layerMask, includeTriggers);
        return _hits.ToArray();
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the colliders overlapping the sphere, in creation order; returns their number.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        FindOverlaps(SphereQuery(center, radius), layerMask, includeTriggers);
        return CopyHits(results);
    }

    /// <summary>Writes the first (in creation order) colliders overlapping the sphere into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        FindOverlaps(SphereQuery(center, radius), layerMask, includeTriggers);
        return CopyHits(results);
    }

    /// <summary>Colliders overlapping the oriented box, in creation order.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        FindOverlaps(BoxQuery(center, halfExtents, rotation), layerMask, includeTriggers);
        return _hits.ToArray();
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the colliders overlapping the oriented box, in creation order; returns their number.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        FindOverlaps(BoxQuery(center, halfExtents, rotation), layerMask, includeTriggers);
        return CopyHits(results);
    }

    /// <summary>Writes the first (in creation order) colliders overlapping the oriented box into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Collider[] results, int layerMask = LayerMask.Everything, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        FindOverlaps(BoxQuery(center, halfExtents, rotation), layerMask, includeTriggers);
        return CopyHits(results);
    }

    protected internal override void AfterPhysicsStep() => Step();

    /// <summary>Finds this step's trigger entries and delivers them.</summary>
    internal void Step()
    {
        Sync();
        var touchingNow = _touchingNow;
        touchingNow.Clear();
        _entries.Clear();
        for (var i = 0; i < _onBodies.Count; i++)
        {
            var a = _onBodies[i];
            Gather(a.Bounds, _candidates);
            for (var k = 0; k < _candidates.Count; k++)
            {
                var b = _candidates[k];

                // Exactly one trigger; and two colliders of one body never meet.
                if (a.IsTrigger == b.IsTrigger || ReferenceEquals(a.Body, b.Body))
                {
                    continue;
                }

                var trigger = a.IsTrigger ? a : b;
                var other = a.IsTrigger ? b : a;
                var key = PairKey(trigger.Id, other.Id);

                // A pair with a body on each side is met from both; the first meeting decides.
                if (touchingNow.Contains(key) || !ShapeTests.Overlaps(a.Shape, b.Shape))
                {
                    continue;
                }

                touchingNow.Add(key);
                if (!_touching.Contains(key))
                {
                    _entries.Add(new TriggerEntry(other, other.Id, trigger, trigger.Id));
                }
            }
        }

        _touchingNow = _touching;
        _touching = touchingNow;
        SortEntries();
        DeliverEntries();
    }

    internal void Add(Collider collider)
    {
        if (collider.IsInWorld)
        {
            return;
        }

        collider.IsInWorld = true;
        collider.Id = unchecked(++_lastId);
        collider.MarkShapeStale();
        _colliders.Add(collider);
        _isBodyListStale = true;
    }

    internal void Remove(Collider collider)
    {
        if (!collider.IsInWorld)
        {
            return;
        }

        collider.IsInWorld = false;
        RemoveFirst(_colliders, collider);
        TakeOutOfBroadPhase(collider);
        _isBodyListStale = true;
    }

    internal void MarkBodiesChanged() => _haveBodiesChanged = true;

    private static long PairKey(int triggerId, int otherId) => ((long)triggerId << 32) | (uint)otherId;

    private static WorldShape SphereQuery(Vector3 center, float radius)
    {
        if (!(radius >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The query sphere's radius must be zero or more.");
        }

        return WorldShape.Sphere(center, radius);
    }

    private static WorldShape BoxQuery(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        if (!(halfExtents.X >= 0f && halfExtents.Y >= 0f && halfExtents.Z >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "The query box's half extents must be zero or more.");
        }

        if (rotation.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException("The query box's rotation is not a rotation (zero quaternion).", nameof(rotation));
        }

        return WorldShape.Box(center, rotation, halfExtents);
    }

    private static bool IsPlacedBefore(Collider a, Collider b)
    {
        var za = a.Bounds.Min.Z;
        var zb = b.Bounds.Min.Z;
        return za < zb || (za == zb && a.Sequence < b.Sequence);
    }

    /// <summary>Brings every collider's world shape up to date with its transform.</summary>
    private void Sync()
    {
        var haveBodiesChanged = _haveBodiesChanged;
        _haveBodiesChanged = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var body = c.Body;
            if (c.RefreshShape())
            {
                Place(c);
            }
            else if (haveBodiesChanged)
            {
                c.RefreshBody();
            }

            if (!ReferenceEquals(body, c.Body))
            {
                _isBodyListStale = true;
            }
        }

        if (_isBodyListStale)
        {
            _isBodyListStale = false;
            _onBodies.Clear();
            for (var i = 0; i < _colliders.Count; i++)
            {
                if (_colliders[i].Body is not null)
                {
                    _onBodies.Add(_colliders[i]);
                }
            }
        }
    }

    /// <summary>Puts a collider whose bounds changed where it now belongs in the broad phase.</summary>
    private void Place(Collider c)
    {
        // Written so that a NaN extent (a broken transform) lands in the long list, where it simply never overlaps.
        var wanted = c.Bounds.Max.Z - c.Bounds.Min.Z <= SortedSpanLimit ? BroadPhaseList.Sorted : BroadPhaseList.Long;
        if (c.BroadPhase != wanted)
        {
            TakeOutOfBroadPhase(c);
            if (wanted == BroadPhaseList.Long)
            {
                _long.Add(c);
                c.BroadPhase = BroadPhaseList.Long;
                return;
            }

            _sorted.Add(c);
            c.SortIndex = _sorted.Count - 1;
            c.BroadPhase = BroadPhaseList.Sorted;
        }
        else if (wanted == BroadPhaseList.Long)
        {
            return;
        }

        // Everything else is in order by the bounds it has now, so moving this one to its place restores the order.
        // Movers go a short way each step, so this is a few swaps rather than a sort.
        var index = c.SortIndex;
        while (index > 0 && IsPlacedBefore(c, _sorted[index - 1]))
        {
            MoveInSorted(_sorted[index - 1], index);
            index--;
        }

        while (index < _sorted.Count - 1 && IsPlacedBefore(_sorted[index + 1], c))
        {
            MoveInSorted(_sorted[index + 1], index);
            index++;
        }

        MoveInSorted(c, index);
    }

    private void MoveInSorted(Collider c, int index)
    {
        _sorted[index] = c;
        c.SortIndex = index;
    }

    /// <summary>
    /// As <see cref="List{T}.Remove"/>, by reference: the list's own search makes the runtime's equality comparer for
    /// colliders at its first use (88 bytes), which would come with the first collider to leave in play.
    /// </summary>
    private static void RemoveFirst(List<Collider> colliders, Collider collider)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            if (ReferenceEquals(colliders[i], collider))
            {
                colliders.RemoveAt(i);
                return;
            }
        }
    }

    private void TakeOutOfBroadPhase(Collider c)
    {
        switch (c.BroadPhase)
        {
            case BroadPhaseList.Sorted:
                _sorted.RemoveAt(c.SortIndex);
                for (var i = c.SortIndex; i < _sorted.Count; i++)
                {
                    _sorted[i].SortIndex = i;
                }

                break;
            case BroadPhaseList.Long:
                RemoveFirst(_long, c);
                break;
        }

        c.BroadPhase = BroadPhaseList.None;
    }

    /// <summary>Colliders whose world box meets <paramref name="box"/>, in no particular order.</summary>
    private void Gather(in Aabb box, List<Collider> into)
    {
        into.Clear();

        // Nothing in the sorted list is longer than the limit, so nothing that starts further back can reach the box.
        var from = box.Min.Z - SortedSpanLimit;
        var lo = 0;
        var hi = _sorted.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_sorted[mid].Bounds.Min.Z < from)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        for (var i = lo; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            if (c.Bounds.Min.Z > box.Max.Z)
            {
                break;
            }

            if (c.Bounds.Intersects(box))
            {
                into.Add(c);
            }
        }

        for (var i = 0; i < _long.Count; i++)
        {
            if (_long[i].Bounds.Intersects(box))
            {
                into.Add(_long[i]);
            }
        }
    }

    private void FindOverlaps(in WorldShape query, int layerMask, bool includeTriggers)
    {
        Sync();
        Gather(query.Bounds(), _candidates);
        _hits.Clear();
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!LayerMask.Includes(layerMask, c.SceneObject.Layer) || (c.IsTrigger && !includeTriggers))
            {
                continue;
            }

            if (ShapeTests.Overlaps(query, c.Shape))
            {
                _hits.Add(c);
            }
        }

        // Creation order, so callers see the same answer whatever the broad phase did.
        for (var i = 1; i < _hits.Count; i++)
        {
            var c = _hits[i];
            var j = i - 1;
            while (j >= 0 && _hits[j].Sequence > c.Sequence)
            {
                _hits[j + 1] = _hits[j];
                j--;
            }

            _hits[j + 1] = c;
        }
    }

    private int CopyHits(List<Collider> results)
    {
        results.Clear();
        for (var i = 0; i < _hits.Count; i++)
        {
            results.Add(_hits[i]);
        }

        return _hits.Count;
    }

    private int CopyHits(Collider[] results)
    {
        var count = Math.Min(results.Length, _hits.Count);
        for (var i = 0; i < count; i++)
        {
            results[i] = _hits[i];
        }

        return count;
    }

    private void SortEntries()
    {
        for (var i = 1; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var j = i - 1;
            while (j >= 0 && e.IsBefore(_entries[j]))
            {
                _entries[j + 1] = _entries[j];
                j--;
            }

            _entries[j + 1] = e;
        }
    }

    private void DeliverEntries()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            Notify(entry.Other, entry.Trigger, entry);
            Notify(entry.Trigger, entry.Other, entry);
        }

        _entries.Clear();
    }

    private void Notify(Collider receiver, Collider other, in TriggerEntry entry)
    {
        // Checked before every delivery: any callback may have taken either collider out of the world.
        if (!entry.IsCurrent)
        {
            return;
        }

        var target = receiver.SceneObject;
        Host.Objects.DeliverTriggerEntered(target, other);
        var body = receiver.Body;
        if (body is not null && body.IsAlive && !ReferenceEquals(body.SceneObject, target) && entry.IsCurrent)
        {
            Host.Objects.DeliverTriggerEntered(body.SceneObject, other);
        }
    }
}
