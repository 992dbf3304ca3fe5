using System.Collections.Concurrent;
using System.Reflection;

namespace Weatherproof.Engine.Animation;

/// <summary>Finds a behaviour type's parameterless operation by name, once per type and name.</summary>
internal static class OperationLookup
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> Cache = new();

    /// <summary>The operation, or null when the type (below the engine's own base classes) has none by that name.</summary>
    public static MethodInfo? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(key.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        return null;
    });
}
