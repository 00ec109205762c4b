/*
 * Selects which hit test a graph applies.
 */
namespace Vorn.Engine.UI;

public enum UIGraphShape
{
    /// <summary>
    /// Default of a new graph; touches miss it.
    /// </summary>
    Empty,
    Rect,
    Ellipse,
    Polygon,
}
