using Weatherproof.Engine.Audio;

namespace Weatherproof.Tests;

/// <summary>
/// Sums what a silent device was asked to play into one mono track, as a sound card mixes its voices: each voice's
/// clip from the end of its delay at its volume, held while paused, cut when stopped, looping clips going round.
/// So a test can hear the mix of a whole run without a sound card.
/// </summary>
internal static class MixDown
{
    /// <param name="events">The device's events, oldest first.</param>
    /// <param name="clips">Every clip that may be named, by name; all at <paramref name="rate"/>.</param>
    /// <param name="looping">The names of the clips that loop (the music).</param>
    /// <param name="rate">Samples a second of the clips and of the mix.</param>
    public static float[] Render(IReadOnlyList<AudioEvent> events, IReadOnlyDictionary<string, AudioClip> clips, IReadOnlySet<string> looping, int rate)
    {
        var end = events.Count > 0 ? events[^1].Time : 0.0;
        var spans = new List<(AudioClip Clip, float Volume, double From, double To, double Offset)>();
        var voices = new Dictionary<int, (AudioClip Clip, float Volume, double PlayingFrom, double Offset, bool IsPaused)>();
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case AudioEventKind.Play or AudioEventKind.PlayDelayed or AudioEventKind.PlayOneShot:
                    var clip = clips.TryGetValue(e.ClipName, out var known) ? known : throw new InvalidOperationException($"The mix knows no clip '{e.ClipName}'.");
                    voices[e.Voice] = (clip, e.Volume, e.Time + e.DelaySeconds, 0.0, false);
                    end = Math.Max(end, e.Time + e.DelaySeconds + clip.LengthSeconds);
                    break;
                case AudioEventKind.Pause when voices.TryGetValue(e.Voice, out var v) && !v.IsPaused:
                    var played = Math.Max(0.0, e.Time - v.PlayingFrom);
                    spans.Add((v.Clip, v.Volume, v.PlayingFrom, e.Time, v.Offset));
                    voices[e.Voice] = v with { Offset = v.Offset + played, IsPaused = true };
                    break;
                case AudioEventKind.Resume when voices.TryGetValue(e.Voice, out var v) && v.IsPaused:
                    voices[e.Voice] = v with { PlayingFrom = e.Time, IsPaused = false };
                    break;
                case AudioEventKind.Stop when voices.Remove(e.Voice, out var v):
                    if (!v.IsPaused)
                    {
                        spans.Add((v.Clip, v.Volume, v.PlayingFrom, e.Time, v.Offset));
                    }

                    break;
            }
        }

        foreach (var v in voices.Values)
        {
            if (!v.IsPaused)
            {
                spans.Add((v.Clip, v.Volume, v.PlayingFrom, end, v.Offset));
            }
        }

        var mix = new float[(int)Math.Ceiling(end * rate) + 1];
        foreach (var (clip, volume, from, to, offset) in spans)
        {
            var samples = clip.Samples!;
            var isLooping = looping.Contains(clip.Name);
            var first = (int)Math.Round(from * rate);
            var last = Math.Min(mix.Length, (int)Math.Round(to * rate));
            var at = (int)Math.Round(offset * rate);
            for (var n = first; n < last; n++, at++)
            {
                if (at >= samples.Length && !isLooping)
                {
                    break;
                }

                mix[n] += volume * samples[at % samples.Length];
            }
        }

        return mix;
    }
}
