using System.Numerics;

namespace Vorn.Desktop;

/// <summary>Fits the design size into the window, keeping its aspect ratio (letterboxed).</summary>
internal readonly record struct DesignScaler(float DesignWidth, float DesignHeight, float WindowWidth, float WindowHeight)
{
    public float Scale => Math.Min(WindowWidth / DesignWidth, WindowHeight / DesignHeight);

    public Vector2 Offset => new((WindowWidth - DesignWidth * Scale) / 2f, (WindowHeight - DesignHeight * Scale) / 2f);
}
