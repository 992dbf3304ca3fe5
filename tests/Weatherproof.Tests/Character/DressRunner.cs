using Weatherproof.Character;
using Weatherproof.Engine.Core;

namespace Weatherproof.Tests.Character;

/// <summary>Stands in for the character's own run step (forward at its speed times its speed factor, not once dead) on a rig whose component is kept disabled.</summary>
internal sealed class DressRunner : Behaviour
{
    private CharacterControl? _character;

    protected internal override void OnCreated() => _character = GetComponent<CharacterControl>();

    protected internal override void OnPhysicsStep()
    {
        var c = _character!;
        if (c.m_bIsDie || !c.m_bIsMoveForward || c.m_rigidbody is not { } body)
        {
            return;
        }

        body.MovePosition(body.Position + (Transform.Forward * c.m_fMoveSpeedForward * c.m_fSlowSpeepRatio * Host.Clock.PhysicsStepTime));
    }
}
