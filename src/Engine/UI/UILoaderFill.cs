namespace Vorn.Engine.UI;

/// <summary>How a loader fits its picture into its rectangle.</summary>
public enum UILoaderFill
{
    /// <summary>Natural size, aligned.</summary>
    None,
    /// <summary>Keep the aspect ratio, fit inside.</summary>
    Scale,
    ScaleMatchHeight,
    ScaleMatchWidth,
    /// <summary>Stretch to the rectangle.</summary>
    ScaleFree,
    /// <summary>Keep the aspect ratio, cover the whole rectangle.</summary>
    ScaleNoBorder,
}
