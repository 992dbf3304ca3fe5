/*
 * Guards against managed allocations in the frame loop, once for a busy screen and once for an
 * empty host. Both tests run frames first, so that one-time costs such as growing lists are over,
 * and only then measure. The busy test gets its input from SweepingPointer, which keeps hover and
 * click handling at work without allocating itself.
 */
using System.Numerics;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

public class UiAllocationTests
{
    [Fact]
    public void ASteadyUiAllocatesNothingPerFrame()
    {
        var input = new SweepingPointer();
        using var host = new EngineHost(new HeadlessPlatform { Input = input }, new HostOptions { Seed = 1, EchoLog = false });
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 40; i++)
        {
            var card = host.CreateObject("Card", canvas.Transform);
            card.AddComponent<RectTransform>(rt =>
            {
                rt.SizeDelta = new Vector2(200, 150);
                // Lays the cards out in 5 columns and 8 rows, from (-420, -560) to (420, 560)
                // around the centre. The steps of 210 and 160 leave a gap of 10 between cards of
                // 200 by 150.
                rt.AnchoredPosition = new Vector2(((i % 5) * 210) - 420, ((i / 5) * 160) - 560);
            });
            card.AddComponent<CanvasGroup>(g => g.Alpha = 0.9f);
            card.AddComponent<Image>(img => img.Sliced = true);
            var title = host.CreateObject("Title", card.Transform);
            title.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(180, 40));
            title.AddComponent<Text>(t =>
            {
                t.Value = "Card title";
                t.BestFit = true;
            });
            var button = host.CreateObject("Button", card.Transform);
            button.AddComponent<RectTransform>(rt => rt.AnchoredPosition = new Vector2(0, -40));
            button.AddComponent<Image>();
            button.AddComponent<Button>().OnClick.AddListener(static () => { });
            var label = host.CreateObject("Label", button.Transform);
            label.AddComponent<RectTransform>();
            label.AddComponent<Text>(t => t.Value = "Go");
            var fill = host.CreateObject("Fill", card.Transform);
            fill.AddComponent<RectTransform>();
            fill.AddComponent<Image>(img =>
            {
                img.FillMethod = FillMethod.Radial360;
                img.FillAmount = 0.5f;
            });
        }

        var ui = host.GetSystem<UiSystem>();
        // The list is reused by every step, so its storage stops growing during the warm-up.
        var items = new List<UiDrawItem>();
        void Step()
        {
            host.RunFrame();
            // The answer is dropped; the call is here so that its allocations are counted too.
            ui.IsPointerOverElement();
            ui.BuildDrawList(items);
        }

        // Warm-up: 200 frames cover about 20 presses, so the hover and click paths have run before
        // anything is measured.
        for (var i = 0; i < 200; i++)
        {
            Step();
        }

        var allocated = Allocations.Measure(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                Step();
            }
        });
        // Each of the 40 cards draws five graphics: its image, title, button, label and fill. The
        // count proves that the measured frames had a full screen to draw.
        Assert.Equal(200, items.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AnEmptyHostAllocatesNothingPerFrame()
    {
        using var host = new EngineHost(new HeadlessPlatform(), new HostOptions { Seed = 1, EchoLog = false });
        // Warm-up, so that first-run allocations stay out of the measured frames.
        host.RunFrames(100);

        Assert.Equal(0, Allocations.Measure(() => host.RunFrames(100)));
    }

    /// <summary>A mouse that sweeps the screen and clicks now and then, without allocating.</summary>
    private sealed class SweepingPointer : IInputSource
    {
        private int _frame;

        public void Sample(InputState state)
        {
            state.BeginFrame();
            _frame++;
            // The remainders keep the pointer on the 1080 by 1920 screen, and the unequal steps
            // spread it over many cards.
            state.MousePosition = new Vector2((_frame * 37) % 1080, (_frame * 53) % 1920);
            // Held for four frames in every ten and released for the other six, so presses and
            // releases keep alternating.
            state.SetMouseButton(MouseButton.Left, _frame % 10 < 4);
        }
    }
}
