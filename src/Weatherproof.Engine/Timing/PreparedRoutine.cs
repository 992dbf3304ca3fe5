namespace Weatherproof.Engine.Timing;

/// <summary>
/// A routine written as an iterator method, made ahead of the moment it starts together with its handle, so that
/// starting it during play allocates nothing. Calling an iterator method runs none of its code, so making it early
/// changes nothing about what it does; it runs once.
/// </summary>
public sealed class PreparedRoutine : RoutineBody
{
    private readonly IEnumerator<Wait> _body;
    private bool _hasStarted;

    public PreparedRoutine(IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        _body = body;
    }

    public override bool MoveNext() => _body.MoveNext() && Yield(_body.Current);

    /// <exception cref="InvalidOperationException">It has run already: an iterator cannot go back to its start.</exception>
    protected override void Restart()
    {
        if (_hasStarted)
        {
            throw new InvalidOperationException("A prepared routine runs once; prepare another for the next run.");
        }

        _hasStarted = true;
    }
}
