namespace Weatherproof.Engine.Timing;

/// <summary>
/// Bodies of one reusable routine, made ahead (while a level is built) so starting the routine during play makes
/// nothing. Each <see cref="Take"/> hands out a body that is not running; only when every body is busy (more runs
/// overlap than were made ahead) is another made, and kept for later.
/// </summary>
public sealed class RoutinePool<T>
    where T : RoutineBody, new()
{
    private readonly List<T> _bodies;

    public RoutinePool(int prepared = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(prepared);
        _bodies = new List<T>(Math.Max(prepared, 1));
        for (var i = 0; i < prepared; i++)
        {
            _bodies.Add(new T());
        }
    }

    /// <summary>Bodies made so far.</summary>
    public int Count => _bodies.Count;

    /// <summary>A body that is not running, marked busy; set its inputs and start it at once.</summary>
    public T Take()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!body.IsBusy)
            {
                body.IsBusy = true;
                return body;
            }
        }

        var made = new T { IsBusy = true };
        _bodies.Add(made);
        return made;
    }
}
