namespace Weatherproof.Services;

/// <summary>
/// Runs the work of the local SDK stand-ins (a load finishing, an event arriving) after a delay and away from the
/// main thread, the way the real services answer.
/// </summary>
public interface IServiceScheduler
{
    /// <summary>
    /// Runs <paramref name="work"/> once, after <paramref name="delaySeconds"/> of real (unscaled) time; work due at
    /// the same moment runs in the order it was scheduled. Safe to call from any thread, also from scheduled work.
    /// </summary>
    void Schedule(double delaySeconds, Action work);
}
