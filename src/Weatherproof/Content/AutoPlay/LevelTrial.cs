using Weatherproof.Character;
using Weatherproof.Engine.Hosting;
using Weatherproof.Game;

namespace Weatherproof.Content.AutoPlay;

/// <summary>
/// One run of one level by a player-like bot, headless, from the play scene's load to the finish contact or death:
/// how the level is measured for the difficulty curve.
/// </summary>
/// <param name="IsFinished">Reached the finish and climbed it: alive and not weak, as the result screen counts a win.</param>
/// <param name="Health">Health at the finish contact or at death.</param>
/// <param name="Misreads">Lines the bot read the wrong way round.</param>
public readonly record struct LevelTrial(int Level, int Seed, bool IsFinished, bool IsDead, float Health, int Misreads)
{
    /// <summary>
    /// Slower than any level at the slowest pace (every slot wrong), with the start and the finish climb: a run that
    /// takes longer has stalled.
    /// </summary>
    public const int MaxFrames = 60 * 150;

    /// <summary>
    /// Plays <paramref name="level"/> on <paramref name="host"/> with a new player-like bot of <paramref name="traits"/>;
    /// <paramref name="seed"/> seeds both the game's generator and the bot's. The host runs the game (booted through
    /// <see cref="GameBoot"/> on an input wrapped for the bot) and no other bot plays on it.
    /// </summary>
    /// <exception cref="InvalidOperationException">The bot could not start, or the run did not end within <see cref="MaxFrames"/>.</exception>
    /// <param name="watch">Called with the character before every frame of the run, for a closer look at it.</param>
    public static LevelTrial Play(EngineHost host, int level, PlayerTraits traits, int seed, Action<CharacterControl>? watch = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(traits);
        host.Rng.Seed(seed);
        host.Settings.SetInt(G.LEVEL, level);
        var bot = AutoPlayer.Start(host, DressChoice.Suiting, traits with { Seed = seed })
            ?? throw new InvalidOperationException("The player-like bot could not start: the host's input is not wrapped for it.");
        try
        {
            host.Scenes.Load(Scenes.PLAY_SCENE);
            host.RunFrames(2);
            for (var frame = 0; frame < MaxFrames; frame++)
            {
                if (GameScene.instance is { IsAlive: true, m_character: { } character })
                {
                    if (character.m_bIsDie || character.HasReachedTarget)
                    {
                        var isFinished = !character.m_bIsDie && character.playerStatus != PlayerStatus.Weak;
                        return new LevelTrial(level, seed, isFinished, character.m_bIsDie, character.m_fCurrentHealth, bot.Misreads);
                    }

                    watch?.Invoke(character);
                }

                host.RunFrame();
            }

            throw new InvalidOperationException($"Level {level}, seed {seed}: the player-like bot's run did not end within {MaxFrames} frames.");
        }
        finally
        {
            // Gone before the next bot starts: a bot that leaves takes its hand off the shared input.
            host.Destroy(bot.SceneObject);
            host.RunFrame();
        }
    }
}
