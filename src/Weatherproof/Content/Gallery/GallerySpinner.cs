using System.Numerics;
using Weatherproof.Engine.Core;

namespace Weatherproof.Content.Gallery;

/// <summary>Turns its object about the world's up axis, or sways it back and forth, so every face of a shape gets the light.</summary>
internal sealed class GallerySpinner : Behaviour
{
    /// <summary>Degrees per second about Y; with <see cref="SwayDegrees"/> set, the sway's speed instead.</summary>
    public float DegreesPerSecond = 35f;

    /// <summary>Swing ± this many degrees instead of turning right round (one-sided shapes).</summary>
    public float SwayDegrees;

    /// <summary>The tilt kept while turning (Euler degrees, X and Z).</summary>
    public Vector3 BaseEuler;

    protected override void OnFrame()
    {
        var t = (float)Host.Clock.Time;
        var yaw = SwayDegrees > 0f
            ? SwayDegrees * MathF.Sin(t * DegreesPerSecond * (MathF.PI / 180f))
            : (t * DegreesPerSecond) % 360f;
        Transform.LocalEulerAngles = new Vector3(BaseEuler.X, BaseEuler.Y + yaw, BaseEuler.Z);
    }
}
