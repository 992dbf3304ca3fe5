using System.Numerics;
using Weatherproof.Cameras;
using Weatherproof.Engine.Core;

namespace Weatherproof.Tests.Cameras;

/// <summary>
/// Stands in for the running character: every physics step it moves <see cref="mover"/> by
/// <see cref="velocity"/>, then steps the follow rig, then lets the test look.
/// </summary>
internal sealed class FollowDriver : Behaviour
{
    public Transform? mover;
    public Vector3 velocity;
    public FixedFollowCamera? rig;
    public Action? afterStep;

    protected internal override void OnPhysicsStep()
    {
        if (mover is not null)
        {
            mover.Position += velocity * Host.Clock.PhysicsStepTime;
        }

        rig?.UpdateCameraFollow();
        afterStep?.Invoke();
    }
}
