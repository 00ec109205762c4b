using Stavix;

/// <summary>
/// The packages shipped beside the executable, in the shipped archive. For the preview modes and tools that
/// run without the update engine, the archive is unpacked into the data folder at once when the data folder
/// holds no file list yet, as the update engine would have done.
/// </summary>
public static class ShippedPackages
{
    /// <summary>Unpacks the shipped archive unless the data folder already has its file list; false when the unpack failed.</summary>
    public static bool UnpackIntoDataFolder()
    {
        if (File.Exists(HotEngine.FILES_PATH))
        {
            return true;
        }
        var content = Util.AppContentPath();
        var receiver = new Receiver();
        new UnpackUPK(content + HotEngine.StreamingListName, content + HotEngine.StreamingArchiveName, Util.DataPath, receiver)
            .UnpackStreamingAtOnce();
        if (receiver.Error != null)
        {
            VGLog.Error("the shipped archive could not be unpacked into the data folder: {0}", receiver.Error);
        }
        return receiver.Finished;
    }

    private sealed class Receiver : IUPKUnpack
    {
        public string? Error { get; private set; }

        public bool Finished { get; private set; }

        public void OnStreamingError(string error) => Error = error;

        public void OnStreamingDecompression()
        {
        }

        public void OnStreamingProgress(float total, float current)
        {
        }

        public void OnStreamingFinished() => Finished = true;

        public void OnFirstError(string error) => Error = error;

        public void OnFirstDecompression()
        {
        }

        public void OnFirstProgress(float total, float current)
        {
        }

        public void OnFirstFinished() => Finished = true;
    }
}
