using Raylib_cs;
using Vorn.Engine.Platform;

namespace Vorn.Desktop;

/// <summary>The system clipboard through the window (X11 selection under Xvfb or a desktop session).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText() => Raylib.GetClipboardText_();

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
