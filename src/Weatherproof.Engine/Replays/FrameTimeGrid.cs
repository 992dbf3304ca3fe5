namespace Weatherproof.Engine.Replays;

/// <summary>
/// Frame times as a recording keeps them: whole units of 1/9600 s (about 0.1 ms). The recorder rounds each measured
/// frame time to the grid before the clock sees it, so the run that is recorded and every replay of it count the very
/// same seconds. The grid holds the usual fixed steps exactly (1/60, 1/50, 1/30, 1/120, 1/240 s), so a headless run at
/// its fixed frame time plays the same with a recorder as without one.
/// </summary>
public static class FrameTimeGrid
{
    public const int UnitsPerSecond = 9600;

    /// <summary>The nearest whole number of units; a time that is not a finite positive number is 0.</summary>
    public static int ToUnits(double seconds) =>
        double.IsFinite(seconds) && seconds > 0 ? (int)Math.Min(Math.Round(seconds * UnitsPerSecond), int.MaxValue) : 0;

    /// <summary>The seconds of <paramref name="units"/>: the double nearest to the exact fraction, so 160 units is exactly 1.0 / 60.</summary>
    public static double ToSeconds(int units) => units / (double)UnitsPerSecond;
}
