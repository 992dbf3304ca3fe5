using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Physics;
using Weatherproof.Engine.Timing;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Tests.World;

/// <summary>
/// A stand-in for the character's finish run (built elsewhere): at the first touch of the finish volume it sets off
/// the crowd, then runs at 5 units a second, checked once a physics step, until it is past the point before the stair
/// of its health, or for 2.8 seconds at full health while asking for the road lights; a successful full-health
/// finish then asks for the end effect.
/// </summary>
internal sealed class FinishRunner : Behaviour
{
    public const float FinishDuration = 2.8f;

    public int health;
    public float speed = 6.5f;
    public bool isRunning = true;
    public Target? target;
    public double arrivedAt = double.NaN;
    public double stoppedAt = double.NaN;
    public double roadLightsAskedAt = double.NaN;
    public bool isDone;

    private Rigidbody? _body;

    public static FinishRunner Create(EngineHost host, Vector3 position, int health)
    {
        FinishRunner? runner = null;
        host.Build(() =>
        {
            var obj = host.CreateObject("Character");
            obj.Tag = Tag.Character;
            obj.Transform.Position = position;
            obj.AddComponent<Rigidbody>();
            obj.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.3f;
                c.Height = 1.2f;
                c.Center = new Vector3(0f, 0.6f, 0f);
            });
            runner = obj.AddComponent<FinishRunner>(r => r.health = health);
        });
        return runner!;
    }

    protected internal override void OnCreated() => _body = GetComponent<Rigidbody>();

    protected internal override void OnPhysicsStep()
    {
        if (isRunning)
        {
            _body!.MovePosition(_body.Position + new Vector3(0f, 0f, speed * Host.Clock.PhysicsStepTime));
        }
    }

    protected internal override void OnTriggerEntered(Collider other)
    {
        if (target is not null || !other.SceneObject.CompareTag(Tag.Target))
        {
            return;
        }

        target = other.SceneObject.GetComponent<Target>()!;
        arrivedAt = Host.Clock.Time;
        var success = health >= 2;
        target.Active(Transform, success);
        StartRoutine(Finish(success));
    }

    private IEnumerator<Wait> Finish(bool success)
    {
        speed = 5f;
        var timer = 0f;
        var targetZ = target!.GetStatirPos(health).Z;
        while (timer < FinishDuration)
        {
            timer += Host.Clock.PhysicsStepTime;
            if (_body!.Position.Z > targetZ)
            {
                if (health < 6)
                {
                    break;
                }

                if (double.IsNaN(roadLightsAskedAt))
                {
                    roadLightsAskedAt = Host.Clock.Time;
                }

                target.ShowRoadFx();
            }

            yield return Wait.PhysicsStep;
        }

        isRunning = false;
        stoppedAt = Host.Clock.Time;
        yield return Wait.Seconds(0.3f);
        if (success && health == 6)
        {
            target.ShowEndFx();
        }

        isDone = true;
    }
}
