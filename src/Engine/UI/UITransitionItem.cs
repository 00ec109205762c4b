namespace Vorn.Engine.UI;

/// <summary>One step of a transition: a tween from a value to another over a duration, or an instant change.</summary>
public sealed class UITransitionItem
{
    /// <summary>Start time in seconds from the beginning of the transition.</summary>
    public float Time { get; set; }

    /// <summary>0 for an instant change.</summary>
    public float Duration { get; set; }

    /// <summary>Child path of the target inside the transition's component; empty for the component itself.</summary>
    public string Target { get; set; } = "";

    public UITransitionProperty Property { get; set; }

    public float[] From { get; set; } = Array.Empty<float>();

    public float[] To { get; set; } = Array.Empty<float>();

    public UIEase Ease { get; set; }

    /// <summary>Controller name of a page change.</summary>
    public string? Controller { get; set; }

    /// <summary>Text of a text change, or the sound URL.</summary>
    public string? Text { get; set; }

    internal bool Started { get; set; }

    internal bool Finished { get; set; }

    public bool IsTween => Duration > 0 && Property is not (UITransitionProperty.Visible or UITransitionProperty.ControllerPage
        or UITransitionProperty.Text or UITransitionProperty.Sound);
}
