namespace Weatherproof.Engine.UI;

public enum RenderMode
{
    /// <summary>Covers the screen, laid out in reference units and scaled to the screen.</summary>
    ScreenSpace,

    /// <summary>Follows a point of the 3D world, projected by the camera and drawn facing the screen.</summary>
    WorldSpace,
}
