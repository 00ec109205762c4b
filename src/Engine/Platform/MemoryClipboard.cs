namespace Vorn.Engine.Platform;

/// <summary>A clipboard kept in memory: the stand-in where no window (and so no system clipboard) exists.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;

    public string? GetText() => _text;

    public void SetText(string text) => _text = text;
}
