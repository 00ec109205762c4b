/*
 * Names three vertical positions; Top is the zero default.
 */
namespace Vorn.Engine.UI;

public enum UIVerticalAlign
{
    Top,
    Middle,
    Bottom,
}
