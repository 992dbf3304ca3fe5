namespace Weatherproof.Engine.Rendering;

/// <summary>
/// Everything the platform draws, gathered as components become enabled: renderers, cameras, lights,
/// lens flares, particle emitters and the sky, each in creation order. It also steps the particles once a
/// frame (after routines and delayed calls, in scaled time) and holds the viewport size the platform draws at.
/// </summary>
/// <remarks>
/// How the platform draws a frame from it:
/// <list type="number">
/// <item>Camera: <see cref="MainCamera"/>; nothing 3D is drawn without one. Its <see cref="Camera.ViewMatrix"/> and
/// <see cref="Camera.ProjectionMatrix"/> are row-vector matrices for this left-handed world (clip = world × View × Projection,
/// OpenGL depth range; our clockwise front faces stay clockwise on screen). A right-handed backend mirrors Z instead: with
/// S = Scale(1, 1, −1) and M = <c>Transform.LocalToWorld</c>, a point of ours p is drawn at p × S; a custom mesh with M × S; a
/// built-in shape generated in the backend's own right-handed local space with S × M × S (so generate the quad facing +Z
/// there to have it face −Z here). The camera sits at position × S, looking along forward × S, with up × S. Mirroring turns
/// our clockwise front faces counter-clockwise, OpenGL's default.</item>
/// <item>Background: when <see cref="Sky"/> is set, a vertical gradient from its "_Top" colour (top of the view) to its
/// "_Bottom" colour; otherwise the camera's <see cref="Camera.BackgroundColor"/>.</item>
/// <item>Renderers: every entry of <see cref="Renderers"/> except those with <see cref="MeshRenderer.IsSkyBackground"/>
/// and those whose object's layer is not in the camera's culling mask, at <c>Transform.LocalToWorld</c>, with
/// <see cref="MeshRenderer.Mesh"/> if set, else <see cref="MeshRenderer.Shape"/>, and material slot 0 of
/// <see cref="MeshRenderer.SharedMaterials"/> (further slots are layered on the same mesh). Read the materials through
/// SharedMaterials: reading Materials would make copies. Opaque materials first, then transparent ones
/// (<see cref="Material.IsTransparent"/>) back to front. Lit by <see cref="KeyLight"/> and <see cref="AmbientLight"/>.
/// <see cref="MeshRenderer.CastShadow"/> adds a blob shadow on the ground below.</item>
/// <item>Particles: every entry of <see cref="Emitters"/>, each particle at <c>Position × SimulationToWorld</c>, drawn by
/// the emitter's <see cref="ParticleEmitter.Kind"/>.</item>
/// <item>Lens flares: every entry of <see cref="LensFlares"/> with brightness above 0 whose position is in front of the camera.</item>
/// </list>
/// A material's <see cref="Material.Version"/>, a renderer's <see cref="MeshRenderer.MaterialsVersion"/> and a mesh's
/// <see cref="Mesh.Version"/> change whenever what they describe changes, so derived GPU state can be kept until then.
/// Material instances are ordinary objects that vanish with their renderer; key caches on them weakly.
/// </remarks>
public sealed class RenderWorld : HostSystem
{
    public const int DefaultViewportWidth = 1080;
    public const int DefaultViewportHeight = 1920;

    internal ComponentRegistry<MeshRenderer> RendererList { get; } = new();

    internal ComponentRegistry<Camera> CameraList { get; } = new();

    internal ComponentRegistry<Light> LightList { get; } = new();

    internal ComponentRegistry<LensFlare> LensFlareList { get; } = new();

    internal ComponentRegistry<ParticleEmitter> EmitterList { get; } = new();

    internal ComponentRegistry<SkyBackground> SkyList { get; } = new();

    public ReadOnlySpan<MeshRenderer> Renderers => RendererList.Items;

    /// <summary>Moves whenever a renderer joins or leaves <see cref="Renderers"/>, so a backend can keep lists made from it until then.</summary>
    public int RenderersChanges => RendererList.Changes;

    public ReadOnlySpan<Camera> Cameras => CameraList.Items;

    public ReadOnlySpan<Light> Lights => LightList.Items;

    public ReadOnlySpan<LensFlare> LensFlares => LensFlareList.Items;

    public ReadOnlySpan<ParticleEmitter> Emitters => EmitterList.Items;

    public ReadOnlySpan<SkyBackground> Skies => SkyList.Items;

    /// <summary>
    /// Counts the scenes declared built (<see cref="ReserveForScene"/>): when it moves, a backend builds what it keeps
    /// per level, such as the static renderers' geometry, from the renderers enabled now.
    /// </summary>
    public int SceneBuilds { get; private set; }

    /// <summary>Renderers in the scene when it was declared built, awake or not: room enough for a backend's per-renderer lists.</summary>
    public int SceneRendererCount { get; private set; }

    /// <summary>Material slots of those renderers together: at most this many draws of a frame.</summary>
    public int SceneMaterialSlotCount { get; private set; }

    /// <summary>
    /// Declares the scene built and makes room in every list for all the renderers, emitters, lights, flares and
    /// cameras it holds, awake or not: a level built with objects kept inactive (pieces waiting for their row, prints
    /// waiting in a pool) then enables them during play without the lists growing.
    /// </summary>
    public void ReserveForScene()
    {
        SceneBuilds++;
        int renderers = 0, slots = 0, emitters = 0, lights = 0, flares = 0, cameras = 0;
        var roots = Host.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Count(roots[i], ref renderers, ref slots, ref emitters, ref lights, ref flares, ref cameras);
        }

        SceneRendererCount = renderers;
        SceneMaterialSlotCount = slots;
        RendererList.Reserve(renderers);
        EmitterList.Reserve(emitters);
        LightList.Reserve(lights);
        LensFlareList.Reserve(flares);
        CameraList.Reserve(cameras);

        static void Count(SceneObject obj, ref int renderers, ref int slots, ref int emitters, ref int lights, ref int flares, ref int cameras)
        {
            var components = obj.Components;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case MeshRenderer renderer:
                        renderers++;
                        slots += renderer.SlotCount;
                        break;
                    case ParticleEmitter:
                        emitters++;
                        break;
                    case Light:
                        lights++;
                        break;
                    case LensFlare:
                        flares++;
                        break;
                    case Camera:
                        cameras++;
                        break;
                }
            }

            var t = obj.Transform;
            for (var i = 0; i < t.ChildCount; i++)
            {
                Count(t.GetChild(i).SceneObject, ref renderers, ref slots, ref emitters, ref lights, ref flares, ref cameras);
            }
        }
    }

    /// <summary>Pixel size of the view the game is drawn into (portrait 1080 × 1920 until the platform says otherwise).</summary>
    public int ViewportWidth { get; private set; } = DefaultViewportWidth;

    public int ViewportHeight { get; private set; } = DefaultViewportHeight;

    /// <summary>Width over height; every camera uses it.</summary>
    public float ViewportAspect => (float)ViewportWidth / ViewportHeight;

    /// <summary>The first enabled camera, in creation order, flagged or tagged as main; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            var cameras = CameraList.Items;
            for (var i = 0; i < cameras.Length; i++)
            {
                if (cameras[i].IsMainCandidate)
                {
                    return cameras[i];
                }
            }

            return null;
        }
    }

    /// <summary>The first enabled directional light.</summary>
    public Light? KeyLight => FirstLight(LightKind.Directional);

    /// <summary>The first enabled ambient light.</summary>
    public Light? AmbientLight => FirstLight(LightKind.Ambient);

    /// <summary>The first enabled sky background.</summary>
    public SkyBackground? Sky => SkyList.Count > 0 ? SkyList[0] : null;

    /// <summary>Called by the platform when the size of the view it draws into changes.</summary>
    public void SetViewport(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"The viewport must be at least 1 × 1 pixels, not {width} × {height}.");
        }

        ViewportWidth = width;
        ViewportHeight = height;
    }

    protected internal override void AfterFrameUpdates() => StepParticles(Host.Clock.FrameTime, Host.Clock.UnscaledFrameTime);

    internal void StepParticles(float scaledSeconds, float unscaledSeconds)
    {
        for (var i = 0; i < EmitterList.Count; i++)
        {
            EmitterList[i].StepFrame(scaledSeconds, unscaledSeconds);
        }
    }

    private Light? FirstLight(LightKind kind)
    {
        var lights = LightList.Items;
        for (var i = 0; i < lights.Length; i++)
        {
            if (lights[i].Kind == kind)
            {
                return lights[i];
            }
        }

        return null;
    }
}
