using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Rendering;

namespace Weatherproof.Content;

/// <summary>
/// Places pieces for one build: one material per swatch, shared by the pieces painted with it, and a list of the
/// renderers made, for whatever needs them all (the frost).
/// </summary>
internal sealed class FigurePainter
{
    private readonly EngineHost _host;
    private readonly Dictionary<Swatch, Material> _materials = new();

    public FigurePainter(EngineHost host) => _host = host;

    public List<MeshRenderer> Renderers { get; } = new();

    public Material MaterialFor(Swatch swatch)
    {
        if (!_materials.TryGetValue(swatch, out var material))
        {
            material = swatch.CreateMaterial();
            _materials[swatch] = material;
        }

        return material;
    }

    public MeshRenderer Place(Piece piece, Transform parent)
    {
        var obj = _host.CreateObject(piece.Name, parent);
        var transform = obj.Transform;
        transform.LocalPosition = piece.Position;
        if (piece.Euler != default)
        {
            transform.LocalRotation = Rotation.FromEuler(piece.Euler);
        }

        transform.LocalScale = piece.Scale;
        var material = MaterialFor(piece.Swatch);
        var renderer = obj.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = piece.Shape;
            r.Mesh = piece.Mesh;
            r.SharedMaterial = material;
            r.CastShadow = piece.CastShadow;
        });
        Renderers.Add(renderer);
        return renderer;
    }
}
