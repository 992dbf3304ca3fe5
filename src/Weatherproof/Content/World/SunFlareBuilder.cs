using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Content.World;

/// <summary>
/// Hangs the sun's lens flare under the main camera: sunny areas look for it on the camera's first child and fade
/// its brightness, so the camera rig calls this when it builds the camera.
/// </summary>
public static class SunFlareBuilder
{
    /// <summary>Where the glare sits in the camera's view: up and to the right, where the sun of the sunny areas is.</summary>
    public static readonly Vector3 LocalPosition = new(3.5f, 7f, 20f);

    /// <summary>Adds the "SunFlare" object as the first child of <paramref name="camera"/>, dark until a sunny area brightens it.</summary>
    public static LensFlare Build(EngineHost host, Transform camera)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(camera);
        LensFlare? flare = null;
        host.Build(() =>
        {
            var obj = Parts.Node(host, "SunFlare", camera, LocalPosition);
            obj.Transform.SetAsFirstSibling();
            flare = obj.AddComponent<LensFlare>(f =>
            {
                f.Brightness = 0f;
                f.Color = new Color(1f, 0.9f, 0.65f, 1f);
                f.Size = 0.7f;
            });
        });
        return flare!;
    }
}
