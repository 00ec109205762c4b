namespace Vorn.Engine.UI;

/// <summary>One laid-out character: its left edge and baseline in the text box, its advance and style.</summary>
public readonly record struct UITextGlyph(int Codepoint, float X, float Baseline, float Advance, UITextStyle Style);
