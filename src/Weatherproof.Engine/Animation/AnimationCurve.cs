namespace Weatherproof.Engine.Animation;

/// <summary>
/// A curve of keys sorted by time. Between two keys the value is the cubic Hermite spline through both with
/// their tangents (scaled by the time between the keys); outside the keys the wrap modes decide.
/// Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys);
    }

    /// <summary>Behaviour before the first key.</summary>
    public WrapMode PreWrapMode { get; set; }

    /// <summary>Behaviour after the last key.</summary>
    public WrapMode PostWrapMode { get; set; }

    public int KeyCount => _keys.Length;

    /// <summary>Time of the last key (0 without keys).</summary>
    public float Length => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public Keyframe this[int index] => _keys[index];

    /// <summary>The keys in time order (a copy).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }

        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A smooth step from (t0, v0) to (t1, v1): flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
        {
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        }

        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key, keeping time order (after any key at the same time); returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || float.IsNaN(key.Value))
        {
            throw new ArgumentException($"A curve key (time {key.Time}, value {key.Value}) needs a finite time and a number for its value.", nameof(key));
        }

        var index = _keys.Length;
        while (index > 0 && _keys[index - 1].Time > key.Time)
        {
            index--;
        }

        var keys = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, keys, index);
        keys[index] = key;
        Array.Copy(_keys, index, keys, index + 1, _keys.Length - index);
        _keys = keys;
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        var keys = new List<Keyframe>(_keys);
        keys.RemoveAt(index);
        _keys = keys.ToArray();
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 without keys, the key's value with one key.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        var first = keys[0];
        var last = keys[^1];
        if (keys.Length == 1 || float.IsNaN(time))
        {
            return first.Value;
        }

        var span = last.Time - first.Time;
        if (time < first.Time)
        {
            if (!TryWrap(PreWrapMode, first.Time, span, ref time))
            {
                return first.Value;
            }
        }
        else if (time > last.Time)
        {
            if (!TryWrap(PostWrapMode, first.Time, span, ref time))
            {
                return last.Value;
            }
        }

        // The last key whose time is at or before the time asked for.
        var lo = 0;
        var hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return Interpolate(keys[lo], keys[hi], time);
    }

    private static float Interpolate(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (time <= a.Time || dt <= 0f)
        {
            return time >= b.Time ? b.Value : a.Value;
        }

        if (time >= b.Time)
        {
            return b.Value;
        }

        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        var s = (time - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }

    /// <summary>Maps a time outside the keys into them for the repeating modes; false for the holding ones.</summary>
    private static bool TryWrap(WrapMode mode, float start, float span, ref float time)
    {
        if (span <= 0f || float.IsInfinity(time))
        {
            return false;
        }

        double offset = time - start;
        switch (mode)
        {
            case WrapMode.Loop:
                time = start + (float)PositiveModulo(offset, span);
                return true;
            case WrapMode.PingPong:
                var phase = PositiveModulo(offset, 2.0 * span);
                time = start + (float)(phase > span ? (2.0 * span) - phase : phase);
                return true;
            default:
                return false;
        }
    }

    private static double PositiveModulo(double x, double m)
    {
        var r = x - (m * Math.Floor(x / m));
        return r >= m ? 0.0 : r;
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var copy = (Keyframe[])keys.Clone();
        for (var i = 0; i < copy.Length; i++)
        {
            if (!float.IsFinite(copy[i].Time) || float.IsNaN(copy[i].Value))
            {
                throw new ArgumentException($"Curve key {i} (time {copy[i].Time}, value {copy[i].Value}) needs a finite time and a number for its value.", nameof(keys));
            }
        }

        // Stable, so keys at the same time keep their given order (a jump in value).
        var order = new int[copy.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (x, y) =>
        {
            var byTime = copy[x].Time.CompareTo(copy[y].Time);
            return byTime != 0 ? byTime : x.CompareTo(y);
        });
        var sorted = new Keyframe[copy.Length];
        for (var i = 0; i < order.Length; i++)
        {
            sorted[i] = copy[order[i]];
        }

        return sorted;
    }
}
