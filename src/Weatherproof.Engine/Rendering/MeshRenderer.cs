namespace Weatherproof.Engine.Rendering;

/// <summary>
/// Draws a primitive <see cref="Shape"/> (or a custom <see cref="Mesh"/>) at its transform with a list of
/// materials, one per slot. It is drawn while it is enabled on an active object.
/// </summary>
/// <remarks>
/// Materials are shared by default: several renderers can hold the same material, and changing it changes
/// them all. The first read of <see cref="Materials"/> (or <see cref="Material"/> for slot 0) gives this
/// renderer its own copies, so that from then on changes made through them touch this renderer alone.
/// Reading <see cref="Materials"/> copies every slot not yet this renderer's own; reading <see cref="Material"/>
/// copies slot 0 only. Putting a material into a slot (through either list or the shortcuts) stores it as
/// given; the next read through <see cref="Materials"/> copies it again.
/// </remarks>
public sealed class MeshRenderer : Behaviour
{
    private Material[] _slots = Array.Empty<Material>();
    private Material?[] _spares = Array.Empty<Material?>();
    private readonly MaterialList _sharedView;
    private MaterialList? _instanceView;
    private RenderWorld? _world;

    // The drawing reads the shared view of every renderer it meets; making it on that first read cost bytes
    // in the frame a renderer first came into view.
    public MeshRenderer() => _sharedView = new MaterialList(this, isInstanceView: false);

    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>Custom geometry; when set it is drawn instead of <see cref="Shape"/>.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Draws a soft round shadow on the ground below the object.</summary>
    public bool CastShadow { get; set; }

    /// <summary>
    /// A promise that, once its level is built, this renderer neither moves nor changes how it looks (the road, the
    /// scenery, the stairs), so a drawing backend may build it once into geometry that stays on the GPU. A backend
    /// still watches the versions: should a static renderer change all the same, it is drawn as any other from then on.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>The slots as they are, shared with whatever else holds the same materials.</summary>
    public MaterialList SharedMaterials => _sharedView;

    /// <summary>This renderer's own material instances; see the remarks on the class.</summary>
    public MaterialList Materials
    {
        get
        {
            for (var i = 0; i < _slots.Length; i++)
            {
                GetInstance(i);
            }

            return _instanceView ??= new MaterialList(this, isInstanceView: true);
        }
    }

    /// <summary>Slot 0 as it is; setting it makes a single slot when there is none.</summary>
    public Material SharedMaterial
    {
        get => GetSlot(0);
        set => SetFirstSlot(value);
    }

    /// <summary>This renderer's own instance of slot 0; setting stores the material as given, as <see cref="SharedMaterial"/> does.</summary>
    public Material Material
    {
        get => GetInstance(0);
        set => SetFirstSlot(value);
    }

    /// <summary>Changes whenever a slot holds a different material (not when a material's properties change).</summary>
    public int MaterialsVersion { get; private set; }

    /// <summary>True while an enabled <see cref="SkyBackground"/> draws this renderer as the sky gradient instead of as a mesh.</summary>
    public bool IsSkyBackground => SkyMarker is { IsActiveAndEnabled: true };

    internal SkyBackground? SkyMarker { get; set; }

    internal int SlotCount => _slots.Length;

    private RenderWorld World => _world ??= Host.GetSystem<RenderWorld>();

    internal Material GetSlot(int index)
    {
        CheckSlot(index);
        return _slots[index];
    }

    internal Material GetInstance(int index)
    {
        CheckSlot(index);
        var material = _slots[index];
        if (!ReferenceEquals(material.InstanceOwner, this))
        {
            if (index < _spares.Length && _spares[index] is { } spare)
            {
                _spares[index] = null;
                spare.CopyFrom(material);
                material = spare;
            }
            else
            {
                material = material.Clone();
            }

            material.InstanceOwner = this;
            _slots[index] = material;
            MaterialsVersion++;
        }

        return material;
    }

    internal void SetSlot(int index, Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        CheckSlot(index);
        if (!ReferenceEquals(_slots[index], material))
        {
            // This renderer's own copy, replaced, is kept to be the next copy it needs: swapping a material and then
            // changing the new one (a body that keeps its frost) then makes no garbage.
            if (ReferenceEquals(_slots[index].InstanceOwner, this) && !ReferenceEquals(material.InstanceOwner, this))
            {
                KeepSpare(index, _slots[index]);
            }

            _slots[index] = material;
            MaterialsVersion++;
        }
    }

    /// <summary>
    /// Makes ahead the copies that reading <see cref="Materials"/> or <see cref="Material"/> will make, without
    /// handing them out: the slots stay as they are, and the first read during play (a frost, wet ground) allocates
    /// nothing.
    /// </summary>
    public void PrepareInstances()
    {
        _instanceView ??= new MaterialList(this, isInstanceView: true);
        for (var i = 0; i < _slots.Length; i++)
        {
            if (!ReferenceEquals(_slots[i].InstanceOwner, this) && (i >= _spares.Length || _spares[i] is null))
            {
                KeepSpare(i, _slots[i].Clone());
            }
        }
    }

    private void KeepSpare(int index, Material spare)
    {
        if (_spares.Length < _slots.Length)
        {
            Array.Resize(ref _spares, _slots.Length);
        }

        _spares[index] = spare;
    }

    internal void SetSlots(ReadOnlySpan<Material> materials)
    {
        var slots = materials.Length == 0 ? Array.Empty<Material>() : new Material[materials.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            slots[i] = materials[i] ?? throw new ArgumentNullException(nameof(materials), $"Material slot {i} of the renderer on '{SceneObjectOrNull?.Name}' is empty.");
        }

        _slots = slots;
        MaterialsVersion++;
    }

    protected internal override void OnEnabled() => World.RendererList.Add(this);

    protected internal override void OnDisabled() => World.RendererList.Remove(this);

    private void SetFirstSlot(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (_slots.Length == 0)
        {
            SetSlots([material]);
        }
        else
        {
            SetSlot(0, material);
        }
    }

    private void CheckSlot(int index)
    {
        if ((uint)index >= (uint)_slots.Length)
        {
            throw _slots.Length == 0
                ? new InvalidOperationException($"The renderer on '{SceneObjectOrNull?.Name}' has no material.")
                : new ArgumentOutOfRangeException(nameof(index), index, $"The renderer on '{SceneObjectOrNull?.Name}' has {_slots.Length} material slots.");
        }
    }
}
