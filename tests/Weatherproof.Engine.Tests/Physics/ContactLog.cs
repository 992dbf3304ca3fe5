using Weatherproof.Engine.Core;
using Weatherproof.Engine.Physics;

namespace Weatherproof.Engine.Tests.Physics;

/// <summary>Records every trigger entry its object hears, with the physics step it came in.</summary>
internal sealed class ContactLog : Behaviour
{
    public List<(Collider Other, long Step)> Entries { get; } = new();

    /// <summary>Runs after recording, inside the contact callback.</summary>
    public Action<Collider>? OnEntry { get; set; }

    public int Count => Entries.Count;

    public int CountWith(SceneObject other)
    {
        var n = 0;
        foreach (var (c, _) in Entries)
        {
            if (ReferenceEquals(c.SceneObject, other))
            {
                n++;
            }
        }

        return n;
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        Entries.Add((other, Host.Clock.PhysicsStepCount));
        OnEntry?.Invoke(other);
    }
}
