namespace Weatherproof.Engine.UI;

/// <summary>
/// Listeners of a control (a button's click). Invoking costs nothing in allocations; a listener may add or remove
/// listeners while the event runs, which takes effect from the next invocation.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last registration of <paramref name="listener"/>; nothing if it is not registered.</summary>
    public void RemoveListener(Action listener)
    {
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0)
        {
            return;
        }

        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener in registration order; an exception stops the rest and propagates.</summary>
    public void Invoke()
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i]();
        }
    }

    /// <summary>As the engine calls it: with the host catching hook exceptions, a failing listener is logged and the rest still run.</summary>
    internal void InvokeFor(Component owner, string what)
    {
        var listeners = _listeners;
        var host = owner.Host;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception ex) when (host.CatchHookExceptions)
            {
                host.Log.Error($"{owner.GetType().Name}.{what} listener on '{owner.SceneObject.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
