using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>How a GUI element in one state draws: its text colour and whether it has a background.</summary>
public sealed class GUIStyleState
{
    public UIColor textColor { get; set; } = UIColor.White;

    /// <summary>Whether the element draws a background; a new style has none.</summary>
    public bool background { get; set; }
}
