namespace Weatherproof.Engine.Animation;

/// <summary>An animation: a duration, whether it loops, a function of time that poses the bones, and its events.</summary>
public sealed class AnimationClip
{
    private readonly ClipEvent[] _events;

    public AnimationClip(string name, float duration, bool loop, PoseFunction? pose = null, params ClipEvent[] events)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(events);
        if (!(duration > 0f) || float.IsPositiveInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Clip '{name}' needs a finite duration above 0 seconds.");
        }

        foreach (var e in events)
        {
            if (!(e.NormalizedTime >= 0f && e.NormalizedTime <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(events), e.NormalizedTime, $"Clip '{name}': event '{e.OperationName}' lies at {e.NormalizedTime}, outside the clip (0 to 1).");
            }

            if (string.IsNullOrEmpty(e.OperationName))
            {
                throw new ArgumentException($"Clip '{name}': an event at {e.NormalizedTime} names no operation.", nameof(events));
            }
        }

        Name = name;
        Duration = duration;
        Loop = loop;
        Pose = pose;
        _events = (ClipEvent[])events.Clone();

        // Stable order by time, so events at one instant fire in the order given.
        var order = Enumerable.Range(0, _events.Length).ToArray();
        Array.Sort(order, (x, y) =>
        {
            var byTime = events[x].NormalizedTime.CompareTo(events[y].NormalizedTime);
            return byTime != 0 ? byTime : x.CompareTo(y);
        });
        for (var i = 0; i < order.Length; i++)
        {
            _events[i] = events[order[i]];
        }
    }

    public string Name { get; }

    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    public PoseFunction? Pose { get; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    internal ClipEvent[] EventArray => _events;

    /// <summary>Writes this clip's pose at <paramref name="normalizedTime"/> over whatever <paramref name="pose"/> holds.</summary>
    public void Sample(Pose pose, float normalizedTime) => Pose?.Invoke(pose, normalizedTime);

    public override string ToString() => Name;
}
