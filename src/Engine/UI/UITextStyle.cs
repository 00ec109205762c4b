namespace Vorn.Engine.UI;

/// <summary>The look of a stretch of text.</summary>
public readonly record struct UITextStyle(string? Font, float Size, UIColor Color, bool Bold = false);
