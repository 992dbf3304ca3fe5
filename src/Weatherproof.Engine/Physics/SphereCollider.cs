using System.Numerics;

namespace Weatherproof.Engine.Physics;

/// <summary>A sphere around <see cref="Center"/> (local space); a non-uniform scale grows it by its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set => SetShapeValue(ref _center, value);
    }

    public float Radius
    {
        get => _radius;
        set => SetShapeLength(ref _radius, value, nameof(Radius));
    }

    private protected override WorldShape BuildWorldShape(Transform transform)
    {
        var scale = transform.LossyScale;
        var largest = MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        return WorldShape.Sphere(transform.TransformPoint(_center), _radius * largest);
    }
}
