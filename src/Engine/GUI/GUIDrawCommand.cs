using Vorn.Engine.UI;

namespace Vorn.Engine;

/// <summary>
/// One thing the immediate-mode GUI pass asked to draw, in screen pixels (origin top left). Labels inside a
/// scroll view carry its rectangle as their clip; only those that show in it are recorded.
/// </summary>
public sealed record GUIDrawCommand(GUIDrawKind Kind, Rect Rect, string Text, float FontSize, UIColor Color)
{
    public IReadOnlyList<string> Texts { get; init; } = Array.Empty<string>();

    public int Selected { get; init; } = -1;

    public Rect? Clip { get; init; }

    public bool Background { get; init; }

    /// <summary>A scroll view's content height and how far it is scrolled down.</summary>
    public float ContentHeight { get; init; }

    public float ScrollOffset { get; init; }
}
