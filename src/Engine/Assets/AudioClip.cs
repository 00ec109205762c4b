namespace Vorn.Engine;

/// <summary>A sound asset: its encoded bytes (WAV or OGG), decoded by the audio player.</summary>
public sealed class AudioClip(string name, byte[] encoded)
{
    public string name { get; } = name;

    public byte[] EncodedBytes { get; } = encoded;

    public override string ToString() => name;
}
