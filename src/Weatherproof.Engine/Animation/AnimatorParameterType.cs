namespace Weatherproof.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Bool,

    /// <summary>A bool that stays set until a transition that tests it fires (which clears it) or it is reset.</summary>
    Trigger,
}
