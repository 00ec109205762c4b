namespace Vorn.Engine;

/// <summary>How a clip's bytes are encoded.</summary>
public enum AudioClipFormat
{
    Wav,
    Ogg,
}
