namespace Weatherproof.Engine.Animation;

/// <summary>Kinds of content mistakes an animator reports once each.</summary>
internal enum AnimatorNotice
{
    UnknownParameter,
    WrongParameterType,
    UnknownState,
    UnknownBone,
    UnknownOperation,
    NoController,
    TransitionNeverFires,
}
