/*
 * Builds a canvas of cards, then runs three steps in each frame, timed apart, with the thread's
 * allocation counter read around each. SweepingPointer stands at both ends: the host takes its
 * mouse from Sample, and the buttons that Build makes report back through CountClick, so the
 * printed clicks show that the routing reached them. The warm-up makes the same three calls as the
 * measured loop, so that their first-use costs fall before the counters start. Any byte counted
 * after that makes the exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;

namespace Weatherproof.Bench;

/// <summary>
/// A play-screen-sized UI (40 cards, 200 graphics, 40 buttons) under a sweeping, clicking mouse: per frame the host's
/// pointer routing, a pointer-over-UI test and the draw list. Reports time and bytes allocated per step after warm-up.
/// </summary>
public static class UiBench
{
    private const int Cards = 40;
    private const int WarmupFrames = 2_000;
    private const int MeasuredFrames = 20_000;

    public static int Run()
    {
        var input = new SweepingPointer();
        using var host = new EngineHost(new HeadlessPlatform { Input = input }, new HostOptions { Seed = 1, EchoLog = false });
        Build(host);
        var ui = host.GetSystem<UiSystem>();
        // Each card holds five graphics, 200 in all, so at one item a graphic the list need not
        // grow while it is measured.
        var items = new List<UiDrawItem>(256);

        for (var i = 0; i < WarmupFrames; i++)
        {
            host.RunFrame();
            ui.IsPointerOverElement();
            ui.BuildDrawList(items);
        }

        // Started and stopped each frame without a reset, so each watch sums its own step over the
        // measured frames.
        var frame = new Stopwatch();
        var over = new Stopwatch();
        var draw = new Stopwatch();
        long frameBytes = 0;
        long overBytes = 0;
        long drawBytes = 0;
        var hits = 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            frame.Start();
            host.RunFrame();
            frame.Stop();
            // Read between one Stop and the next Start, so the reading itself is not timed; the
            // same value ends one step's bytes and opens the next step's.
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            over.Start();
            hits += ui.IsPointerOverElement() ? 1 : 0;
            over.Stop();
            var b2 = GC.GetAllocatedBytesForCurrentThread();
            draw.Start();
            ui.BuildDrawList(items);
            draw.Stop();
            var b3 = GC.GetAllocatedBytesForCurrentThread();
            frameBytes += b1 - b0;
            overBytes += b2 - b1;
            drawBytes += b3 - b2;
        }

        var graphics = items.Count;
        Console.WriteLine($"ui bench: {graphics} graphics drawn, {Cards} buttons, {MeasuredFrames} frames, pointer over UI in {hits}");
        Report("frame (input + pointer routing)", frame, frameBytes);
        Report("pointer-over-UI test", over, overBytes);
        Report("draw list build", draw, drawBytes);
        // Clicks includes those of the warm-up, unlike hits, which covers the measured frames
        // only.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"clicks delivered: {input.Clicks}"));
        var total = frameBytes + overBytes + drawBytes;
        if (total != 0)
        {
            Console.Error.WriteLine($"ui bench: {total} bytes allocated after warm-up; expected 0.");
            return 1;
        }

        return 0;
    }

    private static void Report(string step, Stopwatch watch, long bytes)
    {
        // The total becomes microseconds and is shared among the frames: 40 ms over 20,000 frames
        // gives 2.00 µs a step.
        var us = watch.Elapsed.TotalMilliseconds * 1000.0 / MeasuredFrames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {step,-34} {us,8:0.00} µs/step  {bytes / (double)MeasuredFrames,6:0.##} B/step"));
    }

    private static void Build(EngineHost host)
    {
        var canvas = host.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < Cards; i++)
        {
            // Five columns and eight rows. Card 7 is column 2, row 1, at x 420 - 420 = 0 and y 230
            // - 800 = -570; steps of 210 and 230 leave 10 units between cards of 200 by 220.
            var column = i % 5;
            var row = i / 5;
            var card = host.CreateObject("Card", canvas.Transform);
            card.AddComponent<RectTransform>(rt =>
            {
                rt.SizeDelta = new Vector2(200, 220);
                rt.AnchoredPosition = new Vector2((column * 210) - 420, (row * 230) - 800);
            });
            card.AddComponent<CanvasGroup>(g => g.Alpha = 0.95f);
            card.AddComponent<Image>(img =>
            {
                img.Sprite = "panel";
                img.Sliced = true;
            });

            var title = host.CreateObject("Title", card.Transform);
            title.AddComponent<RectTransform>(rt =>
            {
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = Vector2.One;
                rt.Pivot = new Vector2(0.5f, 1);
                rt.SizeDelta = new Vector2(-20, 50);
            });
            title.AddComponent<Text>(t =>
            {
                t.Value = "Level " + i.ToString(CultureInfo.InvariantCulture);
                t.BestFit = true;
            });

            var icon = host.CreateObject("Icon", card.Transform);
            icon.AddComponent<RectTransform>(rt => rt.SizeDelta = new Vector2(80, 80));
            icon.AddComponent<Image>(img =>
            {
                img.Sprite = "coin";
                img.FillMethod = FillMethod.Radial360;
                img.FillAmount = 0.75f;
                // Keeps the icon out of the pointer test, although it lies on the card.
                img.RaycastTarget = false;
            });

            var button = host.CreateObject("Button", card.Transform);
            button.AddComponent<RectTransform>(rt =>
            {
                rt.AnchorMin = new Vector2(0.5f, 0);
                rt.AnchorMax = new Vector2(0.5f, 0);
                rt.Pivot = new Vector2(0.5f, 0);
                rt.SizeDelta = new Vector2(160, 50);
                rt.AnchoredPosition = new Vector2(0, 10);
            });
            button.AddComponent<Image>(img => img.Sprite = "button");
            // The casts hold only for a host set up as in Run, with a HeadlessPlatform whose input
            // is a SweepingPointer. The buttons all add to that one pointer's count.
            var input = (SweepingPointer)((HeadlessPlatform)host.Platform).Input;
            button.AddComponent<Button>().OnClick.AddListener(input.CountClick);

            var label = host.CreateObject("Label", button.Transform);
            label.AddComponent<RectTransform>(rt =>
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.SizeDelta = Vector2.Zero;
            });
            label.AddComponent<Text>(t => t.Value = "Play");
        }
    }

    /// <summary>A mouse that hops about the screen and clicks at every stop, without allocating.</summary>
    private sealed class SweepingPointer : IInputSource
    {
        /// <summary>
        /// Counts samples and is raised before use, so the first sample sees 1.
        /// </summary>
        private int _frame;

        public int Clicks { get; private set; }

        public void CountClick() => Clicks++;

        public void Sample(InputState state)
        {
            state.BeginFrame();
            _frame++;
            // Still for ten frames at a time, pressed for the first two of them, so presses become clicks.
            var spot = _frame / 10;
            // The remainders keep the pointer within 1080 by 1920: stop 8 gives 1096 % 1080 = 16
            // and 2024 % 1920 = 104.
            state.MousePosition = new Vector2((spot * 137) % 1080, (spot * 253) % 1920);
            // At stop 2, frames 20 and 21 press and frames 22 to 29 are released, so the release
            // comes where the press was.
            state.SetMouseButton(MouseButton.Left, _frame % 10 < 2);
        }
    }
}
