/*
 * Translates UIEase values to the engine's Ease curves, which EaseFunctions computes, and reads
 * them from names; both directions fall back to linear.
 */
namespace Vorn.Engine.UI;

public static class UIEasing
{
    /// <summary>Maps linear progress 0..1 to eased progress.</summary>
    public static float Evaluate(UIEase ease, float t)
    {
        return EaseFunctions.Evaluate(ease switch
        {
            UIEase.QuadIn => Ease.InQuad,
            UIEase.QuadOut => Ease.OutQuad,
            UIEase.QuadInOut => Ease.InOutQuad,
            UIEase.CubicOut => Ease.OutCubic,
            UIEase.SineInOut => Ease.InOutSine,
            UIEase.BackOut => Ease.OutBack,
            _ => Ease.Linear,
        }, t);
    }

    /// <summary>
    /// Case is ignored but spaces are not trimmed: "QuadOut" gives QuadOut, while " quadout", null
    /// or an unknown name gives Linear.
    /// </summary>
    public static UIEase Parse(string? name) => name?.ToLowerInvariant() switch
    {
        "quadin" => UIEase.QuadIn,
        "quadout" => UIEase.QuadOut,
        "quadinout" => UIEase.QuadInOut,
        "cubicout" => UIEase.CubicOut,
        "sineinout" => UIEase.SineInOut,
        "backout" => UIEase.BackOut,
        _ => UIEase.Linear,
    };
}
