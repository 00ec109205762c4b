namespace Vorn.Engine;

/// <summary>A picture asset: its size and its encoded bytes, decoded by whoever draws it.</summary>
public class Texture(string name, int width, int height, byte[] encoded)
{
    public string name { get; } = name;

    public int width { get; } = width;

    public int height { get; } = height;

    /// <summary>The PNG bytes as stored in the package; shared, not to be changed.</summary>
    public byte[] EncodedBytes { get; } = encoded;

    public override string ToString() => name;
}
