namespace Weatherproof.Logic;

/// <summary>An event carried by the logic tree: a key and two optional parameters.</summary>
public interface IEvent
{
    uint GetKey();

    object? GetParam1();

    object? GetParam2();
}
