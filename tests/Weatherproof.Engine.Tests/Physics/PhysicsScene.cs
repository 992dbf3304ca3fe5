using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Physics;

namespace Weatherproof.Engine.Tests.Physics;

/// <summary>A bare host with helpers to place bodies and triggers and to run whole physics steps.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new EngineHost(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });
    }

    public EngineHost Host { get; }

    public PhysicsWorld World => PhysicsWorld.Of(Host);

    public long Step => Host.Clock.PhysicsStepCount;

    /// <summary>An object with a kinematic body, a sphere collider and a contact log.</summary>
    public SceneObject Body(string name, Vector3 position, float radius = 0.5f)
    {
        var obj = Host.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<Rigidbody>();
        obj.AddComponent<SphereCollider>(c => c.Radius = radius);
        obj.AddComponent<ContactLog>();
        return obj;
    }

    /// <summary>An object with a trigger box and a contact log.</summary>
    public SceneObject Trigger(string name, Vector3 position, Vector3? size = null)
    {
        var obj = Host.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = size ?? Vector3.One;
            c.IsTrigger = true;
        });
        obj.AddComponent<ContactLog>();
        return obj;
    }

    /// <summary>Runs frames until <paramref name="count"/> more physics steps have run (allocation-free, for the allocation test).</summary>
    public void RunSteps(int count)
    {
        var target = Step + count;
        var frames = 0;
        while (Step < target)
        {
            Host.RunFrame();
            Assert.True(++frames <= (count * 2) + 2, "physics steps stopped coming");
        }
    }

    public void Dispose() => Host.Dispose();
}
