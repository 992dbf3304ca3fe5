using Weatherproof.Engine.Core;

namespace Weatherproof.Character;

/// <summary>One clothing model on the character, by its number within its weather type and slot.</summary>
public class Clothes
{
    public int id;

    /// <summary>The model; shown while worn, hidden when replaced.</summary>
    public SceneObject? obj;
}
