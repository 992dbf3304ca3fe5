using System.Collections;

namespace Weatherproof.Engine.Timing;

/// <summary>
/// A frame-stepped routine written as a class rather than an iterator method, so that one object runs it again and
/// again: an iterator method makes a new object every time it is called, which a routine started during play (a
/// footprint's count-down, a fade on every area entry) must not. Start it like any routine; take bodies from a
/// <see cref="RoutinePool{T}"/>, which hands out only bodies that are not running.
/// </summary>
/// <remarks>
/// The scheduler calls <see cref="Restart"/> as the routine starts and then <see cref="MoveNext"/> exactly as it
/// would an iterator's: up to the first wait at once, and after that at the point of the frame the wait names. A body
/// keeps one handle for all its runs, so a handle kept from an earlier run stands for the body's current one.
/// </remarks>
public abstract class RoutineBody : IEnumerator<Wait>
{
    protected RoutineBody() => Handle = new RoutineHandle(null, this) { IsRunning = false };

    /// <summary>Taken from its pool, running, or ended but not yet cleared away by the scheduler (at the end of its frame).</summary>
    public bool IsBusy { get; internal set; }

    public Wait Current { get; private set; }

    object IEnumerator.Current => Current;

    /// <summary>Made with the body, so its first run allocates nothing either.</summary>
    internal RoutineHandle Handle { get; }

    /// <summary>Runs the routine up to its next wait (set with <see cref="Yield"/>); false when it has ended.</summary>
    public abstract bool MoveNext();

    /// <summary>Puts the routine back at its beginning; called as it starts, after its inputs were set.</summary>
    protected abstract void Restart();

    void IEnumerator.Reset() => Restart();

    /// <summary>The scheduler's way in to <see cref="Restart"/>.</summary>
    internal void Begin() => Restart();

    void IDisposable.Dispose()
    {
    }

    /// <summary>Waits for <paramref name="wait"/>; return the result from <see cref="MoveNext"/>.</summary>
    protected bool Yield(Wait wait)
    {
        Current = wait;
        return true;
    }
}
