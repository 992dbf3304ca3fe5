namespace Weatherproof.Game;

/// <summary>The pool of floating numbers; it behaves as any pool.</summary>
public class NumberPool : ObjectPool
{
}
