/*
 * Selects the horizontal placement of each line within its box.
 */
namespace Vorn.Engine.UI;

public enum UITextAlign
{
    Left,
    Center,
    Right,
}
