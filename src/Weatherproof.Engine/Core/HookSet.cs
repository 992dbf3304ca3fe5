/*
 * Finds by reflection which of five Behaviour hooks a type overrides and packs the answer into
 * flags, kept per type so the lookup is not repeated for each instance.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Weatherproof.Engine.Core;

/// <summary>Which lifecycle hooks a behaviour type overrides; the host only schedules those.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    /// <summary>
    /// Each flag is its own bit, so overriding OnFrame and OnQuit gives 2 | 16 = 18.
    /// </summary>
    PhysicsStep = 1,
    Frame = 2,
    LateFrame = 4,
    TriggerEntered = 8,
    Quit = 16,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        var set = HookSet.None;
        if (Overrides(type, nameof(Behaviour.OnPhysicsStep)))
        {
            set |= HookSet.PhysicsStep;
        }

        if (Overrides(type, nameof(Behaviour.OnFrame)))
        {
            set |= HookSet.Frame;
        }

        if (Overrides(type, nameof(Behaviour.OnLateFrame)))
        {
            set |= HookSet.LateFrame;
        }

        if (Overrides(type, nameof(Behaviour.OnTriggerEntered)))
        {
            set |= HookSet.TriggerEntered;
        }

        if (Overrides(type, nameof(Behaviour.OnQuit)))
        {
            set |= HookSet.Quit;
        }

        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because the hooks are protected internal.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The base definition rules out a method that merely hides the hook with new; the
        // declaring type rules out the inherited empty body, while an override in an intermediate
        // base class still counts.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
