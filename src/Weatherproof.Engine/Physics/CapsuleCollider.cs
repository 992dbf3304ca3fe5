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
        set
        {
            _center = value;
            MarkShapeStale();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            RequireNonNegative(value, nameof(Radius));
            _radius = value;
            MarkShapeStale();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            RequireNonNegative(value, nameof(Height));
            _height = value;
            MarkShapeStale();
        }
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

            _direction = value;
            MarkShapeStale();
        }
    }

    private protected override WorldShape BuildWorldShape(Transform transform)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        Vector3 localAxis;
        float axisScale;
        float radiusScale;
        switch (_direction)
        {
            case 0:
                localAxis = Vector3.UnitX;
                axisScale = scale.X;
                radiusScale = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                localAxis = Vector3.UnitZ;
                axisScale = scale.Z;
                radiusScale = MathF.Max(scale.X, scale.Y);
                break;
            default:
                localAxis = Vector3.UnitY;
                axisScale = scale.Y;
                radiusScale = MathF.Max(scale.X, scale.Z);
                break;
        }

        var radius = _radius * radiusScale;
        var halfSegment = MathF.Max(0f, (_height * axisScale * 0.5f) - radius);
        var center = transform.TransformPoint(_center);
        var axis = Vector3.Transform(localAxis, transform.WorldRotation) * halfSegment;
        return WorldShape.Capsule(center - axis, center + axis, radius);
    }
}
