namespace Vorn.Engine.UI;

/// <summary>A stretch of text in one style.</summary>
public readonly record struct UITextRun(string Text, UITextStyle Style);
