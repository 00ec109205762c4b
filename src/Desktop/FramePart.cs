namespace Vorn.Desktop;

/// <summary>The points of a window frame the world map benchmark times, in the order they are passed.</summary>
internal enum FramePart
{
    Start,
    Tick,
    Prepare,
    Scene,
    UI,
    Present,
}
