using System.Numerics;
using Weatherproof.Engine.Input;

namespace Weatherproof.Content.AutoPlay;

/// <summary>
/// The platform's input with a bot's hand on top: it samples the platform's own source every frame and, while
/// <see cref="IsActive"/>, writes the bot's pointer over it — where the left button is and whether it is held — so
/// the game reads the bot exactly as it reads a player's drag. Keys and other buttons stay the platform's.
/// </summary>
public sealed class AutoPlayInputSource(IInputSource inner) : IInputSource
{
    /// <summary>The source the bot's pointer is written over.</summary>
    public IInputSource Inner { get; } = inner ?? throw new ArgumentNullException(nameof(inner));

    /// <summary>While false the platform's input passes through untouched.</summary>
    public bool IsActive { get; set; }

    /// <summary>Where the bot's pointer is, in screen pixels of the game view (bottom-left origin).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Whether the bot holds the left button (or finger) down.</summary>
    public bool IsHeld { get; private set; }

    public void Sample(InputState state)
    {
        // A source that reports nothing (headless) never starts the frame itself; starting it twice changes
        // nothing, since no level moves in between.
        state.BeginFrame();
        Inner.Sample(state);
        if (!IsActive)
        {
            return;
        }

        state.MousePosition = Position;
        state.SetMouseButton(MouseButton.Left, IsHeld);
    }

    /// <summary>Puts the pointer down at <paramref name="position"/>, or moves it there while held.</summary>
    public void Hold(Vector2 position)
    {
        Position = position;
        IsHeld = true;
    }

    /// <summary>Lifts the pointer where it is.</summary>
    public void Release() => IsHeld = false;

    /// <summary>Moves the pointer without pressing (a hover).</summary>
    public void MoveTo(Vector2 position) => Position = position;
}
