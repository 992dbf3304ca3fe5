using System.Numerics;

namespace Weatherproof.Engine.Rendering;

/// <summary>
/// A perspective camera at its transform, looking along its forward direction (+Z) with +Y up, in the
/// left-handed world. Its scale is ignored. The aspect ratio is the viewport's (<see cref="RenderWorld.ViewportAspect"/>),
/// which the platform sets; portrait 1080 × 1920 until it does.
/// </summary>
/// <remarks>
/// Viewport coordinates run from (0, 0) at the bottom left to (1, 1) at the top right; their z is the distance
/// in front of the camera along its forward direction (negative behind it). Screen coordinates are the same in
/// pixels: x from the left, y from the bottom.
/// </remarks>
public sealed class Camera : Behaviour, UI.IWorldToScreen
{
    /// <summary>A camera on an object with this tag counts as a main camera, as does one with <see cref="IsMain"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    private const float DegToRad = MathF.PI / 180f;
    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;
    private RenderWorld? _world;

    /// <summary>Vertical field of view in degrees, between 0 and 180 (both excluded).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!float.IsFinite(value) || value <= 0f || value >= 180f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Camera on '{SceneObjectOrNull?.Name}': the field of view must be between 0 and 180 degrees.");
            }

            _fieldOfView = value;
        }
    }

    /// <summary>Distance of the near clipping plane, more than 0 and less than <see cref="FarClip"/>.</summary>
    public float NearClip
    {
        get => _nearClip;
        set
        {
            CheckClip(value, _farClip);
            _nearClip = value;
        }
    }

    public float FarClip
    {
        get => _farClip;
        set
        {
            CheckClip(_nearClip, value);
            _farClip = value;
        }
    }

    /// <summary>Marks this camera as a main camera without the <see cref="MainCameraTag"/> tag.</summary>
    public bool IsMain { get; set; }

    /// <summary>Asks the platform for a depth texture for this camera (data only; shaders may sample it).</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>What the view is cleared to where no sky is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.55f, 0.75f, 0.95f, 1f);

    /// <summary>Layers drawn by this camera, one bit per <see cref="SceneObject.Layer"/>; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width over height of the viewport.</summary>
    public float Aspect => World.ViewportAspect;

    /// <summary>True for a camera that counts as main: flagged or tagged, whether or not it is enabled.</summary>
    public bool IsMainCandidate => IsMain || SceneObject.CompareTag(MainCameraTag);

    /// <summary>World to view space (row vectors: view = world × ViewMatrix). View space is left-handed: +X right, +Y up, +Z ahead.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.WorldRotation));
        }
    }

    /// <summary>
    /// View to clip space (row vectors: clip = view × ProjectionMatrix) for this world's left-handed view:
    /// clip.W is the view depth, and clip / W gives x and y in [−1, 1] (right and up) and z from −1 at the near
    /// plane to 1 at the far plane, as OpenGL's normalised device coordinates expect.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(_fieldOfView * DegToRad * 0.5f);
            var n = _nearClip;
            var fa = _farClip;
            var m = default(Matrix4x4);
            m.M11 = f / Aspect;
            m.M22 = f;
            m.M33 = (fa + n) / (fa - n);
            m.M34 = 1f;
            m.M43 = -2f * fa * n / (fa - n);
            return m;
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    private RenderWorld World => _world ??= Host.GetSystem<RenderWorld>();

    /// <summary>The host's main camera: the first enabled camera, in creation order, flagged <see cref="IsMain"/> or tagged "MainCamera"; null when there is none.</summary>
    public static Camera? Main(EngineHost host) => host.FindSystem<RenderWorld>()?.MainCamera;

    /// <summary>
    /// Viewport position of a world point: x, y from (0, 0) at the bottom left to (1, 1) at the top right, z its
    /// distance ahead of the camera. Behind the camera z is negative and x, y are mirrored through the centre,
    /// so test z before placing anything at x, y.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = ToView(world);
        var tanHalf = MathF.Tan(_fieldOfView * DegToRad * 0.5f);
        var depth = MathF.Abs(view.Z) < 1e-6f ? (view.Z < 0f ? -1e-6f : 1e-6f) : view.Z;
        return new Vector3(
            0.5f + (0.5f * view.X / (depth * tanHalf * Aspect)),
            0.5f + (0.5f * view.Y / (depth * tanHalf)),
            view.Z);
    }

    /// <summary>Pixel position of a world point on a screen of the given size: x from the left, y from the bottom, z as in <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * screenWidth, v.Y * screenHeight, v.Z);
    }

    /// <summary>Pixel position on the viewport (<see cref="RenderWorld.ViewportWidth"/> × <see cref="RenderWorld.ViewportHeight"/>).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, World.ViewportWidth, World.ViewportHeight);

    /// <summary>The world point at viewport x, y and distance z ahead of the camera; the inverse of <see cref="WorldToViewportPoint"/>.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tanHalf = MathF.Tan(_fieldOfView * DegToRad * 0.5f);
        var view = new Vector3(
            (viewport.X - 0.5f) * 2f * tanHalf * Aspect * viewport.Z,
            (viewport.Y - 0.5f) * 2f * tanHalf * viewport.Z,
            viewport.Z);
        var t = Transform;
        return t.Position + Vector3.Transform(view, t.WorldRotation);
    }

    /// <summary>The ray from the near plane through a viewport point; the direction has length 1.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportToWorldRay(Vector2 viewport)
    {
        var tanHalf = MathF.Tan(_fieldOfView * DegToRad * 0.5f);
        var view = new Vector3((viewport.X - 0.5f) * 2f * tanHalf * Aspect, (viewport.Y - 0.5f) * 2f * tanHalf, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(view, Transform.WorldRotation));
        return (ViewportToWorldPoint(new Vector3(viewport, _nearClip)), direction);
    }

    /// <summary>The ray through a pixel of a screen of the given size (x from the left, y from the bottom).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight) =>
        ViewportToWorldRay(new Vector2(screen.X / screenWidth, screen.Y / screenHeight));

    protected internal override void OnEnabled() => World.CameraList.Add(this);

    protected internal override void OnDisabled() => World.CameraList.Remove(this);

    private Vector3 ToView(Vector3 world)
    {
        var t = Transform;
        return Vector3.Transform(world - t.Position, Quaternion.Conjugate(t.WorldRotation));
    }

    private void CheckClip(float near, float far)
    {
        if (!float.IsFinite(near) || !float.IsFinite(far) || near <= 0f || far <= near)
        {
            throw new ArgumentOutOfRangeException(nameof(near), $"Camera on '{SceneObjectOrNull?.Name}': clipping planes need 0 < near ({near}) < far ({far}).");
        }
    }

    /// <summary>Projects onto the game view the input layer reports (world-space canvases use this).</summary>
    public bool TryWorldToScreen(Vector3 world, out Vector2 screen)
    {
        var p = WorldToScreenPoint(world, Host.Input.ScreenWidth, Host.Input.ScreenHeight);
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0f;
    }
}
