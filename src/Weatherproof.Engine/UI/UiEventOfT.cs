/*
 * Keeps listeners in an array that is replaced, not edited, on each add or remove. Both invoke
 * methods loop over the array they picked up at the start, so changes made by a listener wait for
 * the next call. Invoke lets an exception end the loop; InvokeFor can log it and go on.
 */
namespace Weatherproof.Engine.UI;

/// <summary>Listeners of a control's value (a slider's value, a toggle's state); see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        // Searching from the end drops just the newest duplicate: [A, B, A] becomes [A, B].
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0)
        {
            return;
        }

        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i](value);
        }
    }

    internal void InvokeFor(Component owner, string what, T value)
    {
        var listeners = _listeners;
        // With no scene object the host is null, the filter below fails and the exception reaches
        // the caller.
        var host = owner.SceneObjectOrNull?.Host;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception ex) when (host is { CatchHookExceptions: true })
            {
                host.Log.Error($"{owner.GetType().Name}.{what} listener on '{owner.SceneObject.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
