using System.Numerics;

namespace Weatherproof.Engine.Rendering;

/// <summary>
/// The six planes bounding what a camera sees, in world space, for telling whether a box or a sphere can show at
/// all: a renderer wholly outside is not worth transforming, batching or sending to the GPU. The planes come from a
/// row-vector view-projection matrix with OpenGL's depth range (<see cref="Camera.ViewProjectionMatrix"/>); each
/// keeps the inside on its positive side.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    private ViewFrustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
        _near = near;
        _far = far;
    }

    /// <summary>The frustum of <paramref name="viewProjection"/> (clip = world × it, −w ≤ x, y, z ≤ w inside).</summary>
    public static ViewFrustum Of(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum(w + x, w - x, w + y, w - y, w + z, w - z);
    }

    /// <summary>The frustum of <paramref name="camera"/> as it stands.</summary>
    public static ViewFrustum Of(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Of(camera.ViewProjectionMatrix);
    }

    /// <summary>Whether any of the axis-aligned box at <paramref name="centre"/> with half sizes <paramref name="extents"/> may be seen.</summary>
    public bool MayShow(Vector3 centre, Vector3 extents) =>
        IsInsideOf(_left, centre, extents) && IsInsideOf(_right, centre, extents)
        && IsInsideOf(_bottom, centre, extents) && IsInsideOf(_top, centre, extents)
        && IsInsideOf(_near, centre, extents) && IsInsideOf(_far, centre, extents);

    /// <summary>Whether any of the sphere at <paramref name="centre"/> may be seen.</summary>
    public bool MayShow(Vector3 centre, float radius) => MayShow(centre, new Vector3(radius));

    /// <summary>Not wholly on the outer side of the plane: the box's corner furthest along the plane's normal is not behind it.</summary>
    private static bool IsInsideOf(Vector4 plane, Vector3 centre, Vector3 extents)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        var distance = Vector3.Dot(normal, centre) + plane.W;
        var reach = Vector3.Dot(Vector3.Abs(normal), extents);
        return distance + reach >= 0f;
    }
}
