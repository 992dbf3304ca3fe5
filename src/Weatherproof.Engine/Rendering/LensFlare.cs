namespace Weatherproof.Engine.Rendering;

/// <summary>
/// A glow drawn over the scene, additively, at the point where its transform appears in the main camera's
/// view (nothing when that point is behind the camera). The game fades <see cref="Brightness"/> as the
/// character enters and leaves the sun.
/// </summary>
public sealed class LensFlare : Behaviour
{
    private float _brightness;
    private float _size = 0.6f;
    private RenderWorld? _world;

    /// <summary>0 (invisible) and up; the game uses 0 to 0.5.</summary>
    public float Brightness
    {
        get => _brightness;
        set => _brightness = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public Color Color { get; set; } = new(1f, 0.95f, 0.8f, 1f);

    /// <summary>Diameter of the glow at brightness 1, as a fraction of the viewport height.</summary>
    public float Size
    {
        get => _size;
        set => _size = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    private RenderWorld World => _world ??= Host.GetSystem<RenderWorld>();

    protected internal override void OnEnabled() => World.LensFlareList.Add(this);

    protected internal override void OnDisabled() => World.LensFlareList.Remove(this);
}
