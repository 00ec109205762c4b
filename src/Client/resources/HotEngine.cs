using Stavix;

/// <summary>
/// The update engine that brings the data folder's resources up to date before the game starts. On a data
/// folder without the shipped archive's file list it empties the folder and unpacks the shipped archive into it;
/// then it enters the game. Downloads of a first package and of update files are not part of this build.
/// </summary>
public class HotEngine : IUPKUnpack
{
    public enum STATE
    {
        INIT = 0,
        UNPACK_STREAMING_UPK = 1,
        DOWNLOAD_FIRST_ZIP = 2,
        UNPACK_FIRST_UPK = 3,
        CHECK_UPDATE = 4,
        DOWNLOAD_HOT = 5,
        ENTER_GAME = 6,
    }

    public const string StreamingListName = "streaming.txt";
    public const string StreamingArchiveName = "streaming.upk";
    public const string FilesName = "files.txt";

    private readonly IHotEngineUI hotUI;
    private STATE state;
    private string serverUrl = "";
    private UnpackUPK? unpack;

    /// <summary>Whether the first-package and update-check steps run.</summary>
    public bool OpenHotUpdate;

    /// <summary>Free bytes required before the shipped archive is unpacked (100 MiB less 4,000 bytes, as shipped).</summary>
    public long UnpackStreamingUpkMemorySize = 104853600;
    public long DownloadFirstMemorySize = 104853600;
    public long UnpackFirstMemorySize = 104853600;

    public HotEngine(IHotEngineUI hotUI)
    {
        this.hotUI = hotUI;
    }

    public STATE State => state;

    /// <summary>The update address in use.</summary>
    public string ServerUrl => serverUrl;

    /// <summary>The file list the shipped archive brings; its presence marks an unpacked data folder.</summary>
    public static string FILES_PATH => Util.DataPath + FilesName;

    public void Init()
    {
        state = STATE.INIT;
        hotUI.HOT_InitUI();
        serverUrl = AppConst.WebUrl;
        if (File.Exists(FILES_PATH))
        {
            EnterGame();
        }
        else
        {
            UnpackStreaming();
        }
    }

    /// <summary>Waits for the running unpack's worker thread to end (tests).</summary>
    internal void JoinUnpackWorker() => unpack?.JoinWorker();

    /// <summary>The per-frame step; only the download and check states watch the network.</summary>
    public void Update()
    {
    }

    /// <summary>Repeats the current step; nothing to repeat before the start or after entering the game.</summary>
    public void Retry()
    {
        if (state == STATE.UNPACK_STREAMING_UPK)
        {
            UnpackStreaming();
        }
    }

    public void OnStreamingError(string error)
    {
        VornKochava.SendEvent("FailedToDecompressFiles");
        hotUI.HOT_UnpackStreamError(error, this);
    }

    public void OnStreamingDecompression() => hotUI.HOT_UnpackStreamingDecompression();

    public void OnStreamingProgress(float total, float current) => hotUI.HOT_SetUnpackStreamProgress(total, current);

    public void OnStreamingFinished()
    {
        VornKochava.SendEvent("SucceedToDecompressFiles");
        hotUI.HOT_UnpackStreamFinished();
        EnterGame();
    }

    public void OnFirstError(string error)
    {
        VornKochava.SendEvent("FailedToDecompressFirst");
        hotUI.HOT_UnpackFirstError(error, this);
    }

    public void OnFirstDecompression() => hotUI.HOT_UnpackFirstDecompression();

    public void OnFirstProgress(float total, float current) => hotUI.HOT_SetUnpackFirstProgress(total, current);

    public void OnFirstFinished()
    {
        VornKochava.SendEvent("SucceedToDecompressFirst");
        hotUI.HOT_UnpackFirstFinished();
    }

    // The data folder is emptied and the shipped archive unpacked into it.
    private void UnpackStreaming()
    {
        state = STATE.UNPACK_STREAMING_UPK;
        hotUI.HOT_InitUnpackStream();
        var data = Util.DataPath;
        try
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, true);
            }
            Directory.CreateDirectory(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VGLog.Error("the data folder {0} cannot be emptied: {1}", data, e.Message);
            OnStreamingError("the data folder cannot be emptied: " + e.Message);
            return;
        }
        if (!CheckStorage(UnpackStreamingUpkMemorySize))
        {
            return;
        }
        VornKochava.SendEvent("BeginToDecompressFiles");
        var content = Util.AppContentPath();
        unpack = UPKEngine.UnpackStreaming(content + StreamingListName, content + StreamingArchiveName, data, this);
    }

    /// <summary>Enough free bytes on the data folder's storage, or the screen's storage pop-up and false.</summary>
    private bool CheckStorage(long required)
    {
        var free = (long)Math.Min(PGameTools.GetStorageSize(), long.MaxValue);
        if (free < required)
        {
            hotUI.OutOfMemory(required);
            return false;
        }
        return true;
    }

    private void EnterGame()
    {
        VornKochava.SendEvent("StartingGame");
        state = STATE.ENTER_GAME;
        hotUI.EnterGame();
    }
}
