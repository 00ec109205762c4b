namespace Vorn.Engine;

public enum GUIDrawKind
{
    /// <summary>A window's frame and background.</summary>
    Window,

    /// <summary>A row of tab buttons, one of them selected.</summary>
    Toolbar,

    /// <summary>A scroll view's frame; its labels follow, cut to it.</summary>
    ScrollView,

    Label,
}
