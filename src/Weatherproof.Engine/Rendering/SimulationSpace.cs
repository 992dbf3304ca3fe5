namespace Weatherproof.Engine.Rendering;

public enum SimulationSpace
{
    /// <summary>Particles live in world space: once born they stay behind when the emitter moves.</summary>
    World,

    /// <summary>Particles live in the emitter's local space and move with it.</summary>
    Local,
}
