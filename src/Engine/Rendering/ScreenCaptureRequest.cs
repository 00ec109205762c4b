namespace Vorn.Engine;

/// <summary>A rectangle of the drawn screen (pixels from the top left) wanted at the end of the frame, and who gets it.</summary>
public sealed record ScreenCaptureRequest(int X, int Y, int Width, int Height, Action<Picture?> Done);
