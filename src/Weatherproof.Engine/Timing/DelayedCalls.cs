using System.Collections.Concurrent;
using System.Reflection;

namespace Weatherproof.Engine.Timing;

/// <summary>
/// Calls of a behaviour's parameterless operation by name after a delay in scaled time. Only the owner's
/// destruction cancels a pending call; disabling or deactivating it does not, as with a timer set on a clock.
/// </summary>
public sealed class DelayedCalls
{
    private const double Slack = 1e-6;
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo> Operations = new();

    // One caller per type and operation that takes the behaviour as its argument, so scheduling a call binds nothing.
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Behaviour>> Callers = new();
    private readonly EngineHost _host;
    // Room for the calls of a busy level, so scheduling one in play grows nothing.
    private readonly List<Entry> _entries = new(64);

    internal DelayedCalls(EngineHost host) => _host = host;

    public int PendingCount => _entries.Count;

    public void Schedule(Behaviour owner, string operationName, float seconds)
    {
        var caller = CallerOf(owner.GetType(), operationName);
        _entries.Add(new Entry(owner, operationName, caller, seconds, _host.Clock.FrameCount));
    }

    /// <summary>
    /// Finds and binds the operation now (while a level is built) rather than at its first call, which would look it
    /// up by reflection in the middle of play. An unknown name is an error naming both.
    /// </summary>
    public static void Prepare(Type type, string operationName) => CallerOf(type, operationName);

    public void Cancel(Behaviour owner, string operationName)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_entries[i].Owner, owner) && _entries[i].Name == operationName)
            {
                _entries.RemoveAt(i);
            }
        }
    }

    public bool IsPending(Behaviour owner, string operationName)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (ReferenceEquals(_entries[i].Owner, owner) && _entries[i].Name == operationName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds the operation once per type and name; an unknown name is an error naming both.</summary>
    public static MethodInfo Resolve(Type type, string operationName) => Operations.GetOrAdd((type, operationName), static key =>
    {
        for (var t = key.Type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        throw new MissingMethodException($"{key.Type.Name} has no parameterless operation named '{key.Name}' to call later.");
    });

    private static Action<Behaviour> CallerOf(Type type, string operationName) => Callers.GetOrAdd((type, operationName), static key =>
    {
        var method = Resolve(key.Type, key.Name);
        var make = typeof(DelayedCalls).GetMethod(nameof(MakeCaller), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(method.DeclaringType!);
        return (Action<Behaviour>)make.Invoke(null, [method])!;
    });

    private static Action<Behaviour> MakeCaller<T>(MethodInfo method)
        where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return owner => call((T)owner);
    }

    internal void Advance(long frame, float scaledDelta)
    {
        var count = _entries.Count;
        var i = 0;
        while (i < count && i < _entries.Count)
        {
            var e = _entries[i];
            if (!e.Owner.IsAlive)
            {
                _entries.RemoveAt(i);
                count--;
                continue;
            }

            if (frame > e.StartFrame)
            {
                e.Elapsed += scaledDelta;
                _entries[i] = e;
            }

            if (frame > e.StartFrame && e.Elapsed + Slack >= e.Delay)
            {
                _entries.RemoveAt(i);
                count--;
                _host.Objects.Invoke(e.Caller, e.Owner, e.Name);
                continue;
            }

            i++;
        }
    }

    internal void DropOwnedBy(Behaviour owner)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_entries[i].Owner, owner))
            {
                _entries.RemoveAt(i);
            }
        }
    }

    private struct Entry
    {
        public Entry(Behaviour owner, string name, Action<Behaviour> caller, float delay, long startFrame)
        {
            Owner = owner;
            Name = name;
            Caller = caller;
            Delay = delay;
            StartFrame = startFrame;
            Elapsed = 0;
        }

        public Behaviour Owner { get; }

        public string Name { get; }

        public Action<Behaviour> Caller { get; }

        public float Delay { get; }

        public long StartFrame { get; }

        public double Elapsed { get; set; }
    }
}
