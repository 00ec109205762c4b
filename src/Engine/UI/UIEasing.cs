namespace Vorn.Engine.UI;

public static class UIEasing
{
    /// <summary>Maps linear progress 0..1 to eased progress.</summary>
    public static float Evaluate(UIEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case UIEase.QuadIn: return t * t;
            case UIEase.QuadOut: return t * (2 - t);
            case UIEase.QuadInOut: return t < 0.5f ? 2 * t * t : -1 + (4 - 2 * t) * t;
            case UIEase.CubicOut: { var u = t - 1; return u * u * u + 1; }
            case UIEase.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case UIEase.BackOut: { const float s = 1.70158f; var u = t - 1; return u * u * ((s + 1) * u + s) + 1; }
            default: return t;
        }
    }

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
