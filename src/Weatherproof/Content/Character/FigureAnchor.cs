namespace Weatherproof.Content;

/// <summary>The bones of the figure that pieces of the body and of clothing hang from.</summary>
internal enum FigureAnchor
{
    Hips,
    Torso,
    Head,
    ArmL,
    ArmR,
    LegL,
    LegR,
}
