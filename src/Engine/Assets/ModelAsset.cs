namespace Vorn.Engine;

/// <summary>A model asset: glTF 2.0 binary bytes, loaded by the renderer.</summary>
public sealed class ModelAsset(string name, byte[] glb)
{
    public string name { get; } = name;

    public byte[] GlbBytes { get; } = glb;

    /// <summary>Whether the bytes start as a glTF binary file does ("glTF", version 2).</summary>
    public static bool LooksLikeGlb(byte[] bytes) =>
        bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("glTF"u8) && BitConverter.ToUInt32(bytes, 4) == 2;

    public override string ToString() => name;
}
