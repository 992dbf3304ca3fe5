using Weatherproof.Engine.Core;
using Weatherproof.Engine.Timing;

namespace Weatherproof.Content.Gallery;

/// <summary>
/// Moves the last child of a row to the front at a steady pace, so the gallery shows the row's spacing and naming
/// components putting every child back in place and renumbering them.
/// </summary>
internal sealed class RowGalleryDriver : Behaviour
{
    internal const float ShuffleSeconds = 1.2f;

    // On every enable: hiding the gallery page ends the routine, showing it again starts it afresh.
    protected override void OnEnabled() => StartRoutine(Run());

    private IEnumerator<Wait> Run()
    {
        while (true)
        {
            yield return Wait.Seconds(ShuffleSeconds);
            var t = Transform;
            if (t.ChildCount > 1)
            {
                t.GetChild(t.ChildCount - 1).SetAsFirstSibling();
            }
        }
    }
}
