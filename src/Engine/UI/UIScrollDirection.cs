/*
 * Selects which axes scroll: neither, one of them or both.
 */
namespace Vorn.Engine.UI;

public enum UIScrollDirection
{
    None,
    Vertical,
    Horizontal,
    Both,
}
