namespace Weatherproof.Engine.Core;

/// <summary>A named node of the scene: a transform, a set of components, a tag, a layer and an active flag.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(EngineHost host, string name, long sequence)
    {
        Host = host;
        Name = name;
        Sequence = sequence;
        Transform = new Transform(this);
    }

    public EngineHost Host { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0–31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get => _activeInHierarchy;
        private set
        {
            if (value != _activeInHierarchy)
            {
                NoteUiChange();
            }

            _activeInHierarchy = value;
        }
    }

    /// <summary>False once the object has been destroyed (at the end of the frame in which it was asked for).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True from the moment destruction is requested until it takes effect.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Name of the scene the object belongs to ("" for objects kept across loads).</summary>
    public string SceneName { get; internal set; } = string.Empty;

    internal long Sequence { get; }

    /// <summary>Set while the object is being built by a scene or template builder; its components wake when the build ends.</summary>
    internal bool IsUnderConstruction { get; set; }

    internal List<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component and lets the caller set its fields before it wakes (as scene data would).</summary>
    public T AddComponent<T>(Action<T> configure)
        where T : Component, new()
    {
        var component = new T();
        var wasUnderConstruction = IsUnderConstruction;
        IsUnderConstruction = true;
        try
        {
            Attach(component);
            configure(component);
        }
        finally
        {
            IsUnderConstruction = wasUnderConstruction;
        }

        if (!IsUnderConstruction)
        {
            Host.Objects.WakeComponents(this);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>First match on this object or its descendants, depth first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Name;

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy) && IsAlive;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            Host.Objects.OnActiveInHierarchyChanged(this);
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Tells the UI when this object is one it laid out.</summary>
    internal void NoteUiChange()
    {
        if (Transform.IsLaidOut)
        {
            Host.NoteUiChange();
        }
    }

    internal void MarkDead()
    {
        IsAlive = false;
        ActiveInHierarchy = false;
    }

    private void Attach(Component component)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }

        component.Bind(this);
        if (component is UI.Canvas)
        {
            // A canvas anywhere above a laid-out one makes that one part of it.
            Host.NoteUiChange();
        }
        else
        {
            NoteUiChange();
        }

        _components.Add(component);
        Host.Objects.OnComponentAdded(component);
    }
}
