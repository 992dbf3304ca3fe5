/*
 * Checks the sleeping of distant things at two levels: a bare NearWindow fed with marker objects
 * at chosen z positions, and the NearHooks of a whole game played by the autoplayer. The window
 * tests move the focus with Update and then compare each thing's sleep state with its distance
 * along z. The game tests put the wrapped input, level and other options in place before
 * GameBoot.Start, then run frames and inspect what sleeps. Run condenses a playthrough into a
 * string, so two runs can be compared as a whole. The last test checks the repeated layout on its
 * own.
 */
using System.Globalization;
using System.Numerics;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Content.Levels;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;
using Weatherproof.Hosting;
using Weatherproof.Presentation;
using Weatherproof.World;

namespace Weatherproof.Tests.World;

/// <summary>
/// Far along the track from the character, pieces, gates and camera-facing markers sleep, so a frame costs what is
/// near: the window that wakes and sleeps them, and a whole run that plays exactly as it did with nothing asleep.
/// </summary>
public class NearHooksTests : GameTest
{
    [Theory]
    [InlineData(0f)]
    [InlineData(14f)]
    [InlineData(33f)]
    [InlineData(-20f)]
    [InlineData(120f)]
    public void OnlyWhatIsWithinReachOfTheFocusIsAwakeWhereverItMoves(float to)
    {
        // The positions are out of order and lie on both sides of zero, so the result can't depend
        // on things being added in track order.
        var window = new NearWindow(reach: 10f);
        var at = new[] { 30f, -5f, 0f, 12f, 9.5f, 60f, 25f, 41f, 3f };
        var things = at.Select(z => Thing(z)).ToArray();
        foreach (var thing in things)
        {
            window.Add(thing);
        }

        // From where it starts, step by step to where it goes, and at once back again.
        for (var z = 0f; MathF.Abs(z - to) > 0.01f; z += MathF.Sign(to - z) * MathF.Min(3.7f, MathF.Abs(to - z)))
        {
            window.Update(z);
            AssertAwakeWithin(things, z, 10f);
        }

        // The loop ends once z has arrived at the target, so the target itself is checked here.
        // With a target of 0 the loop body doesn't run at all.
        window.Update(to);
        AssertAwakeWithin(things, to, 10f);
        // One jump crosses everything between, 120 units in the longest case, so things must wake
        // and sleep correctly even when the focus skips far past them.
        window.Update(0f);
        AssertAwakeWithin(things, 0f, 10f);
        // Back at 0 the things at -5, 0, 9.5 and 3 are within reach, so the window's own count
        // must be 4.
        Assert.Equal(things.Count(t => MathF.Abs(t.Transform.Position.Z) < 10f), window.AwakeCount);
    }

    [Fact]
    public void TakenInLaterOrLetGoItSettlesAndWithoutAFocusEverythingWakes()
    {
        var window = new NearWindow(reach: 5f);
        var near = Thing(1f);
        var far = Thing(50f);
        window.Add(near);
        window.Add(far);
        window.Update(0f);
        Assert.False(near.IsAsleep);
        Assert.True(far.IsAsleep);

        // Moved while waiting to be sorted in (a row's piece is placed after it wakes): its place then counts.
        var late = Thing(80f);
        window.Add(late);
        late.Transform.Position = new Vector3(0f, 0f, 2f);
        window.Update(0f);
        Assert.False(late.IsAsleep);

        // Removal has to wake a sleeping thing at once, without waiting for an Update, because the
        // window no longer looks after it.
        window.Remove(far);
        Assert.False(far.IsAsleep);
        // At 48 the thing at 1 is 47 away, well beyond the reach of 5, and falls asleep.
        window.Update(48f);
        Assert.False(far.IsAsleep);
        Assert.True(near.IsAsleep);

        // A null focus means there is no centre to measure from, so what the window holds wakes
        // whatever its distance.
        window.Update(null);
        Assert.False(near.IsAsleep);
        Assert.False(late.IsAsleep);
    }

    [Fact]
    public void MovingTheFocusAllocatesNothing()
    {
        var window = new NearWindow(reach: 10f);
        for (var i = 0; i < 200; i++)
        {
            window.Add(Thing(i * 1.5f));
        }

        // The first Update sorts in the 200 waiting things. It stays outside the measurement,
        // which covers only the moving focus.
        window.Update(0f);
        var allocated = Allocations.Measure(() =>
        {
            for (var z = 0f; z < 300f; z += 0.7f)
            {
                window.Update(z);
            }
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The two runs share level and seed and differ only in whether sleeping is enabled, so any
    /// difference in the traces comes from sleeping.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(10, 2)]
    public void ARunPlaysFrameForFrameAsItDoesWithNothingAsleep(int level, int seed)
    {
        var asleep = Run(level, seed, isSleeping: true, out var slept);
        var awake = Run(level, seed, isSleeping: false, out _);

        // Without this guard the comparison would also pass if sleeping had never taken effect in
        // the first run.
        Assert.True(slept > 0, "Nothing ever slept, so the run proves nothing.");
        Assert.Equal(awake, asleep);
    }

    [Fact]
    public void WhatTheCameraMayShowIsAwakeAndWhatSleepsIsFarFromTheCharacter()
    {
        var launch = new LaunchOptions { Autoplay = true };
        ((HeadlessPlatform)Host.Platform).Input = AutoPlayer.WrapInput(Input, launch);
        Host.Settings.SetInt(G.LEVEL, PlayScene.LevelCount);
        GameBoot.Start(Host, launch);
        Assert.True(Host.RunUntil(() => GameManager.instance is { IsAlive: true, gp: GamePhase.Play }, 60 * 20));
        var near = NearHooks.Of(Host);
        var world = Host.GetSystem<RenderWorld>();
        for (var check = 0; check < 6; check++)
        {
            // Each check looks at another stretch of the track, so the character and camera are
            // fetched again after the frames have run.
            Host.RunFrames(400);
            var character = GameScene.instance!.m_character!.Transform.Position;
            var camera = Camera.Main(Host)!;
            var view = ViewFrustum.Of(camera);
            foreach (var marker in All<FaceToCamera>())
            {
                var p = marker.Transform.Position;
                // A marker may sleep outside the view or beyond the far clip distance. It fails
                // only when it is asleep, may be seen with a radius of 1, and is nearer than the
                // far clip.
                Assert.False(marker.IsAsleep && view.MayShow(p, 1f) && p.Z - camera.Transform.Position.Z < camera.FarClip, $"A marker in view at z {p.Z} sleeps.");
            }

            foreach (var piece in All<Clothing>())
            {
                // The unit taken off TouchReach leaves a margin at the edge, where a piece may be
                // just about to wake or sleep.
                Assert.False(piece.IsAsleep && MathF.Abs(piece.Transform.Position.Z - character.Z) < NearHooks.TouchReach - 1f, $"A piece at z {piece.Transform.Position.Z} sleeps beside the character at {character.Z}.");
            }

            // At least one thing must be awake and at least one asleep, so neither extreme can
            // pass the checks above unnoticed.
            Assert.InRange(near.AwakeCount, 1, near.Count - 1);
        }

        GC.KeepAlive(world);
    }

    [Fact]
    public void ALevelLaidEndToEndFiveTimesIsAPlayableLayoutFiveTimesAsLong()
    {
        var name = LevelLayoutLoader.ResourceName(PlayScene.LevelCount);
        var once = LevelLayoutLoader.Load(Host.Resources, name);

        var five = LevelLayoutLoader.Parse(RepeatedLevel.Repeat(Host.Resources.LoadText(name)!, 5), "five");

        Assert.Equal(once.TrackLength * 5f, five.TrackLength);
        Assert.Equal(once.Rows.Count * 5, five.Rows.Count);
        Assert.Equal(once.Areas.Count * 5, five.Areas.Count);
        // Row 4 * Count is the first row of the fifth copy, so it lies four track lengths beyond
        // the first row of the single layout.
        Assert.Equal(once.Rows[0].Z + (4f * once.TrackLength), five.Rows[4 * once.Rows.Count].Z);
        Assert.Throws<ArgumentException>(() => RepeatedLevel.Repeat("[]", 2));
    }

    /// <summary>The perfect bot's run of a level: when health changed, the result, and where the character was each frame.</summary>
    private string Run(int level, int seed, bool isSleeping, out int slept)
    {
        StartHost();
        var launch = new LaunchOptions { Autoplay = true };
        ((HeadlessPlatform)Host.Platform).Input = AutoPlayer.WrapInput(Input, launch);
        Host.Rng.Seed(seed);
        Host.Settings.SetInt(G.LEVEL, level);
        // Sleeping is switched before the game boots, so the setting holds from the first frame of
        // the run.
        NearHooks.Of(Host).IsEnabled = isSleeping;
        GameBoot.Start(Host, launch);
        Assert.True(Host.RunUntil(() => GameScene.instance is { IsAlive: true, m_character: not null }, 60));
        var character = GameScene.instance!.m_character!;
        var trace = new System.Text.StringBuilder();
        var health = character.CurrentHealth;
        slept = 0;
        // A run ends with its result or after 9000 frames, so a level that never finishes can't
        // hang the test.
        for (var frame = 0; frame < 60 * 150 && GameManager.instance is { IsAlive: true, LevelResult: null }; frame++)
        {
            Host.RunFrame();
            // Keeps the highest number asleep in any frame, which the caller needs to know that
            // sleeping took place.
            slept = Math.Max(slept, NearHooks.Of(Host).Count - NearHooks.Of(Host).AwakeCount);
            var p = character.Transform.Position;
            // The R format writes floats so that they read back exactly, so even the smallest
            // drift in position makes the traces differ.
            trace.Append(CultureInfo.InvariantCulture, $"{p.X:R},{p.Z:R}");
            if (character.CurrentHealth != health)
            {
                health = character.CurrentHealth;
                trace.Append(CultureInfo.InvariantCulture, $" health {health}");
            }

            trace.Append(';');
        }

        trace.Append(CultureInfo.InvariantCulture, $" result {GameManager.instance?.LevelResult}");
        return trace.ToString();
    }

    private List<T> All<T>()
        where T : Component
    {
        var found = new List<T>();
        foreach (var root in Host.Roots)
        {
            // Each root adds to the same list, so this depends on GetComponentsInChildren
            // appending to what is already there.
            root.GetComponentsInChildren(found);
        }

        return found;
    }

    /// <summary>
    /// The edge is strict: with focus 0 and reach 10, a thing at 9.5 is awake, and one at exactly
    /// 10 would be asleep.
    /// </summary>
    private static void AssertAwakeWithin(Behaviour[] things, float z, float reach)
    {
        foreach (var thing in things)
        {
            var distance = MathF.Abs(thing.Transform.Position.Z - z);
            Assert.True(thing.IsAsleep == (distance >= reach), $"At {z}: the thing at {thing.Transform.Position.Z} is {(thing.IsAsleep ? "asleep" : "awake")}.");
        }
    }

    private Behaviour Thing(float z)
    {
        var obj = Host.CreateObject("thing " + z.ToString(CultureInfo.InvariantCulture));
        obj.Transform.Position = new Vector3(0f, 0f, z);
        return obj.AddComponent<Marker>();
    }

    private sealed class Marker : Behaviour
    {
    }
}
