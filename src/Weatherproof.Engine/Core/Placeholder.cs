/*
 * Holds one read-only value, computed as 1 on each read, with no stored state.
 */
namespace Weatherproof.Engine.Core;

public static class Placeholder
{
    public static int Value => 1;
}
