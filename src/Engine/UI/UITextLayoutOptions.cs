/*
 * Carries the box and spacing for one layout; a box size of zero or less means unbounded.
 */
namespace Vorn.Engine.UI;

public readonly record struct UITextLayoutOptions(
    float BoxWidth,
    float BoxHeight,
    bool Wrap,
    UITextAlign Align = UITextAlign.Left,
    UIVerticalAlign VerticalAlign = UIVerticalAlign.Top,
    float Leading = 0,
    float LetterSpacing = 0);
