using System.Text;

namespace Vorn.Engine;

/// <summary>A text or byte asset (text tables, scripts, UI package files).</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string name { get; } = name;

    /// <summary>The stored bytes; shared, not to be changed.</summary>
    public byte[] bytes { get; } = bytes;

    public string text => Encoding.UTF8.GetString(bytes);

    public override string ToString() => name;
}
