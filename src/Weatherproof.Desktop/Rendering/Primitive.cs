namespace Weatherproof.Desktop.Rendering;

/// <summary>
/// The built-in meshes, at the usual unit sizes: box 1 × 1 × 1, sphere 1 across, cylinder and capsule
/// 1 across and 2 tall, plane 10 × 10 facing up, quad 1 × 1 facing the camera's default view (world −Z).
/// </summary>
public enum Primitive
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
