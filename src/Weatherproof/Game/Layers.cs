using Weatherproof.Engine.Physics;

namespace Weatherproof.Game;

/// <summary>The physics layers the game's queries tell apart.</summary>
public static class Layers
{
    /// <summary>Everything the game does not single out.</summary>
    public const int Default = 0;

    /// <summary>The running character's body, the only thing pickups and gates look for.</summary>
    public const int Character = 8;

    /// <summary>The mask holding only <see cref="Character"/>.</summary>
    public static readonly int CharacterMask = LayerMask.For(Character);
}
