/// <summary>The receiver of an archive unpack: the streaming unpack calls the first four, the first-package unpack the last four.</summary>
public interface IUPKUnpack
{
    void OnStreamingError(string error);

    /// <summary>The list and the archive are at hand; decoding (when compressed) and extraction begin.</summary>
    void OnStreamingDecompression();

    /// <summary>After each entry: the length of the archive extracted from, and the bytes extracted so far.</summary>
    void OnStreamingProgress(float total, float current);

    void OnStreamingFinished();

    void OnFirstError(string error);

    void OnFirstDecompression();

    void OnFirstProgress(float total, float current);

    void OnFirstFinished();
}
