namespace Weatherproof.Engine.UI;

/// <summary>
/// Opacity and pointer rules for a whole subtree of the UI. Alphas multiply down the tree (a group at 0.5 inside a
/// group at 0.5 draws at 0.25); <see cref="Interactable"/> and <see cref="BlocksRaycasts"/> are and-ed down it.
/// A disabled group has no effect. Opacity never changes input: an invisible group still takes pointers unless
/// <see cref="BlocksRaycasts"/> is off.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>Opacity 0–1; other values are clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => SetForLayout(ref _alpha, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>False makes every control below unresponsive (they still block the pointer).</summary>
    public bool Interactable
    {
        get => _interactable;
        set => SetForLayout(ref _interactable, value);
    }

    /// <summary>False lets the pointer pass through every graphic below, as if they were not there.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => SetForLayout(ref _blocksRaycasts, value);
    }

    /// <summary>Starts afresh here instead of multiplying with the groups above.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => SetForLayout(ref _ignoreParentGroups, value);
    }
}
