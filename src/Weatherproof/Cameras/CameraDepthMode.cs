using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Cameras;

/// <summary>Asks for a depth texture on the main camera before the first frame, so the scene's shaders can sample scene depth.</summary>
public class CameraDepthMode : Behaviour
{
    protected override void OnFirstFrame()
    {
        var camera = Camera.Main(Host);
        if (camera is null)
        {
            Host.Log.Warning($"CameraDepthMode on '{Name}': there is no main camera to give a depth texture.");
            return;
        }

        camera.DepthTextureMode = DepthTextureMode.Depth;
    }
}
