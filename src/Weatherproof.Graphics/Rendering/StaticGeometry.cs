using System.Numerics;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Graphics.Rendering;

/// <summary>
/// The level's geometry that stays put (renderers marked <see cref="MeshRenderer.IsStatic"/>: the road, the
/// scenery, the stairs), transformed once when the level is built, in stretches along the track so the view can
/// leave out those behind and far ahead, instead of being transformed and uploaded again every frame. Every
/// material of one stretch goes into the same vertices (the lit shader takes each surface per vertex), so a stretch
/// is one draw.
/// </summary>
/// <remarks>
/// The mark is a promise the content makes, and <see cref="Refresh(int)"/> checks it every frame: a renderer that has
/// moved, changed a material or stopped being drawn leaves its stretch (which is written again without it) and is
/// drawn with the moving renderers from then on, so the picture is always what the scene holds. Renderers with a
/// see-through material stay with the moving ones, which sort them.
/// </remarks>
public sealed class StaticGeometry
{
    /// <summary>How long a stretch of track one chunk covers: a few chunks are in view at a time.</summary>
    public const float ChunkLength = 12f;

    private readonly IGeometrySource _sources;
    private readonly Vector2 _whiteUv;
    private readonly int _maxVertices;
    private readonly List<StaticChunk> _chunks = new();
    private readonly HashSet<MeshRenderer> _held = new();

    /// <param name="whiteUv">An atlas coordinate inside a pure white sprite, sampled by untextured surfaces.</param>
    /// <param name="maxVertices">The most vertices one chunk may hold (16-bit indices reach 65,535).</param>
    public StaticGeometry(IGeometrySource sources, Vector2 whiteUv, int maxVertices = ushort.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVertices, ushort.MaxValue);
        _sources = sources;
        _whiteUv = whiteUv;
        _maxVertices = maxVertices;
    }

    /// <summary>The chunks in drawing order: what spans more than a chunk's length first, then along the track.</summary>
    public IReadOnlyList<StaticChunk> Chunks => _chunks;

    /// <summary>Renderers drawn from the chunks now.</summary>
    public int HeldCount => _held.Count;

    /// <summary>Renderers that left a chunk since it was built, because they changed.</summary>
    public int LeftCount { get; private set; }

    /// <summary>True when <paramref name="renderer"/> is drawn from a chunk, so the per-frame path must skip it.</summary>
    public bool Holds(MeshRenderer renderer) => _held.Contains(renderer);

    /// <summary>
    /// Forgets what was built and builds the chunks anew from the static renderers among <paramref name="renderers"/>
    /// (in their order within each chunk, so overlapping faces settle as they did). Call when a level has been built.
    /// </summary>
    public void Build(ReadOnlySpan<MeshRenderer> renderers)
    {
        Clear();
        var spanning = new List<StaticChunk.Member>();
        var byStretch = new SortedDictionary<int, List<StaticChunk.Member>>();
        foreach (var renderer in renderers)
        {
            if (MemberOf(renderer) is not { } member)
            {
                continue;
            }

            if (member.Bounds.Extents.Z * 2f > ChunkLength)
            {
                spanning.Add(member);
                continue;
            }

            var stretch = (int)MathF.Floor(member.Bounds.Centre.Z / ChunkLength);
            if (!byStretch.TryGetValue(stretch, out var list))
            {
                byStretch.Add(stretch, list = new List<StaticChunk.Member>());
            }

            list.Add(member);
        }

        AddChunks(spanning);
        foreach (var list in byStretch.Values)
        {
            AddChunks(list);
        }
    }

    /// <summary>
    /// Lets go of every renderer no longer as it was written (or no longer seen through <paramref name="cullingMask"/>)
    /// and writes its chunk again without it. Allocates nothing. Returns how many left.
    /// </summary>
    public int Refresh(int cullingMask)
    {
        var left = 0;
        for (var c = 0; c < _chunks.Count; c++)
        {
            left += Refresh(_chunks[c], cullingMask);
        }

        LeftCount += left;
        return left;
    }

    /// <summary>
    /// As <see cref="Refresh(int)"/> for only the chunks whose box <paramref name="frustum"/> may show
    /// (<paramref name="isSeen"/> true) or for only the others. The renderer checks what it is about to draw first and
    /// the rest once that is on its way to the GPU, before it gathers the moving renderers, among which whatever left
    /// a chunk out of view is then drawn. A chunk that a first call wrote again may be checked again by the second;
    /// it is then found as written.
    /// </summary>
    public int Refresh(int cullingMask, in ViewFrustum frustum, bool isSeen)
    {
        var left = 0;
        for (var c = 0; c < _chunks.Count; c++)
        {
            var chunk = _chunks[c];
            var bounds = chunk.Bounds;
            if (frustum.MayShow(bounds.Centre, bounds.Extents) == isSeen)
            {
                left += Refresh(chunk, cullingMask);
            }
        }

        LeftCount += left;
        return left;
    }

    public void Clear()
    {
        _chunks.Clear();
        _held.Clear();
        LeftCount = 0;
    }

    private int Refresh(StaticChunk chunk, int cullingMask)
    {
        var left = 0;
        var members = chunk.Members;
        for (var m = members.Count - 1; m >= 0; m--)
        {
            if (!members[m].IsAsWritten(cullingMask))
            {
                _held.Remove(members[m].Renderer);
                members.RemoveAt(m);
                left++;
            }
        }

        if (left > 0)
        {
            chunk.Write(_whiteUv);
        }

        return left;
    }

    private StaticChunk.Member? MemberOf(MeshRenderer renderer)
    {
        if (!renderer.IsStatic || !renderer.IsAlive || !renderer.IsActiveAndEnabled || renderer.IsSkyBackground)
        {
            return null;
        }

        var materials = renderer.SharedMaterials;
        if (materials.Count == 0)
        {
            return null;
        }

        for (var i = 0; i < materials.Count; i++)
        {
            if (materials[i].IsTransparent)
            {
                return null;
            }
        }

        var source = _sources.GeometryOf(renderer, out var extents);
        if (source is null || source.VertexCount * materials.Count > _maxVertices)
        {
            return null;
        }

        var surfaces = new Surface[materials.Count];
        for (var i = 0; i < surfaces.Length; i++)
        {
            surfaces[i] = _sources.SurfaceOf(materials[i]);
        }

        return new StaticChunk.Member(renderer, source, surfaces, renderer.Transform.LocalToWorld, extents);
    }

    /// <summary>As many chunks as the vertex limit asks for, in the members' order.</summary>
    private void AddChunks(List<StaticChunk.Member> members)
    {
        var start = 0;
        while (start < members.Count)
        {
            var count = 0;
            var vertices = 0;
            while (start + count < members.Count && vertices + members[start + count].VertexCount <= _maxVertices)
            {
                vertices += members[start + count].VertexCount;
                count++;
            }

            var chunk = new StaticChunk(members.GetRange(start, count));
            chunk.Write(_whiteUv);
            _chunks.Add(chunk);
            foreach (var member in chunk.Members)
            {
                _held.Add(member.Renderer);
            }

            start += count;
        }
    }
}
