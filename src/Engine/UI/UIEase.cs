/*
 * The easing curves that UIEasing parses from names and evaluates.
 */
namespace Vorn.Engine.UI;

public enum UIEase
{
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicOut,
    SineInOut,
    BackOut,
}
