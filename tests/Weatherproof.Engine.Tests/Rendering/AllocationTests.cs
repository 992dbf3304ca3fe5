/*
 * Checks that particle stepping and whole host frames allocate nothing once running. Each test
 * builds its scene, runs warm-up frames so that first-use allocations fall outside the
 * measurement, then hands a loop of frames to Allocations.Measure and expects zero.
 */
using System.Numerics;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Engine.Tests.Rendering;

public class AllocationTests
{
    [Fact]
    public void SteppingTenEmittersAllocatesNothingOnceRunning()
    {
        using var host = TestHosts.Create();
        for (var i = 0; i < 10; i++)
        {
            // The remainders by 5, 3 and 2 mix kinds, shapes and spaces: emitter 7 gets kind 2,
            // shape 1 and local space.
            var kind = (ParticleKind)(i % 5);
            host.CreateObject("Emitter" + i).AddComponent<ParticleEmitter>(e =>
            {
                e.Kind = kind;
                e.RatePerSecond = 50f;
                e.Lifetime = 1f;
                e.Shape = (EmitterShape)(i % 3);
                e.SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
                e.StartSpeed = 1f;
                e.VelocitySpread = Vector3.One;
                e.Gravity = new Vector3(0f, -9.81f, 0f);
                e.SizeRandomness = 0.5f;
                e.SpinSpeed = 90f;
            });
        }

        var world = host.GetSystem<RenderWorld>();
        // The run must outlast the one-second lifetime, so that births and deaths both happen
        // before measuring starts.
        host.RunFrames(120);

        var allocated = Allocations.Measure(() =>
        {
            for (var frame = 0; frame < 120; frame++)
            {
                world.StepParticles(1f / 60f, 1f / 60f);
            }
        });
        Assert.Equal(0, allocated);
        // A rate of 50 and a lifetime of 1 s settle near 50 living particles. The range proves the
        // emitters were working, since idle ones would also allocate nothing.
        Assert.All(world.Emitters.ToArray(), e => Assert.InRange(e.ParticleCount, 40, 60));
    }

    [Fact]
    public void HostFramesWithEmittersAndInstancedMaterialsAllocateNothing()
    {
        using var host = TestHosts.Create();
        var renderers = new MeshRenderer[10];
        for (var i = 0; i < 10; i++)
        {
            var obj = host.CreateObject("Piece" + i);
            obj.AddComponent<ParticleEmitter>(e =>
            {
                e.RatePerSecond = 30f;
                e.Lifetime = 0.5f;
            });
            renderers[i] = obj.AddComponent<MeshRenderer>(r => r.SharedMaterials.SetAll(new Material("A"), new Material("B")));
        }

        var camera = host.CreateObject("Camera").AddComponent<Camera>(c => c.IsMain = true);
        host.RunFrames(60);
        var frost = 0f;
        // The first read of Materials copies both slots of a renderer. One call ahead of the
        // measurement keeps those copies out of the count.
        Frame();

        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 60; i++)
            {
                Frame();
            }
        });

        Assert.Equal(0, allocated);

        void Frame()
        {
            // What a frost fade and a world-space label do every frame.
            frost = (frost + 0.01f) % 0.5f;
            for (var r = 0; r < renderers.Length; r++)
            {
                renderers[r].Materials[0].SetFloat(Material.FrozenId, frost);
                renderers[r].Materials[1].SetFloat("_Frozen", frost);
            }

            _ = Camera.Main(host)!.WorldToScreenPoint(new Vector3(0f, 1f, 5f), 1080, 1920);
            _ = camera.ViewProjectionMatrix;
            host.RunFrame();
        }
    }
}
