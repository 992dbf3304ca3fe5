using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Physics;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Tests.World;

/// <summary>
/// A body that runs down the track and answers area volumes the way the character does: the entry shows the weather
/// of the area above the volume, the exit hides it. It stands in for the character, which is built elsewhere.
/// </summary>
internal sealed class RunnerProbe : Behaviour
{
    public float speed = 6.5f;

    public readonly List<(string Tag, string Area)> contacts = new();

    private Rigidbody? _body;

    public static RunnerProbe Create(EngineHost host, Vector3 position)
    {
        RunnerProbe? probe = null;
        host.Build(() =>
        {
            var runner = host.CreateObject("Runner");
            runner.Transform.Position = position;
            runner.AddComponent<Rigidbody>();
            runner.AddComponent<SphereCollider>(c =>
            {
                c.Radius = 0.3f;
                c.Center = new Vector3(0f, 0.5f, 0f);
            });
            probe = runner.AddComponent<RunnerProbe>();
        });
        return probe!;
    }

    protected internal override void OnCreated() => _body = GetComponent<Rigidbody>();

    protected internal override void OnPhysicsStep() => _body!.MovePosition(_body.Position + new Vector3(0f, 0f, speed * Host.Clock.PhysicsStepTime));

    protected internal override void OnTriggerEntered(Collider other)
    {
        var volume = other.SceneObject;
        var area = volume.GetComponentInParent<Area>();
        if (area is null)
        {
            return;
        }

        contacts.Add((volume.Tag, area.SceneObject.Name));
        if (volume.CompareTag(Tag.InArea))
        {
            area.ShowAreaWeather();
        }
        else if (volume.CompareTag(Tag.OutArea))
        {
            area.HideAreaWeather();
        }
    }
}
