using System.Numerics;

namespace Weatherproof.Engine.Tweening;

/// <summary>Tweens of anything reachable through a getter and a setter, and plain timed callbacks.</summary>
public static class Tweens
{
    /// <summary>Tweens a float from the getter's value at the start to <paramref name="end"/>, writing through the setter.</summary>
    public static Tween To(EngineHost host, Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var system = host.GetSystem<TweenSystem>();
        return system.Add(Tween.ForFloat(system, getter, setter, end, duration));
    }

    public static Tween To(EngineHost host, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var system = host.GetSystem<TweenSystem>();
        return system.Add(Tween.ForVector(system, getter, setter, end, duration));
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (scaled unless made unscaled); kill it to cancel.</summary>
    public static Tween Delay(EngineHost host, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var system = host.GetSystem<TweenSystem>();
        return system.Add(Tween.ForDelay(system, seconds)).OnComplete(action);
    }
}
