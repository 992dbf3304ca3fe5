namespace Weatherproof.Engine.Timing;

/// <summary>
/// Turns scaled frame time into a whole number of fixed steps, carrying the remainder to the next frame.
/// Pure, so tests drive it without a stopwatch.
/// </summary>
public sealed class FixedStepper
{
    // Frame times are floats; without a little slack 60 fps would drift a step late every few seconds.
    private const double Slack = 1e-7;
    private double _accumulated;

    public FixedStepper(double stepSeconds, int maxStepsPerFrame = 8)
    {
        if (stepSeconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(stepSeconds), "The step must be positive.");
        }

        StepSeconds = stepSeconds;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public double StepSeconds { get; }

    public int MaxStepsPerFrame { get; }

    public double Accumulated => _accumulated;

    /// <summary>Adds elapsed scaled seconds and returns how many steps are due now; a backlog beyond the maximum is dropped.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (elapsedSeconds > 0)
        {
            _accumulated += elapsedSeconds;
        }

        var steps = 0;
        while (_accumulated + Slack >= StepSeconds && steps < MaxStepsPerFrame)
        {
            _accumulated -= StepSeconds;
            steps++;
        }

        if (steps == MaxStepsPerFrame && _accumulated >= StepSeconds)
        {
            _accumulated = 0;
        }

        if (_accumulated < 0)
        {
            _accumulated = 0;
        }

        return steps;
    }

    public void Reset() => _accumulated = 0;
}
