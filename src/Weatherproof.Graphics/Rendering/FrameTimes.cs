namespace Weatherproof.Graphics.Rendering;

/// <summary>Collects frame durations into a buffer sized up front, so measuring allocates nothing per frame.</summary>
public sealed class FrameTimes
{
    private readonly double[] _milliseconds;
    private readonly double[] _sorted;

    public FrameTimes(int capacity)
    {
        _milliseconds = new double[capacity];
        _sorted = new double[capacity];
    }

    public int Count { get; private set; }

    public void Add(double milliseconds)
    {
        if (Count < _milliseconds.Length)
        {
            _milliseconds[Count++] = milliseconds;
        }
    }

    /// <summary>The given percentile (0..100) of the recorded frames after skipping the first <paramref name="warmUp"/>.</summary>
    public double Percentile(double percent, int warmUp = 0)
    {
        var start = Math.Min(warmUp, Count);
        var length = Count - start;
        if (length == 0)
        {
            return double.NaN;
        }

        Array.Copy(_milliseconds, start, _sorted, 0, length);
        Array.Sort(_sorted, 0, length);
        var rank = (int)Math.Ceiling(percent / 100.0 * length) - 1;
        return _sorted[Math.Clamp(rank, 0, length - 1)];
    }
}
