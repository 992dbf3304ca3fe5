namespace Weatherproof.Engine.Rendering;

/// <summary>
/// Marks a renderer as the sky: its material's "_Top" and "_Bottom" colours are drawn as a vertical gradient
/// behind everything, and the renderer itself is not drawn as a mesh. The renderer defaults to the
/// <see cref="MeshRenderer"/> on the same object. The material is read from the renderer each time, so the
/// renderer's own instance (which the game fades) is the one drawn.
/// </summary>
public sealed class SkyBackground : Behaviour
{
    private MeshRenderer? _renderer;
    private RenderWorld? _world;

    public MeshRenderer? Renderer
    {
        get => _renderer;
        set
        {
            if (ReferenceEquals(_renderer, value))
            {
                return;
            }

            Unmark();
            _renderer = value;
            if (IsActiveAndEnabled)
            {
                Mark();
            }
        }
    }

    /// <summary>The renderer's slot-0 material, or null without a renderer or material.</summary>
    public Material? Material => _renderer is { } r && r.SharedMaterials.Count > 0 ? r.SharedMaterials[0] : null;

    /// <summary>The colour at the top of the view.</summary>
    public Color Top => Material?.GetColor(Material.TopId) ?? default;

    /// <summary>The colour at the bottom of the view.</summary>
    public Color Bottom => Material?.GetColor(Material.BottomId) ?? default;

    private RenderWorld World => _world ??= Host.GetSystem<RenderWorld>();

    protected internal override void OnCreated() => _renderer ??= GetComponent<MeshRenderer>();

    protected internal override void OnEnabled()
    {
        World.SkyList.Add(this);
        Mark();
    }

    protected internal override void OnDisabled()
    {
        World.SkyList.Remove(this);
        Unmark();
    }

    private void Mark()
    {
        if (_renderer is not null)
        {
            _renderer.SkyMarker = this;
        }
    }

    private void Unmark()
    {
        if (_renderer is not null && ReferenceEquals(_renderer.SkyMarker, this))
        {
            _renderer.SkyMarker = null;
        }
    }
}
