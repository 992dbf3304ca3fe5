using System.Numerics;

namespace Weatherproof.Engine.Rendering;

/// <summary>
/// A light of the scene. The renderer uses one key light (the first enabled directional light,
/// <see cref="RenderWorld.KeyLight"/>) and one ambient light (<see cref="RenderWorld.AmbientLight"/>).
/// </summary>
public sealed class Light : Behaviour
{
    private float _intensity = 1f;
    private RenderWorld? _world;

    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; 0 or more.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Where a directional light's rays travel: the transform's forward direction.</summary>
    public Vector3 Direction => Transform.Forward;

    private RenderWorld World => _world ??= Host.GetSystem<RenderWorld>();

    protected internal override void OnEnabled() => World.LightList.Add(this);

    protected internal override void OnDisabled() => World.LightList.Remove(this);
}
