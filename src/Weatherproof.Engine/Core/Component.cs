namespace Weatherproof.Engine.Core;

/// <summary>Base of everything attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _isDestroyed;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public EngineHost Host => SceneObject.Host;

    /// <summary>False once this component or its object has been destroyed. Singletons test this, never just a null check.</summary>
    public bool IsAlive => !IsDestroyed && _sceneObject is { IsAlive: true };

    public string Name => SceneObject.Name;

    internal SceneObject? SceneObjectOrNull => _sceneObject;

    internal bool IsDestroyed
    {
        get => _isDestroyed;
        set
        {
            if (value != _isDestroyed && _sceneObject is { } owner)
            {
                if (this is UI.Canvas)
                {
                    owner.Host.NoteUiChange();
                }
                else
                {
                    owner.NoteUiChange();
                }
            }

            _isDestroyed = value;
        }
    }

    internal bool IsCreated { get; set; }

    /// <summary>Creation order across the host; hooks run in this order.</summary>
    internal long Sequence { get; set; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Asks for an object's destruction at the end of this frame.</summary>
    public void Destroy(SceneObject target) => target.Host.Destroy(target);

    /// <summary>Asks for a component's destruction at the end of this frame.</summary>
    public void Destroy(Component target) => target.Host.Destroy(target);

    internal void Bind(SceneObject owner) => _sceneObject = owner;

    /// <summary>For a setting the UI's layout reads: when this object was laid out, the UI lays out afresh when it next asks.</summary>
    private protected void NoteUiChange() => _sceneObject?.NoteUiChange();

    /// <summary>Stores a setting the UI's layout reads, and tells the UI when it differs from the one it replaces.</summary>
    private protected void SetForLayout<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            NoteUiChange();
        }

        field = value;
    }

    /// <summary>As the other, telling apart floats that differ in any bit (0 and -0).</summary>
    private protected void SetForLayout(ref float field, float value)
    {
        if (!Bits.Same(field, value))
        {
            NoteUiChange();
        }

        field = value;
    }
}
