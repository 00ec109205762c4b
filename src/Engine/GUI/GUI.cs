namespace Vorn.Engine;

/// <summary>The immediate-mode GUI's placed elements: windows and labels at given rectangles.</summary>
public static class GUI
{
    public delegate void WindowFunction(int id);

    /// <summary>A window at a rectangle; its content is drawn by the function, laid out inside the window.</summary>
    public static Rect Window(int id, Rect clientRect, WindowFunction func, string text) =>
        EngineHost.Current.Gui.Window(id, clientRect, func, text);

    public static void Label(Rect position, string text, GUIStyle style) => EngineHost.Current.Gui.Label(position, text, style);
}
