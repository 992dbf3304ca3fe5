using Weatherproof.Engine.Core;
using Weatherproof.Engine.UI;

namespace Weatherproof.Content;

/// <summary>Shows the name of the object above it in its text, so a gallery row shows the names given to it.</summary>
internal sealed class NameLabel : Behaviour
{
    private Text? _text;

    protected override void OnCreated() => _text = GetComponent<Text>();

    protected override void OnLateFrame()
    {
        var owner = Transform.Parent;
        if (_text is null || owner is null)
        {
            return;
        }

        // Names are only replaced when they change, so comparing the strings themselves is enough and allocates nothing.
        var name = owner.SceneObject.Name;
        if (!ReferenceEquals(_text.Value, name))
        {
            _text.Value = name;
        }
    }
}
