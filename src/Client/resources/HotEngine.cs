using System.Collections;
using System.Globalization;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;
using Vorn.Engine.Web;

/// <summary>
/// The update engine that brings the data folder's resources up to date before the game starts: the shipped
/// archive unpacked into an emptied data folder on a first start (or after an unpack cut short), the first
/// package downloaded and unpacked in builds that use one, then the update server's file list fetched and
/// every missing or changed file downloaded, one at a time, before the screen enters the game. Every failure
/// waits for the screen's Retry; a Retry of a network step moves to the fallback address for the rest of the run.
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
    public const string ConfigName = "hot_config.json";
    public const string FirstListName = "first.txt";
    public const string FirstArchiveName = "first.upk";

    private HotConfig hotConfig = HotConfig.Create(CONFIG_PATH);
    private string serverUrl = "";
    private List<VersionFile> updateVersionFileList = new();
    private int updateVersionFileCount;
    private int currentUpdateVersionFileIndex;
    private long updateSize;
    private HotDownload? download;
    private STATE state;
    private readonly IHotEngineUI hotUI;

    /// <summary>Whether the first-package and update-check steps run.</summary>
    public bool OpenHotUpdate;

    /// <summary>Free bytes required before each step (100 MiB less 4,000 bytes, as shipped).</summary>
    public long UnpackStreamingUpkMemorySize;
    public long DownloadFirstMemorySize;
    public long UnpackFirstMemorySize;

    private float first_update_time;
    private float hot_update_time;

    private UnpackUPK? unpack;
    private TimerRoutine? checkRoutine;
    private WebRequest? checkRequest;
    private FileDigestRecord? digests;

    // Bumped by each new update check and each new file transfer, so a late end of an abandoned one does nothing.
    private int generation;

    public HotEngine(IHotEngineUI hotUI)
    {
        this.hotUI = hotUI;
        UnpackStreamingUpkMemorySize = 104853600;
        DownloadFirstMemorySize = 104853600;
        UnpackFirstMemorySize = 104853600;
    }

    public STATE State => state;

    /// <summary>The update address in use.</summary>
    public string ServerUrl => serverUrl;

    public HotConfig Config => hotConfig;

    public int UpdateVersionFileCount => updateVersionFileCount;

    public int CurrentUpdateVersionFileIndex => currentUpdateVersionFileIndex;

    public long UpdateSize => updateSize;

    public IReadOnlyList<VersionFile> UpdateVersionFileList => updateVersionFileList;

    public static string CONFIG_PATH => Path.Combine(Util.DataPath, ConfigName);

    /// <summary>The file list the shipped archive brings; its presence marks an unpacked data folder.</summary>
    public static string FILES_PATH => Path.Combine(Util.DataPath, FilesName);

    /// <summary>The update server's folder of this platform; every desktop player takes the Windows player's.</summary>
    public static string GetRouteRoot() => EngineHost.Current.Platform switch
    {
        RuntimePlatform.Android => "android/",
        RuntimePlatform.IPhonePlayer => "ios/",
        RuntimePlatform.WindowsPlayer or RuntimePlatform.LinuxPlayer or RuntimePlatform.OSXPlayer => "windows/",
        RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor => "android/",
        _ => "",
    };

    /// <summary>The web root followed by the route without its leading "/" characters.</summary>
    public static string FormatUrl(string webroot, string route) => webroot + route.TrimStart('/');

    /// <summary>The first package of this build on the update server.</summary>
    public string FirstPackageUrl => serverUrl + GetRouteRoot().TrimStart('/') + VersionInfo.BundleVersion + "/" + FirstArchiveName;

    public void Init()
    {
        state = STATE.INIT;
        hotUI.HOT_InitUI();
        serverUrl = AppConst.WebUrl;
        hotConfig = HotConfig.Load(CONFIG_PATH);
        if (!VersionInfo.IsFirstPackage)
        {
            hotConfig.first_upk_download = HOT_STATE.SUCCEED;
            hotConfig.first_upk_unpack = HOT_STATE.SUCCEED;
        }
        var unpacked = CheckUnpackStreaming();
        if (!unpacked)
        {
            UnpackStreaming();
        }
        else if (OpenHotUpdate)
        {
            CheckFirst();
        }
        else
        {
            EnterGame();
        }
    }

    public bool CheckUnpackStreaming() =>
        Directory.Exists(Util.DataPath) && File.Exists(FILES_PATH) && hotConfig.streaming_upk_unpack == HOT_STATE.SUCCEED;

    /// <summary>The per-frame step: without a network the download and check states call the screen every frame.</summary>
    public void Update()
    {
        if (state is STATE.DOWNLOAD_FIRST_ZIP or STATE.CHECK_UPDATE or STATE.DOWNLOAD_HOT
            && EngineHost.Current.internetReachability == NetworkReachability.NotReachable)
        {
            hotUI.NetworkInterruption(this);
        }
    }

    /// <summary>Repeats the current step from its start; a network step moves to the fallback address first.</summary>
    public void Retry()
    {
        switch (state)
        {
            case STATE.UNPACK_STREAMING_UPK:
                UnpackStreaming();
                break;
            case STATE.DOWNLOAD_FIRST_ZIP:
                serverUrl = AppConst.UpdateUrl2;
                AppConst.FirstUpdateTime = -1;
                DownloadFirst();
                break;
            case STATE.UNPACK_FIRST_UPK:
                UnpackFirst();
                break;
            case STATE.CHECK_UPDATE:
                serverUrl = AppConst.UpdateUrl2;
                CheckUpdate();
                break;
            case STATE.DOWNLOAD_HOT:
                serverUrl = AppConst.UpdateUrl2;
                DownloadHot();
                break;
        }
    }

    /// <summary>Waits for the running unpack's worker thread to end (tests).</summary>
    internal void JoinUnpackWorker() => unpack?.JoinWorker();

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
        hotConfig.streaming_upk_unpack = HOT_STATE.SUCCEED;
        SaveConfig();
        if (OpenHotUpdate)
        {
            CheckFirst();
        }
        else
        {
            EnterGame();
        }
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
        hotConfig.first_upk_unpack = HOT_STATE.SUCCEED;
        SaveConfig();
        hotUI.HOT_UnpackFirstFinished();
        CheckUpdate();
    }

    private void UnpackStreaming()
    {
        state = STATE.UNPACK_STREAMING_UPK;
        hotUI.HOT_InitUnpackStream();
        var data = Util.DataPath;
        if (DataFolder.Empty(data) is { } refused)
        {
            OnStreamingError(refused);
            return;
        }
        digests = null;
        if (!CheckStorage(UnpackStreamingUpkMemorySize))
        {
            return;
        }
        VornKochava.SendEvent("BeginToDecompressFiles");
        var content = Util.AppContentPath();
        unpack = UPKEngine.UnpackStreaming(content + StreamingListName, content + StreamingArchiveName, data, this);
    }

    private void CheckFirst()
    {
        AppConst.FirstUpdateTime = -1;
        hotUI.HOT_InitFirst();
        if (hotConfig.first_upk_download == HOT_STATE.FAIL)
        {
            DownloadFirst();
        }
        else if (hotConfig.first_upk_unpack != HOT_STATE.FAIL)
        {
            CheckUpdate();
        }
        else if (File.Exists(Util.DataPath + FirstArchiveName))
        {
            UnpackFirst();
        }
        else
        {
            hotConfig.first_upk_unpack = HOT_STATE.FAIL;
            SaveConfig();
            DownloadFirst();
        }
    }

    private void DownloadFirst()
    {
        state = STATE.DOWNLOAD_FIRST_ZIP;
        hotUI.HOT_InitDownloadFirst();
        download?.Cancel();
        if (!CheckStorage(DownloadFirstMemorySize))
        {
            return;
        }
        first_update_time = Now;
        VornKochava.SendEvent("BeginToDownloadFirst");
        download ??= HotDownload.Create();
        // The first package has no digest in any list: its announced length is what makes it complete.
        download.Download(FirstPackageUrl, Util.DataPath + FirstArchiveName, "", -1,
            () => VGLog.Log("首包开始下载"),
            () =>
            {
                AppConst.FirstUpdateTime = Now - first_update_time;
                VornKochava.SendEvent("SucceedToDownloadFirst");
                hotConfig.first_upk_download = HOT_STATE.SUCCEED;
                SaveConfig();
                hotUI.HOT_DownloadFirstFinished();
                UnpackFirst();
            },
            hotUI.HOT_SetDownloadFirstProgress,
            error =>
            {
                VornKochava.SendEvent("FailedToDownloadFirst");
                hotUI.HOT_DownloadFirstError(error, this);
            });
    }

    private void UnpackFirst()
    {
        state = STATE.UNPACK_FIRST_UPK;
        hotUI.HOT_InitUnpackFirst();
        if (!CheckStorage(UnpackFirstMemorySize))
        {
            return;
        }
        VornKochava.SendEvent("BeginToDecompressFirst");
        var data = Util.DataPath;
        unpack = UPKEngine.UnpackFirst(Util.AppContentPath() + FirstListName, data + FirstArchiveName, data, this);
    }

    private void CheckUpdate()
    {
        AppConst.HotUpdateTime = -1;
        state = STATE.CHECK_UPDATE;
        hotUI.HOT_InitCheckUpdate();
        checkRoutine?.Stop();
        checkRequest?.Abort();
        var mine = ++generation;
        checkRoutine = EngineHost.Current.Timers.StartRoutine(CheckUpdateRoutine(mine));
    }

    private IEnumerator CheckUpdateRoutine(int mine)
    {
        VornKochava.SendEvent("BeginToCheckingUpdate");
        var www = WebRequest.Get(FormatUrl(serverUrl, GetRouteRoot() + FilesName));
        checkRequest = www;
        www.SendWebRequest();
        while (!www.isDone)
        {
            www.Poll();
            yield return null;
        }
        if (mine != generation)
        {
            yield break;
        }
        checkRequest = null;
        if (www.error != null)
        {
            VGLog.Error("the file list {0} cannot be fetched: {1}", www.url, www.error);
            VornKochava.SendEvent("FailedToCheckingUpdate");
            hotUI.HOT_CheckHotUpdateError(www.error, this);
            yield break;
        }
        VornKochava.SendEvent("SucceedToCheckingUpdate");
        updateVersionFileList = new List<VersionFile>();
        updateVersionFileCount = 0;
        currentUpdateVersionFileIndex = 0;
        updateSize = 0;
        digests ??= FileDigestRecord.Load(FileDigestRecord.DefaultPath);
        var check = VersionFileCheck.Run(www.text, Util.DataPath, digests);
        if (check.Error != null)
        {
            hotUI.HOT_CheckHotUpdateError(check.Error, this);
            yield break;
        }
        updateVersionFileList = check.Queue;
        updateSize = check.Size;
        updateVersionFileCount = updateVersionFileList.Count;
        currentUpdateVersionFileIndex = 0;
        if (updateVersionFileCount == 0)
        {
            EnterGame();
            yield break;
        }
        hotUI.HOT_CheckUpdateSure(
            () =>
            {
                if (mine != generation || state != STATE.CHECK_UPDATE)
                {
                    return; // a confirmation of a check that a Retry has replaced
                }
                hot_update_time = Now;
                VornKochava.SendEvent("ConfirmToUpdate");
                DownloadHot();
            },
            () =>
            {
                VornKochava.SendEvent("CancelToUpdate");
                EngineHost.Current.RequestQuit();
            },
            this);
    }

    private void DownloadHot()
    {
        state = STATE.DOWNLOAD_HOT;
        hotUI.HOT_InitHot();
        var mine = ++generation;
        if (!CheckStorage(updateSize))
        {
            download?.Cancel();
            return;
        }
        currentUpdateVersionFileIndex = updateVersionFileCount - updateVersionFileList.Count + 1;
        var index = currentUpdateVersionFileIndex;
        var number = index.ToString(CultureInfo.InvariantCulture);
        VornKochava.SendEvent("BeginToDownloadUpdate", number);
        var file = updateVersionFileList[0];
        var url = FormatUrl(serverUrl, GetRouteRoot() + file.WebPath);
        var hash = file.Hash.Trim();
        download ??= HotDownload.Create();
        var downloader = download;
        downloader.Download(url, file.DataLocalPath, hash, hash.Length > 0 ? file.Size : -1,
            () => VGLog.Log("热更新下载 url ： " + url),
            () =>
            {
                if (mine != generation)
                {
                    return;
                }
                digests?.Remember(file.Path, file.DataLocalPath, downloader.LastMd5);
                updateVersionFileList.RemoveAt(0);
                if (updateVersionFileList.Count > 0)
                {
                    DownloadHot();
                    return;
                }
                digests?.Save();
                AppConst.HotUpdateTime = Now - hot_update_time;
                VornKochava.SendEvent("SucceedToDownloadUpdate");
                hotUI.HOT_HotFinished();
                EnterGame();
            },
            progress => hotUI.HOT_SetHotProgress(updateVersionFileCount, index, progress),
            error =>
            {
                if (mine != generation)
                {
                    return;
                }
                digests?.Save();
                VornKochava.SendEvent("FailedToDownloadUpdate", number);
                hotUI.HOT_HotError(error, this);
            });
        if (updateVersionFileList.Count > 1)
        {
            // the next file's request follows this body at once instead of this file's digest, rename and frame
            var next = updateVersionFileList[1];
            downloader.Ahead(FormatUrl(serverUrl, GetRouteRoot() + next.WebPath), next.DataLocalPath);
        }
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

    // A progress file that cannot be written is logged; the step it marks is then repeated at the next start.
    private void SaveConfig()
    {
        try
        {
            hotConfig.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VGLog.Error("the update progress {0} cannot be saved: {1}", hotConfig.configPath, e.Message);
        }
    }

    private static float Now => EngineHost.Current.Clock.realtimeSinceStartup;

    private void EnterGame()
    {
        VornKochava.SendEvent("StartingGame");
        state = STATE.ENTER_GAME;
        hotUI.EnterGame();
    }
}
