/*
 * Tells which step of a touch UIRoot passes on in a UIPointerEvent.
 */
namespace Vorn.Engine.UI;

public enum UIPointerPhase
{
    Down,
    Move,
    Up,
}
