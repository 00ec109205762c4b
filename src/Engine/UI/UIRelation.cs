namespace Vorn.Engine.UI;

/// <summary>
/// One relation of an object to its target. <see cref="ToScreen"/> relates to the screen (the root) instead of
/// the parent; the target's size it was last applied at is kept, so each change applies only its difference.
/// </summary>
public sealed class UIRelation
{
    public UIRelation(UIRelationType type, bool toScreen, float targetWidth, float targetHeight)
    {
        Type = type;
        ToScreen = toScreen;
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
    }

    public UIRelationType Type { get; }

    public bool ToScreen { get; }

    internal float TargetWidth { get; set; }

    internal float TargetHeight { get; set; }

    /// <summary>The relation names of package data: "right", "bottom", "center", "width", … or "screen:right".</summary>
    public static bool TryParse(string text, out UIRelationType type, out bool toScreen)
    {
        toScreen = text.StartsWith("screen:", StringComparison.OrdinalIgnoreCase);
        var name = toScreen ? text[7..] : text;
        type = default;
        return !int.TryParse(name, out _) && Enum.TryParse(name, true, out type) && Enum.IsDefined(type);
    }
}
