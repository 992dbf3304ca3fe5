using System.Numerics;

namespace Weatherproof.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Center"/> along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// <see cref="Height"/> is the whole length, caps included; a height below twice the radius leaves a sphere.
/// The scale along the axis stretches the height, the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set => SetShapeLength(ref _height, value, nameof(Height));
    }

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                var owner = SceneObjectOrNull?.Name ?? "(unattached)";
                throw new ArgumentOutOfRangeException(nameof(Direction), value, $"CapsuleCollider on '{owner}': Direction must be 0 (X), 1 (Y) or 2 (Z).");
            }

            SetShapeValue(ref _direction, value);
        }
    }

    private protected override WorldShape BuildWorldShape(Transform transform)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        var (localAxis, axisScale, radiusScale) = _direction switch
        {
            0 => (Vector3.UnitX, scale.X, MathF.Max(scale.Y, scale.Z)),
            2 => (Vector3.UnitZ, scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z)),
        };

        var radius = _radius * radiusScale;
        var halfSegment = MathF.Max(0f, (_height * axisScale * 0.5f) - radius);
        var center = transform.TransformPoint(_center);
        var axis = Vector3.Transform(localAxis, transform.WorldRotation) * halfSegment;
        return WorldShape.Capsule(center - axis, center + axis, radius);
    }
}
