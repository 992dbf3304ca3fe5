using Weatherproof.Character;
using Weatherproof.Engine.Core;

namespace Weatherproof.Content.Levels;

/// <summary>
/// Sits on a level root and builds that level's world from its layout the first time the root becomes active, so a
/// play scene holds only the level that is played and loads fast.
/// </summary>
public class LevelContent : Behaviour
{
    /// <summary>Track length of the stand-in level built when a layout cannot be read.</summary>
    public const float FALLBACK_TRACK_LENGTH = 60f;

    /// <summary>The layout resource, such as "Levels/level01".</summary>
    public string layoutName = string.Empty;

    /// <summary>The built world; null until the root was first activated.</summary>
    public LevelWorld? world;

    /// <summary>A plain track to the finish: what a player gets when the level's file is broken, so the run still ends.</summary>
    public static LevelLayout Fallback(string file) =>
        new(file, file, FALLBACK_TRACK_LENGTH, LevelLayoutLoader.TRACK_WIDTH, [], [], [], [], new FinishLayout(LevelLayoutLoader.REQUIRED_STAIRS));

    protected override void OnCreated()
    {
        LevelLayout layout;
        try
        {
            layout = LevelLayoutLoader.Load(Host.Resources, layoutName);
        }
        catch (LevelLayoutException ex)
        {
            Host.Log.Error($"LevelContent on '{SceneObject.Name}': the level cannot be built: {ex.Message} It is played as a plain track to the finish.");
            layout = Fallback(layoutName);
        }

        world = LevelBuilder.Build(Host, Transform, layout);

        // The progress bar measures the run against this level's track, not the scene's default length.
        if (Transform.Parent?.SceneObject.GetComponentInChildren<CharacterControl>() is { } character)
        {
            character.MaxMoveDistance = layout.TrackLength;
        }
    }
}
