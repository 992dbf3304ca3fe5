using System.Collections.Concurrent;

namespace Weatherproof.Engine.Rendering;

/// <summary>
/// A named set of float and colour properties that the platform's renderer reads to shade a mesh
/// (colour, frost, wet ground, sky gradient). Renderers share a material unless one asks for its own
/// instance (<see cref="MeshRenderer.Materials"/>). <see cref="Version"/> changes with every change, so the
/// renderer can keep what it derived from the material until then.
/// </summary>
/// <remarks>
/// Properties are keyed by ids from <see cref="PropertyId"/>, one process-wide id per name. Hot paths keep
/// the id in a static field and call the id overloads; the name overloads look the id up first. Neither allocates
/// once a property exists on the material.
/// </remarks>
public sealed class Material
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;

    // Queues at or above this draw after the opaque scene, sorted back to front.
    private const int FirstTransparentQueue = 2500;

    // Process-wide name table, like a shader compiler's property table: ids are stable for the run and
    // shared by every host, so it is locked for writers and lock-free for readers.
    private static readonly ConcurrentDictionary<string, int> IdsByName = new(StringComparer.Ordinal);
    private static readonly List<string> NamesById = new();
    private static readonly Lock NameGate = new();

    /// <summary>Main colour ("_Color").</summary>
    public static readonly int ColorId = PropertyId("_Color");

    /// <summary>Frost strength ("_Frozen"), 0 (none) to 0.5 (the strongest the game uses).</summary>
    public static readonly int FrozenId = PropertyId("_Frozen");

    /// <summary>Raindrops on the ground ("_RainDropStrange"), 0 (dry) to 0.5.</summary>
    public static readonly int RainDropStrangeId = PropertyId("_RainDropStrange");

    /// <summary>Sky colour at the top of the view ("_Top").</summary>
    public static readonly int TopId = PropertyId("_Top");

    /// <summary>Sky colour at the bottom of the view ("_Bottom").</summary>
    public static readonly int BottomId = PropertyId("_Bottom");

    /// <summary>Colour added regardless of light ("_Emission").</summary>
    public static readonly int EmissionId = PropertyId("_Emission");

    /// <summary>Specular sharpness ("_Glossiness"), 0 (matte) to 1.</summary>
    public static readonly int GlossinessId = PropertyId("_Glossiness");

    private string? _name;
    private Material? _instanceOf;
    private PropertyList<float> _floats = PropertyList<float>.Create();
    private PropertyList<Color> _colors = PropertyList<Color>.Create();
    private int _renderQueue = OpaqueQueue;
    private string? _textureName;
    private MaterialShading _shading;

    /// <summary>A material with "_Color" white.</summary>
    public Material(string name)
        : this(name, Color.White)
    {
    }

    public Material(string name, Color color)
    {
        Name = name;
        SetColor(ColorId, color);
        Version = 0;
    }

    public string Name
    {
        // An instance renamed from its source only when asked: a copy made during play must not build a string.
        get => _name ??= _instanceOf is { } source ? source.Name + " (Instance)" : string.Empty;
        set
        {
            _name = value;
            _instanceOf = null;
        }
    }

    /// <summary>Changes whenever a property, the queue, the texture or the shading changes.</summary>
    public int Version { get; private set; }

    /// <summary>The colour "_Color".</summary>
    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>Draw order bucket: <see cref="OpaqueQueue"/> (default) or <see cref="TransparentQueue"/> and anything between.</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set
        {
            if (_renderQueue != value)
            {
                _renderQueue = value;
                Version++;
            }
        }
    }

    /// <summary>Blended with what is behind it (alpha of <see cref="Color"/>) and drawn after the opaque scene.</summary>
    public bool IsTransparent
    {
        get => _renderQueue >= FirstTransparentQueue;
        set => RenderQueue = value ? TransparentQueue : OpaqueQueue;
    }

    /// <summary>Name of a picture drawn on the mesh (a sprite made by our code), or null for plain colour.</summary>
    public string? TextureName
    {
        get => _textureName;
        set
        {
            if (!string.Equals(_textureName, value, StringComparison.Ordinal))
            {
                _textureName = value;
                Version++;
            }
        }
    }

    public MaterialShading Shading
    {
        get => _shading;
        set
        {
            if (_shading != value)
            {
                _shading = value;
                Version++;
            }
        }
    }

    /// <summary>Float properties set on this material, in the order they were first set.</summary>
    public int FloatCount => _floats.Count;

    /// <summary>Colour properties set on this material, in the order they were first set ("_Color" first).</summary>
    public int ColorCount => _colors.Count;

    /// <summary>The renderer that made this material as its own instance; null for shared materials.</summary>
    internal MeshRenderer? InstanceOwner { get; set; }

    /// <summary>The process-wide id of a property name; the same name always gives the same id.</summary>
    public static int PropertyId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (IdsByName.TryGetValue(name, out var id))
        {
            return id;
        }

        lock (NameGate)
        {
            if (IdsByName.TryGetValue(name, out id))
            {
                return id;
            }

            id = NamesById.Count;
            NamesById.Add(name);
            IdsByName[name] = id;
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (NameGate)
        {
            if ((uint)id >= (uint)NamesById.Count)
            {
                throw new ArgumentOutOfRangeException(nameof(id), id, "No material property has this id.");
            }

            return NamesById[id];
        }
    }

    /// <summary>True when this material has the float or colour property.</summary>
    public bool HasProperty(string name) => HasProperty(PropertyId(name));

    public bool HasProperty(int id) => _floats.IndexOf(id) >= 0 || _colors.IndexOf(id) >= 0;

    public void SetFloat(string name, float value) => SetFloat(PropertyId(name), value);

    /// <summary>Sets a float property; a value that is not a finite number is refused, since it would poison the shading.</summary>
    public void SetFloat(int id, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Material '{Name}': {PropertyName(id)} must be a finite number.");
        }

        if (_floats.Set(id, value))
        {
            Version++;
        }
    }

    /// <summary>The float property, or 0 when this material does not have it.</summary>
    public float GetFloat(string name) => GetFloat(PropertyId(name));

    public float GetFloat(int id)
    {
        _floats.TryGet(id, out var value);
        return value;
    }

    public bool TryGetFloat(int id, out float value) => _floats.TryGet(id, out value);

    public void SetColor(string name, Color value) => SetColor(PropertyId(name), value);

    public void SetColor(int id, Color value)
    {
        if (!float.IsFinite(value.R) || !float.IsFinite(value.G) || !float.IsFinite(value.B) || !float.IsFinite(value.A))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Material '{Name}': {PropertyName(id)} must have finite channels.");
        }

        if (_colors.Set(id, value))
        {
            Version++;
        }
    }

    /// <summary>The colour property, or transparent black (all zero) when this material does not have it.</summary>
    public Color GetColor(string name) => GetColor(PropertyId(name));

    public Color GetColor(int id)
    {
        _colors.TryGet(id, out var value);
        return value;
    }

    public bool TryGetColor(int id, out Color value) => _colors.TryGet(id, out value);

    /// <summary>The float property at <paramref name="index"/> (0 to <see cref="FloatCount"/> − 1), for renderers that upload them all.</summary>
    public (int Id, float Value) GetFloatAt(int index) => _floats.At(index);

    public (int Id, Color Value) GetColorAt(int index) => _colors.At(index);

    /// <summary>An independent copy with the same properties, named "<see cref="Name"/> (Instance)".</summary>
    public Material Clone()
    {
        var copy = new Material(Name + " (Instance)");
        copy._floats = _floats.Clone();
        copy._colors = _colors.Clone();
        copy._renderQueue = _renderQueue;
        copy._textureName = _textureName;
        copy._shading = _shading;
        copy.Version = 0;
        return copy;
    }

    public override string ToString() => Name;

    /// <summary>Turns this material into a copy of <paramref name="source"/>, as <see cref="Clone"/> would make, reusing its storage.</summary>
    internal void CopyFrom(Material source)
    {
        _name = null;
        _instanceOf = source;
        _floats.CopyFrom(source._floats);
        _colors.CopyFrom(source._colors);
        _renderQueue = source._renderQueue;
        _textureName = source._textureName;
        _shading = source._shading;

        // Whatever was derived from this object before is out of date now.
        Version++;
    }

    /// <summary>Properties of one kind: ids and values side by side, in the order they were first set.</summary>
    private struct PropertyList<T>
        where T : IEquatable<T>
    {
        private int[] _ids;
        private T[] _values;

        public int Count { get; private set; }

        public static PropertyList<T> Create() => new() { _ids = new int[2], _values = new T[2] };

        public readonly int IndexOf(int id)
        {
            for (var i = 0; i < Count; i++)
            {
                if (_ids[i] == id)
                {
                    return i;
                }
            }

            return -1;
        }

        /// <summary>The value, or the type's default (0, transparent black) when the property is not set.</summary>
        public readonly bool TryGet(int id, out T value)
        {
            var index = IndexOf(id);
            value = index >= 0 ? _values[index] : default!;
            return index >= 0;
        }

        public readonly (int Id, T Value) At(int index)
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return (_ids[index], _values[index]);
        }

        /// <summary>Sets or adds the property; true when that changed anything.</summary>
        public bool Set(int id, T value)
        {
            var index = IndexOf(id);
            if (index >= 0)
            {
                if (_values[index].Equals(value))
                {
                    return false;
                }

                _values[index] = value;
                return true;
            }

            if (Count == _ids.Length)
            {
                Array.Resize(ref _ids, Count * 2);
                Array.Resize(ref _values, Count * 2);
            }

            _ids[Count] = id;
            _values[Count] = value;
            Count++;
            return true;
        }

        public void CopyFrom(PropertyList<T> source)
        {
            if (_ids.Length < source.Count)
            {
                _ids = new int[source._ids.Length];
                _values = new T[source._ids.Length];
            }

            Array.Copy(source._ids, _ids, source.Count);
            Array.Copy(source._values, _values, source.Count);
            Count = source.Count;
        }

        public readonly PropertyList<T> Clone() => new() { _ids = (int[])_ids.Clone(), _values = (T[])_values.Clone(), Count = Count };
    }
}
