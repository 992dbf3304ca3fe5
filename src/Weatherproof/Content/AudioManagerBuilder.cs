using Weatherproof.Engine.Audio;
using Weatherproof.Engine.Hosting;
using Weatherproof.Services;

namespace Weatherproof.Content;

/// <summary>The start-up scene's audio manager: its object with the music source, the effects source and the clips.</summary>
public static class AudioManagerBuilder
{
    public const string ObjectName = "AudioManager";

    /// <summary>How loud the music plays beside the effects.</summary>
    public const float MusicVolume = 0.45f;

    /// <summary>
    /// Makes the root object "AudioManager" with two audio sources (the looping music first, the effects second)
    /// and an <see cref="AudioManager"/> holding the synthesised clips (those of the run's end made over its first
    /// frames). The music waits for the first run's start.
    /// When a manager already survives from earlier, the new copy removes itself and the survivor is kept.
    /// </summary>
    public static AudioManager Build(EngineHost host)
    {
        AudioManager? manager = null;
        host.Build(() =>
        {
            var obj = host.CreateObject(ObjectName);
            obj.AddComponent<AudioSource>(music =>
            {
                music.Clip = SoundSynth.Music();
                music.Loop = true;
                music.Volume = MusicVolume;
            });
            obj.AddComponent<AudioSource>();
            manager = obj.AddComponent<AudioManager>(m =>
            {
                m.tap = SoundSynth.Tap();
                m.pick = SoundSynth.Pick();
                m.tab = SoundSynth.Tab();
                m.ticking = SoundSynth.Ticking();
                m.wrong = SoundSynth.Wrong();
                m.door = SoundSynth.Door();

                // Heard only late in a run: made over the first frames instead of before the first one.
                m.MakeClipLater(() => m.deaths = [SoundSynth.HeatDeath(), SoundSynth.WetDeath(), SoundSynth.ColdDeath()]);
                m.MakeClipLater(() => m.stairs = SoundSynth.Stairs());
                m.MakeClipLater(() => m.cheer = SoundSynth.Cheer());
                m.MakeClipLater(() => m.sigh = SoundSynth.Sigh());
                m.MakeClipLater(() => m.coins = SoundSynth.Coins());
            });
        });

        return manager!;
    }
}
