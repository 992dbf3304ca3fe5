/*
 * Tests the toast from ToastManager.Show to the moment its view goes inactive. The constructor
 * registers a play scene holding little more than a canvas with a toast, plus a bare scene without
 * a canvas, and loads the first. The tests ask for a toast, step frames and look at text, alpha,
 * draw list or elapsed time; a normal toast takes a 0.2 s fade in, its hold and a 0.2 s fade out.
 * SecondsUntilIdle does the timing and counts from its own call, so frames run before it have to
 * be added.
 */
using Weatherproof.Content;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.UI;
using Weatherproof.Game;
using Weatherproof.UI;

namespace Weatherproof.Tests.UI;

public class ToastTests : GameTest
{
    private const string TestMessage = "This is a test toast!";

    public ToastTests()
    {
        Host.Scenes.Register(Scenes.PLAY_SCENE, BuildScreen);
        Host.Scenes.Register("Bare", h => h.CreateObject("Nothing"));
        Host.Scenes.LoadImmediately(Scenes.PLAY_SCENE);
        Host.RunFrame();
    }

    /// <summary>
    /// Looked up afresh on each use, so after a scene load it gives the new view. A test that must
    /// follow one particular view keeps it in a local.
    /// </summary>
    private Toast View => Host.Find("Canvas")!.Transform.Find("Toast")!.SceneObject.GetComponent<Toast>()!;

    [Fact]
    public void ATestToastIsGoneAfterAboutOnePointFourSecondsWithTheTextColourItHadBefore()
    {
        var view = View;
        var before = new Color(1f, 0.88f, 0.54f);
        // Set before Show, since this is the colour the view has to bring back at the end.
        view.toastText!.Color = before;

        ToastManager.Show(TestMessage, 1f);
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.Equal(TestMessage, view.toastText.Value);

        // Something tints the line while it shows; the view still ends as it began.
        Host.RunFrames(30);
        view.toastText.Color = Color.Red;
        // The 30 frames already run are 0.5 s. Together with the rest they should come to 0.2 + 1
        // + 0.2 = 1.4 s.
        var shown = 0.5 + SecondsUntilIdle(view);

        Assert.InRange(shown, 1.38, 1.45);
        Assert.Equal(before, view.toastText.Color);
        Assert.Equal(0f, view.cg!.Alpha);
    }

    // Columns: hold seconds, time scale, real seconds the view shows for (fade in 0.2 + hold + fade out 0.2, over the scale).
    [Theory]
    [InlineData(1f, 1f, 1.4)]
    [InlineData(0f, 1f, 0.4)]
    [InlineData(2.5f, 1f, 2.9)]
    [InlineData(1f, 0.5f, 2.8)]
    [InlineData(1f, 2f, 0.7)]
    public void TheToastRunsOnScaledTime(float duration, float timeScale, double realSeconds)
    {
        Host.Clock.TimeScale = timeScale;

        ToastManager.Show(TestMessage, duration);
        var shown = SecondsUntilIdle(View);

        // Each fade and the hold may end one frame late, when the summed frame times fall a hair short.
        Assert.InRange(shown, realSeconds - 0.001, realSeconds + (3.0 / 60.0));
    }

    [Fact]
    public void AToastAskedForWhileTheGameIsPausedWaitsForTheGameToRunAgain()
    {
        Host.Clock.TimeScale = 0f;
        Host.RunFrame();

        ToastManager.Show(TestMessage, 1f);
        Host.RunFrames(600);

        // After ten seconds of frames at scale 0 the view is active but still fully transparent.
        Assert.True(View.SceneObject.ActiveSelf);
        Assert.Equal(0f, View.cg!.Alpha);

        Host.Clock.TimeScale = 1f;
        // The whole 1.4 s is still to come, so the pause used up none of it.
        Assert.InRange(SecondsUntilIdle(View), 1.38, 1.45);
    }

    [Fact]
    public void TheViewFadesInHoldsFullyOpaqueAndFadesOut()
    {
        var group = View.cg!;
        var alphas = new List<float>();
        // Records the alpha once per frame from here on, so positions in the list can be read as
        // frame counts.
        Host.AfterFrame += () => alphas.Add(group.Alpha);

        ToastManager.Show(TestMessage, 1f);
        SecondsUntilIdle(View);

        // Searches for exactly 1, so a fade that stops a hair short would give -1 and fail the
        // range below.
        var peak = alphas.IndexOf(1f);
        var last = alphas.LastIndexOf(1f);
        Assert.InRange(peak, 9, 12); // 0.2 s of frames, less the step taken when asked
        Assert.InRange(last - peak, 58, 62); // the hold
        for (var i = 1; i <= peak; i++)
        {
            Assert.True(alphas[i] > alphas[i - 1], $"fade-in not rising at frame {i}: {alphas[i - 1]} → {alphas[i]}");
        }

        for (var i = last + 1; i < alphas.Count; i++)
        {
            // Repeated zeros are allowed, because the alpha has nowhere further to fall once the
            // fade is over.
            Assert.True(alphas[i] < alphas[i - 1] || alphas[i] == 0f, $"fade-out not falling at frame {i}: {alphas[i - 1]} → {alphas[i]}");
        }

        Assert.Equal(0f, alphas[^1]);
    }

    [Fact]
    public void AFadeOfNoLengthStillShowsTheToast()
    {
        View.fadeDuration = 0f;

        ToastManager.Show(TestMessage, 1f);
        Host.RunFrames(10);

        Assert.Equal(1f, View.cg!.Alpha);
        // Ten frames of the one-second hold have passed, about 0.17 s, which leaves roughly 0.83 s
        // and no fade to add.
        Assert.InRange(SecondsUntilIdle(View), 0.8, 1.05);
    }

    [Fact]
    public void TheToastDrawsAboveTheCanvasesOtherChildren()
    {
        var canvas = Host.Find("Canvas")!;
        var panel = Host.CreateObject("Panel", canvas);
        panel.AddComponent<RectTransform>();
        // The panel comes after the toast at index 0 and would be drawn over it; Show has to move
        // the toast to the end.
        Assert.Equal(1, panel.Transform.GetSiblingIndex());

        ToastManager.Show(TestMessage, 1f);

        Assert.Equal(canvas.Transform.ChildCount - 1, View.Transform.GetSiblingIndex());
    }

    [Fact]
    public void AfterASceneLoadTheNewScenesToastViewIsUsed()
    {
        ToastManager.Show("before", 1f);
        // The manager remembers the view it last used. That one dies with its scene, so the next
        // Show must find the new scene's view.
        var old = ToastManager.curToast!;

        Host.Scenes.Load(Scenes.PLAY_SCENE);
        Host.RunFrame();
        ToastManager.Show("after", 1f);

        Assert.False(old.IsAlive);
        Assert.NotSame(old, ToastManager.curToast);
        Assert.Same(View, ToastManager.curToast);
        Assert.True(View.SceneObject.ActiveSelf);
        Assert.Equal("after", View.toastText!.Value);
    }

    [Fact]
    public void ASecondRequestShowsItsTextAtOnceAndEndsWithTheFirst()
    {
        ToastManager.Show("first", 1f);
        Host.RunFrames(30);

        ToastManager.Show("second", 5f);
        Assert.Equal("second", View.toastText!.Value);
        // The second text takes over at once, but its 5 s are ignored: the total stays 1.4 s,
        // counted from the first request.
        var shown = 0.5 + SecondsUntilIdle(View);

        Assert.InRange(shown, 1.38, 1.45);
        // No routine may be left behind by the second request, or it could act on a later toast.
        Assert.Equal(0, Host.Routines.RunningCount);
    }

    [Fact]
    public void WithoutAToastViewNothingIsShownAndTheLogSaysWhy()
    {
        Host.Scenes.Load("Bare");
        Host.RunFrame();

        ToastManager.Show(TestMessage, 1f);

        Assert.Single(Lines(LogLevel.Error), l => l.StartsWith("ToastManager: no active object \"Canvas\"", StringComparison.Ordinal));
        // The failed search must leave no canvas remembered.
        Assert.Null(ToastManager.canvas);
    }

    [Fact]
    public void TheViewNeitherTakesNorBlocksThePointer()
    {
        ToastManager.Show(TestMessage, 1f);
        Host.RunFrames(20);

        // The toast is past its fade in and fully shown by now, yet the raycast finds no target
        // here.
        Assert.Null(Host.GetSystem<UiSystem>().Raycast(new System.Numerics.Vector2(540f, 1190f)));
    }

    [Theory]
    [InlineData(TestMessage)]
    [InlineData(Messages.NO_ADS)]
    [InlineData(Messages.NO_MONEY)]
    [InlineData("No ADs. Try again later.")]
    public void WhileShownTheMessageIsDrawnOnTheDarkPanelInsideItsBorder(string message)
    {
        ToastManager.Show(message, 1f);
        // 20 frames outlast the 0.2 s fade in, so panel and text can be expected at full alpha.
        Host.RunFrames(20);

        var items = new List<UiDrawItem>();
        Host.GetSystem<UiSystem>().BuildDrawList(items);
        var panel = Assert.Single(items, i => i.Kind == UiDrawKind.Image);
        var line = Assert.Single(items, i => i.Kind == UiDrawKind.Text);
        Assert.Equal((ToastBuilder.PanelSprite, true, 1f), (panel.Sprite, panel.Sliced, panel.Color.A));
        Assert.Equal((message, 1f), (line.Text, line.Color.A));

        var text = View.toastText!;
        var measured = Host.GetSystem<UiSystem>().TextMeasurer.Measure(message, line.FontSize, text.Font, text.Bold);
        var box = text.RectTransform!.Size;
        Assert.True(measured.X <= box.X && measured.Y <= box.Y, $"'{message}' at {line.FontSize} needs {measured}, the box is {box}");
        // Both rectangles are upright, so having two opposite corners inside means the whole text
        // box is inside.
        Assert.True(panel.ReferenceRect.Contains(line.ReferenceRect.Min) && panel.ReferenceRect.Contains(line.ReferenceRect.Max), "the text box leaves the panel");
    }

    [Fact]
    public void IdleTheToastDrawsNothing()
    {
        var items = new List<UiDrawItem>();
        Host.GetSystem<UiSystem>().BuildDrawList(items);

        // An idle view is inactive and must leave the draw list empty, not fill it with
        // transparent items.
        Assert.Empty(items);
    }

    /// <summary>
    /// The toast is built as the canvas's first child, which the test of the drawing order relies
    /// on.
    /// </summary>
    private static void BuildScreen(EngineHost host)
    {
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        ToastBuilder.Build(host, canvas.Transform);
    }

    /// <summary>Runs frames until the view has gone idle; the real seconds that took.</summary>
    private double SecondsUntilIdle(Toast view)
    {
        // Unscaled time keeps the result in real seconds when a test has slowed or sped up the
        // game clock.
        var start = Host.Clock.UnscaledTime;
        Assert.True(Host.RunUntil(() => !view.SceneObject.ActiveSelf, 60 * 60), "the toast never went idle");
        return Host.Clock.UnscaledTime - start;
    }
}
