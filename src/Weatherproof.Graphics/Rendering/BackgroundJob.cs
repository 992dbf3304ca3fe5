using System.Runtime.ExceptionServices;

namespace Weatherproof.Graphics.Rendering;

/// <summary>
/// Work a frame hands to a thread of its own and collects later in the same frame, one piece at a time: <see cref="Start"/>
/// lets it run while the caller goes on, <see cref="Wait"/> returns once it is done (rethrowing what it threw). The
/// thread is made once and waits between frames, so a frame allocates nothing. Should that thread not have taken the
/// work by the time it is waited for (a busy machine that did not give it a processor), the waiting thread does it
/// itself rather than wait for the other to be scheduled. With one processor the work runs at <see cref="Start"/>,
/// on the caller's thread. Pass delegates made once: a lambda made at each start would allocate.
/// </summary>
public sealed class BackgroundJob : IDisposable
{
    private Action _work = static () => { };
    private readonly Thread? _thread;
    private const int Idle = 0;
    private const int Pending = 1;
    private const int Taken = 2;

    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private ExceptionDispatchInfo? _error;
    private int _state;
    private bool _isRunning;
    private volatile bool _isStopping;

    /// <param name="name">The thread's name, as a profiler or debugger shows it.</param>
    /// <param name="isInline">Runs the work on the caller's thread instead (by default when there is one processor).</param>
    public BackgroundJob(string name, bool? isInline = null)
    {
        if (isInline ?? Environment.ProcessorCount < 2)
        {
            return;
        }

        _thread = new Thread(Loop) { Name = name, IsBackground = true };
        _thread.Start();
    }

    /// <summary>True when the work runs on a thread of its own.</summary>
    public bool IsOnOwnThread => _thread is not null;

    /// <summary>Starts <paramref name="work"/>; a run not yet waited for is waited for first.</summary>
    /// <exception cref="ObjectDisposedException">After <see cref="Dispose"/>.</exception>
    public void Start(Action work)
    {
        ObjectDisposedException.ThrowIf(_isStopping, this);
        if (_isRunning)
        {
            Wait();
        }

        _work = work;
        _isRunning = true;
        if (_thread is null)
        {
            Run();
        }
        else
        {
            Volatile.Write(ref _state, Pending);
            _go.Release();
        }
    }

    /// <summary>Returns once the started work is done (at once when none was started); rethrows what it threw.</summary>
    public void Wait()
    {
        if (!_isRunning)
        {
            return;
        }

        if (_thread is not null)
        {
            if (Interlocked.CompareExchange(ref _state, Idle, Pending) == Pending)
            {
                Run();
            }
            else
            {
                _done.Wait();
                Volatile.Write(ref _state, Idle);
            }
        }

        _isRunning = false;
        if (_error is { } error)
        {
            _error = null;
            error.Throw();
        }
    }

    public void Dispose()
    {
        if (_isStopping)
        {
            return;
        }

        if (_isRunning)
        {
            try
            {
                Wait();
            }
            catch (Exception)
            {
                // Disposing is no place to hand back what a run threw.
            }
        }

        _isStopping = true;
        if (_thread is not null)
        {
            _go.Release();
            _thread.Join();
        }

        _go.Dispose();
        _done.Dispose();
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            if (_isStopping)
            {
                return;
            }

            // The waiting thread may have done it already, and this wake-up belongs to a run long gone.
            if (Interlocked.CompareExchange(ref _state, Taken, Pending) == Pending)
            {
                Run();
                _done.Release();
            }
        }
    }

    private void Run()
    {
        try
        {
            _work();
        }
        catch (Exception error)
        {
            _error = ExceptionDispatchInfo.Capture(error);
        }
    }
}
