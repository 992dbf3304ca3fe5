namespace Weatherproof.World;

/// <summary>A snowy stretch: it only shows and hides its weather objects (the frost is the character's own effect).</summary>
public class SnowArea : Area
{
}
