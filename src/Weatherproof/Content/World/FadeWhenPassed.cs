using Weatherproof.Engine.Core;
using Weatherproof.Engine.Rendering;
using Weatherproof.Game;

namespace Weatherproof.Content.World;

/// <summary>
/// Turns everything drawn under its object faint once the character has run past it. The follow camera trails the
/// character by several units, so for a moment after a gate or the finish arch is passed the camera looks at the
/// character through it; faded, it is still there but no longer hides the runner, its bar or its head.
/// </summary>
/// <remarks>
/// The materials are gathered before the first frame (door models that are hidden then included), so the fade itself
/// makes nothing. They must be this object's own, not shared with things that should stay solid.
/// </remarks>
public sealed class FadeWhenPassed : Behaviour
{
    /// <summary>Opacity left once faded, as a share of each material's own.</summary>
    public float fadedOpacity = 0.22f;

    public float fadeSeconds = 0.25f;

    /// <summary>How far before this object's z (along the run) the character's middle is when the fade begins: about its half depth.</summary>
    public float lead = 0.4f;

    private Material[] _materials = [];
    private Color[] _colors = [];
    private float _timer;
    private bool _isFading;
    private bool _isDone;

    /// <summary>Whether the fade has begun.</summary>
    public bool IsFaded => _isFading;

    protected override void OnFirstFrame()
    {
        var renderers = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        var materials = new List<Material>();
        foreach (var renderer in renderers)
        {
            var slots = renderer.SharedMaterials;
            for (var i = 0; i < slots.Count; i++)
            {
                if (!materials.Contains(slots[i]))
                {
                    materials.Add(slots[i]);
                }
            }
        }

        _materials = materials.ToArray();
        _colors = Array.ConvertAll(_materials, m => m.Color);
    }

    protected override void OnFrame()
    {
        if (_isDone)
        {
            return;
        }

        if (!_isFading)
        {
            if (GameScene.instance is not { IsAlive: true, m_character: { } character }
                || character.Transform.Position.Z < Transform.Position.Z - lead)
            {
                return;
            }

            _isFading = true;
            for (var i = 0; i < _materials.Length; i++)
            {
                _materials[i].IsTransparent = true;
            }
        }

        _timer += Host.Clock.FrameTime;
        var share = _timer >= fadeSeconds ? fadedOpacity : 1f + ((fadedOpacity - 1f) * (_timer / fadeSeconds));
        for (var i = 0; i < _materials.Length; i++)
        {
            _materials[i].Color = _colors[i].WithAlpha(_colors[i].A * share);
        }

        _isDone = _timer >= fadeSeconds;
    }
}
