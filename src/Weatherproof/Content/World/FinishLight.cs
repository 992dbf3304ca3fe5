using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.World;

namespace Weatherproof.Content.World;

/// <summary>
/// Turns the scene's key light round once the runner reaches the finish. While running, the camera is behind the
/// character and the light falls from behind too, onto what the player sees; the finish shot looks back at the
/// character's face, which that light leaves in shadow. The turn takes about as long as the camera's swing.
/// </summary>
public sealed class FinishLight : Behaviour
{
    /// <summary>Degrees the key light turns about the vertical: from behind the runner to in front of it.</summary>
    public float turnDegrees = 180f;

    public float turnSeconds = 1.5f;

    private Target? _target;
    private Light? _light;
    private Quaternion _from;
    private Quaternion _to;
    private float _timer = -1f;

    /// <summary>Whether the turn has begun.</summary>
    public bool IsTurning => _timer >= 0f;

    protected override void OnFirstFrame() => _target = GetComponent<Target>();

    protected override void OnFrame()
    {
        if (_timer < 0f)
        {
            if (_target?.m_Player is null || Host.GetSystem<RenderWorld>().KeyLight is not { } light)
            {
                return;
            }

            _light = light;
            _from = light.Transform.WorldRotation;
            _to = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f) * _from;
            _timer = 0f;
        }

        if (_light is not { IsAlive: true } key || _timer >= turnSeconds)
        {
            return;
        }

        _timer += Host.Clock.FrameTime;
        var t = MathF.Min(_timer / turnSeconds, 1f);
        key.Transform.WorldRotation = Quaternion.Slerp(_from, _to, t * t * (3f - (2f * t)));
    }
}
