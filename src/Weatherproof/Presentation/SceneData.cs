using Weatherproof.Engine.Core;

namespace Weatherproof.Presentation;

/// <summary>Reads references that the scene data must set, so a missing one names its component, object and field.</summary>
internal static class SceneData
{
    internal static T Require<T>(T? value, Component owner, string field)
        where T : class =>
        value ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.SceneObject.Name}': {field} is not set in the scene data.");
}
