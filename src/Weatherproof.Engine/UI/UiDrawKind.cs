/*
 * Tells whether a draw item carries image or text fields.
 */
namespace Weatherproof.Engine.UI;

public enum UiDrawKind
{
    Image,
    Text,
}
