using System.Numerics;

namespace Weatherproof.Engine.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent,
/// with the world placement derived on demand and cached until something above it moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3? _localEulerHint;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _isWorldStale = true;

    // Stale, and its version not read since it was bumped. Everything below is then the same, so marking it (or
    // anything under it) again has nothing to tell anyone and can stop here: an animated figure sets each bone three
    // times a frame, parents before children, and this spares walking the subtree each time.
    private bool _isMoveUnseen;
    private int _version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Laid out by the UI once: from then on a change of its own placement, children or order tells the UI.</summary>
    internal bool IsLaidOut { get; set; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>Bumped whenever this transform's world placement may have changed; renderers use it to skip work.</summary>
    public int Version
    {
        get
        {
            if (_isMoveUnseen)
            {
                NoteVersionSeen();
            }

            return _version;
        }
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (IsLaidOut && !Bits.Same(value, _localPosition))
            {
                SceneObject.Host.NoteUiChange();
            }

            _localPosition = value;
            MarkStale();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            SetLocalRotation(Quaternion.Normalize(value));
            _localEulerHint = null;
            MarkStale();
        }
    }

    /// <summary>Local Euler angles in degrees. Reading back returns exactly what was last set, so interpolations stay unwrapped.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerHint ?? Rotation.ToEuler(_localRotation);
        set
        {
            SetLocalRotation(Rotation.FromEuler(value));
            _localEulerHint = value;
            MarkStale();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (IsLaidOut && !Bits.Same(value, _localScale))
            {
                SceneObject.Host.NoteUiChange();
            }

            _localScale = value;
            MarkStale();
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion WorldRotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.WorldRotation) * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Parent is null ? LocalEulerAngles : Rotation.ToEuler(WorldRotation);
        set
        {
            if (Parent is null)
            {
                LocalEulerAngles = value;
            }
            else
            {
                WorldRotation = Rotation.FromEuler(value);
            }
        }
    }

    /// <summary>World scale as seen along the object's own axes (exact without skew).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, WorldRotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children in all, so children added during play (a piece landing, a row filling) allocate nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Host.Objects.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        NoteChildrenChanged(Parent);
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Matrix4x4.Invert(LocalToWorld, out var inverse) ? Vector3.Transform(world, inverse) : world - Position;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp) => WorldRotation = Rotation.LookRotation(worldTarget - Position, worldUp);

    /// <summary>Re-parents this transform. With <paramref name="keepWorld"/> the world placement stays where it was.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent!.SceneObject.Name}'.");
            }
        }

        var worldPosition = Position;
        var worldRotation = WorldRotation;
        var worldScale = LossyScale;
        var oldParent = Parent;
        NoteChildrenChanged(oldParent);
        NoteChildrenChanged(parent);

        oldParent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        SceneObject.Host.Objects.OnParentChanged(SceneObject, oldParent?.SceneObject);

        if (keepWorld)
        {
            LocalPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            var eulerHint = _localEulerHint;
            LocalRotation = parent is null ? worldRotation : Quaternion.Inverse(parent.WorldRotation) * worldRotation;
            if (parent is null && oldParent is null)
            {
                _localEulerHint = eulerHint;
            }

            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }
        else
        {
            MarkStale();
        }

        SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Depth-first search of the descendants (not this one) for a direct or nested child with this name; a "/" path walks levels.</summary>
    public Transform? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            var t = this;
            foreach (var part in nameOrPath.Split('/'))
            {
                Transform? next = null;
                foreach (var child in t._children)
                {
                    if (child.SceneObject.Name == part)
                    {
                        next = child;
                        break;
                    }
                }

                if (next is null)
                {
                    return null;
                }

                t = next;
            }

            return t;
        }

        foreach (var child in _children)
        {
            if (child.SceneObject.Name == nameOrPath)
            {
                return child;
            }
        }

        return null;
    }

    internal void DetachChildForDestroy(Transform child)
    {
        child.NoteChildrenChanged(this);
        _children.Remove(child);
    }

    internal void ClearParentForDestroy() => Parent = null;

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private void SetLocalRotation(Quaternion rotation)
    {
        if (IsLaidOut && !Bits.Same(rotation, _localRotation))
        {
            SceneObject.Host.NoteUiChange();
        }

        _localRotation = rotation;
    }

    /// <summary>This transform joins or leaves <paramref name="parent"/>'s children, or moves among them.</summary>
    private void NoteChildrenChanged(Transform? parent)
    {
        if (IsLaidOut || parent is { IsLaidOut: true })
        {
            SceneObject.Host.NoteUiChange();
        }
    }

    private void MarkStale()
    {
        if (_isMoveUnseen)
        {
            return;
        }

        _version++;
        _isWorldStale = true;
        _isMoveUnseen = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkStale();
        }
    }

    /// <summary>
    /// Someone now holds this version: the next move must reach it with a new one. Those above must then walk down
    /// to it again, so they lose the shortcut too (up to the first that has none, whose ancestors have none either).
    /// </summary>
    private void NoteVersionSeen()
    {
        for (var t = this; t is not null && t._isMoveUnseen; t = t.Parent)
        {
            t._isMoveUnseen = false;
        }
    }

    private void Refresh()
    {
        if (!_isWorldStale)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.WorldRotation * _localRotation);
        }

        _isWorldStale = false;
        _isMoveUnseen = false;
    }
}
