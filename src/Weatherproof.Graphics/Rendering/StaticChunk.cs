using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Graphics.Rendering;

/// <summary>
/// One stretch of static geometry: its renderers' vertices in world (GL) space, written once, with the box around
/// them for view culling and the shadow floors and casters among them. <see cref="Version"/> moves whenever the
/// vertices are written again (after a renderer left), so whoever uploaded them knows to do it again.
/// </summary>
public sealed class StaticChunk
{
    private readonly List<Member> _members;
    private WorldBox[] _floors = [];
    private WorldBox[] _casters = [];
    private int _floorCount;
    private int _casterCount;

    internal StaticChunk(List<Member> members)
    {
        _members = members;
        var vertices = 0;
        var indices = 0;
        foreach (var member in members)
        {
            vertices += member.VertexCount;
            indices += member.IndexCount;
        }

        Positions = new Vector3[vertices];
        Normals = new Vector3[vertices];
        Uvs = new Vector2[vertices];
        Colours = new uint[vertices];
        Surfaces = new Vector4[vertices];
        Extras = new Vector2[vertices];
        Indices = new ushort[indices];
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public uint[] Colours { get; }

    public Vector4[] Surfaces { get; }

    public Vector2[] Extras { get; }

    public ushort[] Indices { get; }

    /// <summary>Vertices in use, from the start of the arrays; fewer than they hold once a renderer has left.</summary>
    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int Version { get; private set; }

    public int MemberCount => _members.Count;

    /// <summary>The box around every renderer still here.</summary>
    public WorldBox Bounds { get; private set; }

    /// <summary>The tops of these boxes catch blob shadows.</summary>
    public ReadOnlySpan<WorldBox> Floors => _floors.AsSpan(0, _floorCount);

    /// <summary>These boxes cast blob shadows.</summary>
    public ReadOnlySpan<WorldBox> Casters => _casters.AsSpan(0, _casterCount);

    internal List<Member> Members => _members;

    /// <summary>Writes every remaining renderer's vertices, bounds and shadow roles afresh.</summary>
    internal void Write(Vector2 whiteUv)
    {
        var vertices = new BatchVertices(Positions, Normals, Uvs, Colours, Surfaces, Extras, Indices);
        var v = 0;
        var i = 0;
        _floorCount = 0;
        _casterCount = 0;
        var bounds = default(WorldBox);
        for (var m = 0; m < _members.Count; m++)
        {
            var member = _members[m];
            for (var slot = 0; slot < member.Surfaces.Length; slot++)
            {
                vertices.Write(member.Source, member.GlModel, member.Surfaces[slot], isInside: false, whiteUv, v, i);
                v += member.Source.VertexCount;
                i += member.Source.Indices.Length / 3 * 3;
            }

            bounds = m == 0 ? member.Bounds : WorldBox.Enclosing(bounds, member.Bounds);
            if (member.Role == ShadowRole.Caster)
            {
                Append(ref _casters, ref _casterCount, member.Bounds);
            }
            else if (member.Role == ShadowRole.Floor)
            {
                Append(ref _floors, ref _floorCount, member.Bounds);
            }
        }

        VertexCount = v;
        IndexCount = i;
        Bounds = bounds;
        Version++;
    }

    private static void Append(ref WorldBox[] items, ref int count, WorldBox item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, Math.Max(4, items.Length * 2));
        }

        items[count++] = item;
    }

    /// <summary>A renderer as it was when its vertices were written, to tell when it no longer is.</summary>
    internal sealed class Member
    {
        // Held directly, so the check each frame reads what it compares without going through the renderer.
        private readonly Transform _transform;
        private readonly SceneObject _owner;
        private readonly int _transformVersion;
        private readonly int _materialsVersion;
        private readonly Material[] _materials;
        private readonly int[] _materialVersions;
        private readonly MeshShape _shape;
        private readonly Mesh? _mesh;
        private readonly int _meshVersion;
        private readonly int _layer;
        private readonly bool _castShadow;

        public Member(MeshRenderer renderer, MeshSource source, Surface[] surfaces, Matrix4x4 world, Vector3 extents)
        {
            Renderer = renderer;
            Source = source;
            Surfaces = surfaces;
            GlModel = GlSpace.ToGlModel(world);
            Bounds = WorldBox.Of(world, extents);
            Role = ShadowRoles.Of(renderer, world);
            VertexCount = source.VertexCount * surfaces.Length;
            IndexCount = source.Indices.Length / 3 * 3 * surfaces.Length;
            _owner = renderer.SceneObject;
            _transform = _owner.Transform;
            _transformVersion = _transform.Version;
            _materialsVersion = renderer.MaterialsVersion;
            var materials = renderer.SharedMaterials;
            _materials = new Material[materials.Count];
            _materialVersions = new int[materials.Count];
            for (var i = 0; i < _materialVersions.Length; i++)
            {
                _materials[i] = materials[i];
                _materialVersions[i] = materials[i].Version;
            }

            _shape = renderer.Shape;
            _mesh = renderer.Mesh;
            _meshVersion = _mesh?.Version ?? 0;
            _layer = renderer.SceneObject.Layer;
            _castShadow = renderer.CastShadow;
        }

        public MeshRenderer Renderer { get; }

        public MeshSource Source { get; }

        public Surface[] Surfaces { get; }

        public Matrix4x4 GlModel { get; }

        public WorldBox Bounds { get; }

        public ShadowRole Role { get; }

        public int VertexCount { get; }

        public int IndexCount { get; }

        /// <summary>Still drawn, where and as it was written, and seen by a camera with <paramref name="cullingMask"/>.</summary>
        public bool IsAsWritten(int cullingMask)
        {
            var r = Renderer;
            if (!r.IsAlive || !r.IsActiveAndEnabled || !r.IsStatic || r.IsSkyBackground
                || _transform.Version != _transformVersion || r.MaterialsVersion != _materialsVersion
                || r.Shape != _shape || !ReferenceEquals(r.Mesh, _mesh) || (_mesh is not null && _mesh.Version != _meshVersion)
                || r.CastShadow != _castShadow || _owner.Layer != _layer || (cullingMask & (1 << _layer)) == 0)
            {
                return false;
            }

            // The slots hold these materials for as long as the renderer's materials version stands.
            var materials = _materials;
            for (var i = 0; i < materials.Length; i++)
            {
                if (materials[i].Version != _materialVersions[i])
                {
                    return false;
                }
            }

            return true;
        }
    }
}
