using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.World;

namespace Weatherproof.Presentation;

/// <summary>
/// Keeps its object turned the same way as the main camera, so flat pictures and labels in the 3D scene face the
/// viewer. It copies the camera's rotation, not a look-at: an object off to one side stays parallel to the view.
/// </summary>
public sealed class FaceToCamera : Behaviour
{
    // Beyond what the camera can show it need not turn: it sleeps there, and wakes before it comes into view.
    protected override void OnEnabled() => NearHooks.Of(Host).AddSight(this);

    protected override void OnDisabled() => NearHooks.Of(Host).Remove(this);

    // After the frame updates, so the camera has already moved this frame.
    protected override void OnLateFrame()
    {
        if (Camera.Main(Host) is { } main)
        {
            Transform.WorldRotation = main.Transform.WorldRotation;
        }
    }
}
