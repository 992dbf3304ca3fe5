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
/// Placement assumes the character starts at the parent's origin and runs toward +Z. The rig sits at
/// <see cref="RigPosition"/>, 2.5 up and 3 behind that start, and once following begins it keeps that
/// offset from the character's look-at point (Y smoothed, Z locked). The show camera starts at
/// <see cref="ShowCameraPosition"/> under the rig, i.e. 6 up and 8 behind the character, pitched down 25°:
/// its line of sight crosses the character about 2.3 units above the feet, so in portrait the character
/// stands a little below the middle of the screen with the track ahead running up to the horizon.
/// The offset is chosen for the finish swing as well, whose poses are fixed relative to the rig: its side
/// pose lands level with the character, 4.7 to its right, and its front pose 2 ahead of it and 1.5 up,
/// looking back at its chest.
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

    public static readonly Vector3 RigPosition = new(0f, 2.5f, -3f);

    public static readonly Vector3 ShowCameraPosition = new(0f, 3.5f, -5f);

    /// <summary>The same as the angle the camera manager's first swing starts from.</summary>
    public static readonly Vector3 ShowCameraAngles = new(25f, 0f, 0f);

    /// <summary>Ahead of the main camera and up to the right, so the sun's glare sits near the top of the view.</summary>
    public static readonly Vector3 LensFlarePosition = new(1.5f, 3.5f, 10f);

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
            var follow = rig.AddComponent<FixedFollowCamera>(f =>
            {
                f.freazeX = false;
                f.freazeY = false;
                f.freazeZ = true;
                f.lockScreenWithRatio = LockScreenRatio;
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
            flare.AddComponent<LensFlare>(l => l.Brightness = 0f);

            manager = rig.AddComponent<CameraManager>(m =>
            {
                m.followCamera = follow;
                m.showCamera = show.Transform;
                m.mainCamera = main.Transform;
            });
        });

        return manager!;
    }
}
