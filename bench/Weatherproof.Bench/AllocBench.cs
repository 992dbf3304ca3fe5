/*
 * Measures what a played level allocates in two ways at once: bytes per frame on the calling
 * thread, read around each frame, and type names counted by a listener on the runtime's events.
 * Run creates the sampler before Boot builds the host, so the sampler's counts also cover start-up
 * and warm-up, while the per-frame figures from Play leave them out. Boot has to come before Play,
 * because it starts the game and the bot that plays it.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Weatherproof.Content;
using Weatherproof.Content.AutoPlay;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Game;

namespace Weatherproof.Bench;

/// <summary>
/// Bytes allocated per frame on the main thread while the bot plays a level headlessly, after a warm-up: the average,
/// the worst frames, and the types the runtime's allocation sampler caught (one sample per ~100 KB allocated).
/// </summary>
public static class AllocBench
{
    private const int WarmupFrames = 120;

    /// <summary>Plays one level (10 unless named) in a fresh run of the game: the game's singletons allow one host a process.</summary>
    public static int Run(string[] args)
    {
        using var sampler = new AllocationSampler();
        using var host = Boot();
        var level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : PlayScene.LevelCount;
        Play(host, level);
        // "again" is read only in second place, so the level must be named too: "10 again" plays
        // level 10 twice. On its own, "again" would reach int.Parse and throw.
        if (args.Length > 1 && args[1] == "again")
        {
            // The same level once more: what the first run allocated only once (caches, first uses) is gone now.
            Play(host, level);
        }

        sampler.Print();
        return 0;
    }

    private static void Play(EngineHost host, int level)
    {
        host.Settings.SetInt(G.LEVEL, level);
        host.Scenes.Load(Scenes.PLAY_SCENE);
        host.RunFrames(2);
        host.RunUntil(() => GameManager.instance is { IsAlive: true, gp: not GamePhase.Prepare }, 60 * 20);
        // Sized for the loop's upper limit of 8,000 frames, so the list never grows while playing
        // and adds no samples of its own.
        var perFrame = new List<(long Bytes, int Frame)>(8_000);
        var ledger = new AllocationLedger();
        host.Ledger = ledger;
        for (var i = 0; i < 8_000 && GameManager.instance is { IsAlive: true, LevelResult: null }; i++)
        {
            // The ledger starts before this frame's first byte reading, so whatever Start
            // allocates stays out of the frame's figure.
            if (i == WarmupFrames)
            {
                ledger.Start();
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            if (i >= WarmupFrames)
            {
                perFrame.Add((GC.GetAllocatedBytesForCurrentThread() - before, i));
            }
        }

        ledger.Stop();
        host.Ledger = null;

        var sum = 0L;
        var nonZero = 0;
        foreach (var f in perFrame)
        {
            sum += f.Bytes;
            nonZero += f.Bytes > 0 ? 1 : 0;
        }

        // Math.Max keeps the average at 0.0 when the level ends within the warm-up and no frame
        // was measured.
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"level {level}: {perFrame.Count} frames measured, {sum} bytes, {sum / (double)Math.Max(1, perFrame.Count):F1} bytes a frame, {nonZero} frames allocating"));
        perFrame.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        for (var i = 0; i < Math.Min(10, perFrame.Count); i++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {perFrame[i].Frame,5}: {perFrame[i].Bytes,7} bytes"));
        }

        Console.WriteLine("who allocated (host frames): " + ledger.Describe());
    }

    private static EngineHost Boot()
    {
        var platform = new HeadlessPlatform { Input = new AutoPlayInputSource(new ScriptedInputSource()) };
        var host = new EngineHost(platform, new HostOptions { Seed = 1, EchoLog = false });
        GameBoot.Start(host);
        // Gives the game up to 10 frames to bring its manager to life, and stops at the first
        // frame that does.
        for (var i = 0; i < 10 && GameManager.instance is not { IsAlive: true }; i++)
        {
            host.RunFrame();
        }

        AutoPlayer.Start(host);
        host.RunFrames(2);
        return host;
    }

    /// <summary>Counts the runtime's allocation ticks by type name.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private readonly Dictionary<string, int> _counts = [];
        /// <summary>
        /// Guards _counts, since the runtime may deliver events on another thread while Print
        /// enumerates the dictionary.
        /// </summary>
        private readonly object _gate = new();

        public void Print()
        {
            lock (_gate)
            {
                Console.WriteLine("allocation samples (one per ~100 KB):");
                foreach (var (name, count) in _counts.OrderByDescending(p => p.Value))
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count,5}  {name}"));
                }
            }
        }

        /// <summary>
        /// The base constructor calls this for event sources that already exist. C# runs field
        /// initializers before the base constructor, so _counts and _gate are already set by then.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" || e.Payload is null || e.PayloadNames is null)
            {
                return;
            }

            // The payload is looked up by field name rather than position. A missing field gives
            // -1, and that or a value that is not a string is counted under "?".
            var index = e.PayloadNames.IndexOf("TypeName");
            var name = index >= 0 ? e.Payload[index] as string ?? "?" : "?";
            lock (_gate)
            {
                _counts[name] = _counts.GetValueOrDefault(name) + 1;
            }
        }
    }
}
