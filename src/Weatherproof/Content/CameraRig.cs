using System.Numerics;
using Weatherproof.Cameras;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Content;

/// <summary>
/// Builds the play scene's camera: a follow rig carrying the camera manager, the show camera under it that the
/// manager animates, the main camera under that, and the lens flare as the main camera's first child.
/// </summary>
/// <remarks>
/// The camera manager's poses are fixed in the rig's own space, so the rig's placement and scale are what turn them
/// into shots. Three shots are chosen here, each as the camera's offset from the character's look-at point (the chest):
/// <see cref="RunShot"/> behind and above while running, <see cref="SideShot"/> level with the character to its right,
/// where the finish swing turns first, and <see cref="FrontShot"/> ahead of it looking back, where the swing ends.
/// The rig's offset and its scale per axis are solved so that the manager's side and front poses land exactly on those
/// two, and the run pose is the show camera's own place under the rig. The three lie about as far from the chest
/// as each other, so while the swing slides the camera between them and turns it, the character stays near the middle
/// of the picture, and none of them comes so near that the figure fills the screen.
/// Placement assumes the character starts at the parent's origin and runs toward +Z. Once following begins the rig
/// keeps its offset from the look-at point (X and Y smoothed, Z locked).
/// </remarks>
public static class CameraRig
{
    public const string RigName = "CameraRig";
    public const string ShowCameraName = "ShowCamera";
    public const string MainCameraName = "Main Camera";
    public const string LensFlareName = "LensFlare";

    /// <summary>Vertical field of view of the main camera, in degrees.</summary>
    public const float FieldOfView = 50f;

    /// <summary>
    /// How far the main camera sees. The fog closes in from a little past half of it, so the track fades into the
    /// horizon before it ends, and what lies further on is neither seen nor drawn: a long level costs no more a frame
    /// than a short one.
    /// </summary>
    public const float ViewDistance = 150f;

    /// <summary>Margin of the rig's in-view test: a fifth of the view's width on either side.</summary>
    public const float LockScreenRatio = 0.2f;

    /// <summary>
    /// Seconds the sideways follow lags by. Short, so a quick swerve across the road cannot carry the character out of
    /// the picture; long enough that the camera eases rather than jerks.
    /// </summary>
    public const float SideSmoothTime = 0.05f;

    /// <summary>Camera minus look-at point while running: behind and above the chest, the road ahead up to the horizon.</summary>
    public static readonly Vector3 RunShot = new(0f, 4.5f, -9f);

    /// <summary>
    /// Camera minus look-at point at the side pose: to the right, about as far away as the run shot, and low, so the
    /// character does not slide to the bottom of the picture while the swing cuts across from behind.
    /// </summary>
    public static readonly Vector3 SideShot = new(9f, 1.8f, 0.3f);

    /// <summary>
    /// Camera minus look-at point at the front pose, where the finish ends: ahead of the character and a little above,
    /// so it stands whole on its stair with the flight it climbed and the crowd along the run-in behind it.
    /// </summary>
    public static readonly Vector3 FrontShot = new(0f, 1.4f, 8.5f);

    /// <summary>The same as the angle the camera manager's first swing starts from.</summary>
    public static readonly Vector3 ShowCameraAngles = new(25f, 0f, 0f);

    /// <summary>Where the sun's glare stands in the running camera's own space: ahead and up to the right, near the top of the view.</summary>
    public static readonly Vector3 LensFlareView = new(1.5f, 3.5f, 10f);

    /// <summary>Sunlight, warmer than white.</summary>
    public static readonly Color LensFlareColor = new(1f, 0.9f, 0.68f, 1f);

    /// <summary>The rig's scale per axis: what maps the manager's side and front poses onto <see cref="SideShot"/> and <see cref="FrontShot"/>.</summary>
    public static Vector3 RigScale => Divide(FrontShot - SideShot, CameraManager.FrontPosition - CameraManager.SidePosition);

    /// <summary>The rig's offset from the look-at point.</summary>
    public static Vector3 RigOffset => FrontShot - (RigScale * CameraManager.FrontPosition);

    /// <summary>The show camera's place under the rig while running: <see cref="RunShot"/> in the rig's scaled space.</summary>
    public static Vector3 ShowCameraPosition => Divide(RunShot - RigOffset, RigScale);

    /// <summary>
    /// The flare's place under the main camera. The rig's scale stretches everything under the cameras, so the place
    /// is taken back through it for the running pose, where the sun shows; the glare then lands at <see cref="LensFlareView"/>.
    /// </summary>
    public static Vector3 LensFlarePosition
    {
        get
        {
            var turn = Rotation.FromEuler(ShowCameraAngles);
            var inRig = Vector3.Transform(LensFlareView, turn) / RigScale;
            return Vector3.Transform(inRig, Quaternion.Inverse(turn));
        }
    }

    /// <summary>Where the rig stands before following begins: at its offset from the look-at point of a character at the origin.</summary>
    public static Vector3 RigPosition => FigureLayout.LookAtPosition + RigOffset;

    /// <summary>
    /// Builds the rig under <paramref name="parent"/> (at the root without one) and returns its manager. X and Y
    /// follow the character with smoothing; Z is locked to it, so the forward run never leaves the camera behind.
    /// </summary>
    public static CameraManager Build(EngineHost host, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(host);
        CameraManager? manager = null;
        host.Build(() =>
        {
            var rig = host.CreateObject(RigName, parent);
            rig.Transform.LocalPosition = RigPosition;
            rig.Transform.LocalScale = RigScale;
            var follow = rig.AddComponent<FixedFollowCamera>(f =>
            {
                f.freazeX = false;
                f.freazeY = false;
                f.freazeZ = true;
                f.lockScreenWithRatio = LockScreenRatio;
                f.smoothTimeX = SideSmoothTime;
            });

            var show = host.CreateObject(ShowCameraName, rig.Transform);
            show.Transform.LocalPosition = ShowCameraPosition;
            show.Transform.LocalEulerAngles = ShowCameraAngles;

            var main = host.CreateObject(MainCameraName, show.Transform);
            main.Tag = Camera.MainCameraTag;
            main.AddComponent<Camera>(c =>
            {
                c.IsMain = true;
                c.FieldOfView = FieldOfView;
                c.FarClip = ViewDistance;
            });
            main.AddComponent<CameraDepthMode>();

            // The sunny areas fade the flare found on the main camera's first child, so it must stay first.
            var flare = host.CreateObject(LensFlareName, main.Transform);
            flare.Transform.LocalPosition = LensFlarePosition;
            flare.AddComponent<LensFlare>(l =>
            {
                l.Brightness = 0f;
                l.Color = LensFlareColor;
            });

            manager = rig.AddComponent<CameraManager>(m =>
            {
                m.followCamera = follow;
                m.showCamera = show.Transform;
                m.mainCamera = main.Transform;
            });
        });

        return manager!;
    }

    /// <summary>Per axis; an axis on which the two poses agree keeps a scale of 1.</summary>
    private static Vector3 Divide(Vector3 a, Vector3 b) => new(Ratio(a.X, b.X), Ratio(a.Y, b.Y), Ratio(a.Z, b.Z));

    private static float Ratio(float a, float b) => MathF.Abs(b) < 1e-6f ? 1f : a / b;
}
