using Weatherproof.Engine.Core;

namespace Weatherproof.Content;

/// <summary>
/// Sits on a worn clothing model and shows its pieces that hang from other bones (sleeves on the arms, trouser
/// legs and shoes on the legs) exactly while the model itself is shown, so the wardrobe can show or hide a whole
/// piece of clothing by its one model object.
/// </summary>
public sealed class ClothingLinks : Behaviour
{
    /// <summary>The holders of the pieces on other bones.</summary>
    public SceneObject[] pieces = Array.Empty<SceneObject>();

    protected override void OnEnabled() => Show(true);

    protected override void OnDisabled() => Show(false);

    private void Show(bool isShown)
    {
        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces[i] is { IsAlive: true } piece)
            {
                piece.SetActive(isShown);
            }
        }
    }
}
