namespace Vorn.Engine.UI;

/// <summary>Vertical metrics of a font at one size, in pixels; <see cref="Descent"/> is positive below the baseline.</summary>
public readonly record struct UIFontLineMetrics(float Ascent, float Descent, float LineGap)
{
    public float LineHeight => Ascent + Descent + LineGap;
}
