namespace Vorn.Engine.UI;

/// <summary>One font file as the toolkit knows it: the bytes a renderer rasterises and the metrics read from them.</summary>
public sealed class UIFontFace
{
    public UIFontFace(string key, byte[] data, TrueTypeFont metrics)
    {
        Key = key;
        Data = data;
        Metrics = metrics;
    }

    /// <summary>A key that tells faces apart (the file path, or package and item).</summary>
    public string Key { get; }

    public byte[] Data { get; }

    public TrueTypeFont Metrics { get; }
}
