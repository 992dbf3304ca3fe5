namespace Weatherproof.Engine.Physics;

/// <summary>Ordered so the overlap tests can put the simpler shape first.</summary>
internal enum ShapeKind
{
    Sphere = 0,
    Capsule = 1,
    Box = 2,
}
