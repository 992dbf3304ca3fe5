namespace Weatherproof.Engine.Animation;

/// <summary>
/// Clips placed along one float parameter: the pose blends the two clips either side of the parameter's value
/// (the end clips hold beyond the ends). All its clips share one normalised time, so a run and a hot run keep
/// their steps together; a cycle lasts the weighted mean of the two clips' durations.
/// </summary>
public sealed class BlendTree1D
{
    private readonly List<(float Threshold, AnimationClip Clip)> _entries = new();

    public BlendTree1D(string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Parameter = parameter;
    }

    /// <summary>The float parameter that places the blend.</summary>
    public string Parameter { get; }

    public int Count => _entries.Count;

    public AnimationClip ClipAt(int index) => _entries[index].Clip;

    public float ThresholdAt(int index) => _entries[index].Threshold;

    /// <summary>Adds a clip at a parameter value, keeping thresholds in order.</summary>
    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(threshold))
        {
            throw new ArgumentOutOfRangeException(nameof(threshold), threshold, $"Blend on '{Parameter}': clip '{clip.Name}' needs a finite threshold.");
        }

        var index = _entries.Count;
        while (index > 0 && _entries[index - 1].Threshold > threshold)
        {
            index--;
        }

        _entries.Insert(index, (threshold, clip));
        return this;
    }

    /// <summary>The two clips around <paramref name="value"/> and the weight of the upper one (0–1).</summary>
    internal void Weigh(float value, out int lower, out int upper, out float upperWeight)
    {
        var last = _entries.Count - 1;
        if (last <= 0 || !(value > _entries[0].Threshold))
        {
            lower = upper = 0;
            upperWeight = 0f;
            return;
        }

        if (value >= _entries[last].Threshold)
        {
            lower = upper = last;
            upperWeight = 0f;
            return;
        }

        var i = 0;
        while (_entries[i + 1].Threshold < value)
        {
            i++;
        }

        lower = i;
        upper = i + 1;
        var span = _entries[upper].Threshold - _entries[lower].Threshold;
        upperWeight = span > 0f ? (value - _entries[lower].Threshold) / span : 1f;
    }
}
