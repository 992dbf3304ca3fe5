using Weatherproof.Engine.Core;

namespace Weatherproof.Character;

/// <summary>
/// Receives the run animation's footstep events (the animator calls <see cref="CreateLeftFootprint"/> and
/// <see cref="CreateRightFootprint"/> by name on the model's object) and passes them to the listeners.
/// </summary>
public class AnimationEvent : Behaviour
{
    public List<Action> FootprintLEvent = new();

    public List<Action> FootprintREvent = new();

    public void CreateLeftFootprint() => Raise(FootprintLEvent);

    public void CreateRightFootprint() => Raise(FootprintREvent);

    public void AddFootprintListener(Action left, Action right)
    {
        if (left is not null)
        {
            FootprintLEvent.Add(left);
        }

        if (right is not null)
        {
            FootprintREvent.Add(right);
        }
    }

    /// <summary>Removes callbacks equal to the given ones: the same operation of the same object, however the delegate was made.</summary>
    public void RemoveFootprintListener(Action left, Action right)
    {
        if (left is not null)
        {
            FootprintLEvent.Remove(left);
        }

        if (right is not null)
        {
            FootprintREvent.Remove(right);
        }
    }

    private static void Raise(List<Action> listeners)
    {
        // By index, so a listener that adds or removes listeners does not break the walk.
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            listeners[i]();
        }
    }
}
