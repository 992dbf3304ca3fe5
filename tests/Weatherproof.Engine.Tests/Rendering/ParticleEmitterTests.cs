/*
 * Checks how ParticleEmitter gives birth to, moves, colours and removes particles, by running a
 * host for a known number of frames or seconds. An emitter starts playing when it is enabled
 * unless PlayOnEnable is off, and host time then drives its births. Tests that need an exact
 * number of particles turn that off and call Emit or Play themselves. Expected counts follow from
 * rate × time, limited by lifetime, duration and capacity.
 */
using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    // Columns: rate per second, frames at 60 per second, particles alive (they outlive the run).
    [Theory]
    [InlineData(10f, 30, 5)]
    [InlineData(10f, 60, 10)]
    [InlineData(10f, 120, 20)]
    [InlineData(7f, 180, 21)]
    [InlineData(60f, 60, 60)]
    [InlineData(100f, 6, 10)]
    [InlineData(0.5f, 60, 0)]
    [InlineData(0.5f, 121, 1)]
    public void EmitsAtTheRateOverTime(float rate, int frames, int expected)
    {
        using var host = TestHosts.Create();
        var emitter = AddEmitter(host, e =>
        {
            e.RatePerSecond = rate;
            e.Lifetime = 100f;
        });

        // At 7 per second, 180 frames make 3 s and 21 particles. At 0.5 per second, 60 frames earn
        // only half a particle and none is born, so the fraction has to carry over from frame to
        // frame.
        host.RunFrames(frames);

        Assert.Equal(expected, emitter.ParticleCount);
        Assert.Equal(expected, emitter.TotalEmitted);
    }

    [Fact]
    public void ParticlesDieAfterTheirLifetime()
    {
        using var host = TestHosts.Create();
        var emitter = AddEmitter(host, e =>
        {
            e.Lifetime = 0.5f;
            e.PlayOnEnable = false;
        });

        emitter.Emit(5);
        host.RunSeconds(0.4);
        Assert.Equal(5, emitter.ParticleCount);
        // 0.4 s of a 0.5 s lifetime is an age of 0.8. One frame is about 0.033 of that lifetime,
        // so the range leaves room for a frame either way.
        Assert.All(emitter.Particles.ToArray(), p => Assert.InRange(p.NormalizedAge, 0.75f, 0.85f));

        host.RunSeconds(0.2);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void ASteadyStreamHoldsRateTimesLifetime()
    {
        using var host = TestHosts.Create();
        var emitter = AddEmitter(host, e =>
        {
            e.RatePerSecond = 30f;
            e.Lifetime = 1f;
        });

        host.RunSeconds(3);

        // 30 per second living 1 s makes 30. The margin of one covers a birth and a death that
        // fall in different frames.
        Assert.InRange(emitter.ParticleCount, 29, 31);
        Assert.All(emitter.Particles.ToArray(), p => Assert.InRange(p.Age, 0f, 1f));
    }

    [Fact]
    public void StopEndsBirthsButLetsTheLivingLiveOut()
    {
        using var host = TestHosts.Create();
        var emitter = AddEmitter(host, e =>
        {
            e.RatePerSecond = 20f;
            e.Lifetime = 1f;
        });
        host.RunSeconds(0.5);
        var alive = emitter.ParticleCount;

        emitter.Stop();
        // After 0.5 s at 20 per second the oldest particle is about 0.5 s old. Another 0.3 s keeps
        // all of them below the 1 s lifetime, so the count must not move; the further second below
        // outlasts them all.
        host.RunSeconds(0.3);

        Assert.False(emitter.IsPlaying);
        Assert.Equal(alive, emitter.ParticleCount);
        host.RunSeconds(1);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void ClearRemovesEveryParticleAndPlayGoesOn()
    {
        using var host = TestHosts.Create();
        var emitter = AddEmitter(host, e =>
        {
            e.RatePerSecond = 20f;
            e.Lifetime = 5f;
        });
        host.RunSeconds(0.5);

        emitter.Clear();
        Assert.Equal(0, emitter.ParticleCount);
        Assert.True(emitter.IsPlaying);

        host.RunSeconds(0.5);
        // 20 per second for 0.5 s gives 10, all born after Clear, so emission went on at its usual
        // rate.
        Assert.Equal(10, emitter.ParticleCount);
    }

    [Fact]
    public void PlayStartsWithTheBurstAndDurationEndsEmission()
    {
        using var host = TestHosts.Create();
        var emitter = AddEmitter(host, e =>
        {
            e.PlayOnEnable = false;
            e.Burst = 8;
            e.RatePerSecond = 10f;
            e.Duration = 0.5f;
            e.Lifetime = 10f;
        });

        emitter.Play();
        // The burst is born inside Play itself, before any frame has run.
        Assert.Equal(8, emitter.ParticleCount);
        // Play on an emitter that is already playing does nothing, so no second burst appears.
        emitter.Play();
        Assert.Equal(8, emitter.ParticleCount);

        host.RunSeconds(2);
        Assert.False(emitter.IsPlaying);
        // The burst of 8 plus 10 per second over the 0.5 s duration makes 13. The 10 s lifetime
        // keeps them all alive to be counted.
        Assert.Equal(13, emitter.ParticleCount);
    }

    [Fact]
    public void CapacityBoundsTheLivingAndBirthsResumeAsRoomFrees()
    {
        using var host = TestHosts.Create();
        var emitter = AddEmitter(host, e =>
        {
            e.PlayOnEnable = false;
            e.Capacity = 4;
            e.Lifetime = 0.1f;
        });

        emitter.Emit(10);
        // Six of the ten find no room and are dropped, not queued: after the four have died,
        // Emit(2) yields exactly 2.
        Assert.Equal(4, emitter.ParticleCount);

        host.RunSeconds(0.2);
        emitter.Emit(2);
        Assert.Equal(2, emitter.ParticleCount);
    }

    [Fact]
    public void DeactivatingStopsAndClearsAndReactivatingPlaysAgain()
    {
        using var host = TestHosts.Create();
        var emitter = AddEmitter(host, e =>
        {
            e.RatePerSecond = 20f;
            e.Lifetime = 5f;
        });
        var world = host.GetSystem<RenderWorld>();
        host.RunSeconds(0.5);

        emitter.SceneObject.SetActive(false);
        // Deactivation acts at once: no frame runs before these checks, and the emitter has also
        // left the RenderWorld's list.
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, world.Emitters.Length);

        emitter.SceneObject.SetActive(true);
        Assert.True(emitter.IsPlaying);
        host.RunSeconds(0.5);
        // All 10 come from the second run, since the particles of the first were cleared.
        Assert.Equal(10, emitter.ParticleCount);
    }

    [Fact]
    public void MovesByVelocityAndGravityInTheEmittersDirection()
    {
        using var host = TestHosts.Create();
        var emitter = AddEmitter(host, e =>
        {
            e.PlayOnEnable = false;
            e.Lifetime = 10f;
            e.StartVelocity = new Vector3(0f, 0f, 2f);
            e.Gravity = new Vector3(0f, -10f, 0f);
        });
        // The transform has to be set before Emit, because world-space particles take their
        // position and direction from it at birth.
        emitter.Transform.Position = new Vector3(1f, 5f, 0f);
        emitter.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        emitter.Emit(1);
        host.RunSeconds(1);
        var p = emitter.Particles[0];

        // Forward of an emitter turned 90° is +X; gravity pulls 0.5 × 10 × 1² down.
        Assert.Equal(3f, p.Position.X, 2);
        // From a height of 5 the fall of 5 m ends at 0. Adding gravity to the velocity first and
        // then moving would drift to about −0.083 over 60 steps, too far for two decimals, so each
        // step has to include the half g × dt² term.
        Assert.Equal(0f, p.Position.Y, 2);
        Assert.Equal(0f, p.Position.Z, 2);
        Assert.Equal(-10f, p.Velocity.Y, 2);
    }

    [Fact]
    public void LocalParticlesFollowTheEmitterAndWorldParticlesStayBehind()
    {
        using var host = TestHosts.Create();
        var local = AddEmitter(host, e =>
        {
            e.PlayOnEnable = false;
            e.SimulationSpace = SimulationSpace.Local;
        });
        var world = AddEmitter(host, e => e.PlayOnEnable = false);
        local.Emit(1);
        world.Emit(1);

        // Both emitters move only after their particle is born, so the difference comes from the
        // simulation space alone.
        local.Transform.Position = new Vector3(4f, 0f, 0f);
        world.Transform.Position = new Vector3(4f, 0f, 0f);
        host.RunFrame();

        // Particle positions are kept in simulation space, so SimulationToWorld must be applied
        // before comparing. For the local emitter it carries the move to x = 4; for the world one
        // it leaves the particle at 0.
        Assert.Equal(4f, Vector3.Transform(local.Particles[0].Position, local.SimulationToWorld).X, 4);
        Assert.Equal(0f, Vector3.Transform(world.Particles[0].Position, world.SimulationToWorld).X, 4);
    }

    [Theory]
    [InlineData(EmitterShape.Box)]
    [InlineData(EmitterShape.Sphere)]
    public void ParticlesAreBornInsideTheShape(EmitterShape shape)
    {
        using var host = TestHosts.Create();
        var emitter = AddEmitter(host, e =>
        {
            e.PlayOnEnable = false;
            e.Shape = shape;
            e.BoxSize = new Vector3(4f, 1f, 2f);
            e.SphereRadius = 1.5f;
            // Emit stops at Capacity, so this must be at least the 500 asked for below.
            e.Capacity = 500;
        });
        emitter.Transform.Position = new Vector3(0f, 10f, 0f);

        emitter.Emit(500);

        foreach (var p in emitter.Particles)
        {
            // The emitter is moved but neither turned nor scaled, so subtracting its position is
            // enough to get back to the shape's own space.
            var local = p.Position - new Vector3(0f, 10f, 0f);
            if (shape == EmitterShape.Box)
            {
                // BoxSize holds full edge lengths centred on the emitter, so 4 by 1 by 2 allows
                // ±2, ±0.5 and ±1.
                Assert.InRange(local.X, -2f, 2f);
                Assert.InRange(local.Y, -0.5f, 0.5f);
                Assert.InRange(local.Z, -1f, 1f);
            }
            else
            {
                // The extra 0.0001 allows for rounding at the surface of the sphere.
                Assert.InRange(local.Length(), 0f, 1.5001f);
            }
        }
    }

    [Fact]
    public void ColourAndSizeFollowAge()
    {
        using var host = TestHosts.Create();
        var emitter = AddEmitter(host, e =>
        {
            e.PlayOnEnable = false;
            e.Lifetime = 1f;
            e.StartColor = Color.White;
            e.EndColor = Color.Clear;
            e.StartSize = 0.2f;
            e.EndSize = 0.6f;
        });

        emitter.Emit(1);
        host.RunSeconds(0.5);
        var p = emitter.Particles[0];

        // Halfway through its life a particle is halfway between start and end: alpha from 1 to 0
        // gives 0.5, and size from 0.2 to 0.6 gives 0.4.
        Assert.Equal(0.5f, p.Color.A, 1);
        Assert.Equal(0.4f, p.Size, 1);
    }

    [Fact]
    public void RunsRepeatAndLeaveTheGamesRandomSequenceAlone()
    {
        var first = Simulate(out var gameDrawAfter);
        var second = Simulate(out _);

        Assert.Equal(first, second);
        // The host's generator is expected to start from seed 1 as well. Had the emitter drawn
        // from it, the host's next number would no longer be the first one of a fresh generator.
        var untouched = new Rng(1);
        Assert.Equal(untouched.NextUInt(), gameDrawAfter);

        static Vector3[] Simulate(out uint gameDraw)
        {
            using var host = TestHosts.Create();
            var emitter = AddEmitter(host, e =>
            {
                e.RatePerSecond = 40f;
                e.Lifetime = 2f;
                e.Shape = EmitterShape.Sphere;
                e.StartSpeed = 2f;
                e.VelocitySpread = Vector3.One;
            });
            // One second is shorter than the 2 s lifetime, so the positions compared cover every
            // particle born in the run.
            host.RunSeconds(1);
            gameDraw = host.Rng.NextUInt();
            var positions = new Vector3[emitter.ParticleCount];
            for (var i = 0; i < positions.Length; i++)
            {
                positions[i] = emitter.Particles[i].Position;
            }

            return positions;
        }
    }

    [Fact]
    public void TimeScaleZeroFreezesUnlessUnscaled()
    {
        using var host = TestHosts.Create();
        var scaled = AddEmitter(host, e => e.RatePerSecond = 10f);
        var unscaled = AddEmitter(host, e =>
        {
            e.RatePerSecond = 10f;
            e.UseUnscaledTime = true;
        });

        host.Clock.TimeScale = 0f;
        // Frames still run for a full second while scaled time stands still, so only the unscaled
        // emitter earns its 10 × 1 particles.
        host.RunSeconds(1);

        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(10, unscaled.ParticleCount);
    }

    [Theory]
    [InlineData("Lifetime")]
    [InlineData("Capacity")]
    [InlineData("Rate")]
    public void BadSettingsAreRefusedNamingTheObject(string setting)
    {
        using var host = TestHosts.Create();
        // Skips AddEmitter because the object needs a distinctive name to look for in the message.
        var emitter = host.CreateObject("Rain").AddComponent<ParticleEmitter>();

        // Zero is already refused for the lifetime and the capacity, while the rate is tried with
        // a negative number.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            switch (setting)
            {
                case "Lifetime":
                    emitter.Lifetime = 0f;
                    break;
                case "Capacity":
                    emitter.Capacity = 0;
                    break;
                default:
                    emitter.RatePerSecond = -1f;
                    break;
            }
        });
        Assert.Contains("Rain", ex.Message);
    }

    /// <summary>
    /// The configure callback runs before the emitter is enabled, so turning PlayOnEnable off there
    /// prevents the automatic start. Set afterwards, it would come too late for the tests that
    /// count exactly.
    /// </summary>
    private static ParticleEmitter AddEmitter(EngineHost host, Action<ParticleEmitter> configure) =>
        host.CreateObject("Emitter").AddComponent(configure);
}
