/*
 * Carries a key and two parameters from SendEvent until DispatchEventQueue reads them back through
 * the getters.
 */
namespace Weatherproof.Logic;

/// <summary>The event <see cref="LogicNode.SendEvent"/> queues.</summary>
public class GameEvent : IEvent
{
    public uint key;
    /// <summary>
    /// Kept by reference, so changes made to the object before delivery reach the listeners.
    /// </summary>
    public object? param1;
    public object? param2;

    public GameEvent(uint key, object? param1, object? param2)
    {
        this.key = key;
        this.param1 = param1;
        this.param2 = param2;
    }

    public uint GetKey() => key;

    public object? GetParam1() => param1;

    public object? GetParam2() => param2;
}
