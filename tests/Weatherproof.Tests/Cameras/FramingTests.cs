using System.Globalization;
using System.Text;
using Weatherproof.Character;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;

namespace Weatherproof.Tests.Cameras;

/// <summary>
/// What the player sees of the character, frame by frame, measured through the main camera: the bot plays every
/// shipped level once and each frame is held to the framing rules below; the finish shot is also checked arriving at
/// health 1, 3 and 6 on a bare road.
/// </summary>
/// <remarks>
/// Sizes are fractions of the view; the character's outline is the box around its renderers' projected bounds, so it
/// is a little larger than the figure itself.
/// <list type="bullet">
/// <item>Running: the character whole inside the view with <see cref="Margin"/> to spare, between <see cref="RunHeight"/>
/// of the view tall; its health bar, while shown, inside the view too, its label's capitals at least
/// <see cref="MinLabelCapPixels"/> tall at 540 × 960; neither under the screen's interface.</item>
/// <item>Always: no opaque scenery on the lines from the camera to the character's head and chest, the camera inside
/// no scenery, and the weather badge over no piece still ahead.</item>
/// <item>The finish swing: the character whole in view, never taller than half the view.</item>
/// <item>The front pose where the finish ends: the character between <see cref="EndHeight"/> of the view tall, clear of
/// the interface, the stair it stands on and the first stair in view (so the flight it climbed is), and at least two
/// spectators whole in view.</item>
/// </list>
/// </remarks>
public class FramingTests : GameTest
{
    /// <summary>The status label's capitals at least this many pixels tall at 540 × 960 while running.</summary>
    public const float MinLabelCapPixels = 14f;

    /// <summary>Clear space kept between the character and each edge of the view.</summary>
    public const float Margin = 0.03f;

    public static readonly (float Min, float Max) RunHeight = (0.18f, 0.4f);
    public static readonly (float Min, float Max) SwingHeight = (0.18f, 0.5f);
    public static readonly (float Min, float Max) EndHeight = (0.25f, 0.5f);

    // The longest level played at full speed, the climb and the result: well under two minutes.
    private const int MaxFrames = 60 * 120;

    public static TheoryData<int> ShippedLevels() => Levels.LevelLayoutLoaderTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheBotsRunKeepsTheCharacterInThePictureFromTheStartToTheFinishShot(int level)
    {
        ((HeadlessPlatform)Host.Platform).Input = new AutoPlayInputSource(Input);
        Host.Settings.SetInt(G.LEVEL, level);
        GameContent.Register(Host);
        Assert.NotNull(AutoPlayer.Start(Host, DressChoice.Suiting));
        Host.Scenes.LoadImmediately(StartupScene.Name);
        Assert.True(Host.RunUntil(() => GameScene.instance is { IsAlive: true, m_character: not null }, 20), "The play scene did not start.");
        var character = GameScene.instance!.m_character!;

        var probe = Watch(character);
        Assert.True(Host.RunUntil(() => GameManager.instance!.LevelResult is not null, MaxFrames), $"Level {level}: the run never ended.");

        AssertFramed(probe, $"level {level}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void TheFinishShotShowsTheCharacterOnItsStairWithTheCrowdAtEveryHealth(int health)
    {
        IsOpenRoad = true;
        StartGame();
        Input.MouseClick(new System.Numerics.Vector2(540f, 960f));
        Assert.True(Host.RunUntil(() => GameScene.instance!.m_character!.m_bIsMoveForward, 60), "The run did not start.");
        var character = GameScene.instance!.m_character!;
        character.m_fCurrentHealth = health;
        character.playerStatus = health < 2 ? PlayerStatus.Weak : health > 4 ? PlayerStatus.Health : PlayerStatus.Normal;

        var probe = Watch(character);
        Assert.True(Host.RunUntil(() => GameManager.instance!.LevelResult is not null, MaxFrames), "The run never ended.");

        Assert.Equal(health, probe.LastFinish?.Stair);
        AssertFramed(probe, $"health {health}");
    }

    private FramingProbe Watch(CharacterControl character)
    {
        var probe = new FramingProbe(Host, character);
        Host.AfterFrame += probe.Sample;
        return probe;
    }

    private static void AssertFramed(FramingProbe probe, string run)
    {
        var faults = new List<string>();
        void Fault(FrameSample s, string what) => faults.Add(string.Create(CultureInfo.InvariantCulture, $"frame {s.Frame} ({s.Phase}): {what}"));

        Assert.Contains(probe.Samples, s => s.Phase == RunPhase.Run);
        Assert.Contains(probe.Samples, s => s.Phase == RunPhase.Swing);
        Assert.Contains(probe.Samples, s => s.Phase == RunPhase.FinishPose);
        foreach (var s in probe.Samples)
        {
            var height = s.Phase switch
            {
                RunPhase.Run => RunHeight,
                RunPhase.Swing => SwingHeight,
                _ => EndHeight,
            };
            if (!s.IsBodyInFront || !s.Body.IsInsideView(Margin))
            {
                Fault(s, $"the character is not whole in view ({s.Body})");
            }

            if (s.Body.Height < height.Min || s.Body.Height > height.Max)
            {
                Fault(s, $"the character is {s.Body.Height:0.00} of the view tall, outside {height.Min}..{height.Max}");
            }

            if (s.Bar is { } bar && !bar.IsInsideView(Margin))
            {
                Fault(s, $"the health bar is not whole in view ({bar})");
            }

            if (s.Phase == RunPhase.Run && s.LabelCapPixels is { } cap && cap < MinLabelCapPixels)
            {
                Fault(s, $"the status label's capitals are {cap:0.0} px tall at 540 × 960");
            }

            if (s.Phase != RunPhase.Swing && s.CoveringInterface is { } cover)
            {
                Fault(s, $"the interface's {cover} covers the character or its bar");
            }

            if ((s.HeadBlocker ?? s.ChestBlocker) is { } blocker)
            {
                Fault(s, $"{blocker} stands between the camera and the character");
            }

            if (s.TipOverPiece is { } piece)
            {
                Fault(s, $"the weather badge covers {piece}, still ahead");
            }

            if (s.CameraInside is { } inside)
            {
                Fault(s, $"the camera is inside {inside}");
            }

            if (s.Finish is { } finish)
            {
                if (!IsInView(finish.StairFront) || !IsInView(finish.StairBack) || !IsInView(finish.FirstStairFront))
                {
                    Fault(s, $"stair {finish.Stair} or the first stair is out of view ({finish.StairFront}, {finish.StairBack}, {finish.FirstStairFront})");
                }

                var spectators = finish.Spectators.Count(r => r.IsInsideView(0f));
                if (spectators < 2)
                {
                    Fault(s, $"{spectators} spectators are whole in view");
                }
            }
        }

        Assert.True(faults.Count == 0, Report(run, faults));
    }

    private static bool IsInView(System.Numerics.Vector3 viewport) =>
        viewport.Z > 0f && viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f;

    private static string Report(string run, List<string> faults)
    {
        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{run}: {faults.Count} framing faults");
        foreach (var fault in faults.Take(12))
        {
            text.Append('\n').Append(fault);
        }

        return text.ToString();
    }
}
