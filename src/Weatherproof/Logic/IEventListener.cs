namespace Weatherproof.Logic;

/// <summary>Hears events of the keys it is attached for.</summary>
public interface IEventListener
{
    /// <summary>True when the event was handled.</summary>
    bool HandleEvent(uint key, object? param1, object? param2);

    /// <summary>Order among the listeners of one key, asked once when the listener is attached; higher hears first.</summary>
    int GetListenerPriority(uint eventKey);
}
