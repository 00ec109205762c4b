namespace Vorn.Engine;

/// <summary>The immediate-mode GUI's laid-out elements, stacked from the top of the area they are in.</summary>
public static class GUILayout
{
    public static void BeginVertical() => EngineHost.Current.Gui.BeginVertical();

    public static void EndVertical() => EngineHost.Current.Gui.EndVertical();

    /// <summary>A row of tabs; the answer is the selected one (no input reaches the GUI, so the one given).</summary>
    public static int Toolbar(int selected, string[] texts) => EngineHost.Current.Gui.Toolbar(selected, texts);

    /// <summary>A view over the elements up to <see cref="EndScrollView"/>, filling what is left of its area.</summary>
    public static System.Numerics.Vector2 BeginScrollView(System.Numerics.Vector2 scrollPosition) =>
        EngineHost.Current.Gui.BeginScrollView(scrollPosition);

    public static void EndScrollView() => EngineHost.Current.Gui.EndScrollView();

    public static void Label(string text, GUIStyle style) => EngineHost.Current.Gui.LayoutLabel(text, style);
}
