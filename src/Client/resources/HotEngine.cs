using Stavix;

/// <summary>
/// The update engine that brings the data folder's resources up to date before the game starts. This build
/// carries no shipped archive and no update files yet: <see cref="Init"/> passes the shipped packages through
/// into the data folder and goes straight to entering the game, as a build without the hot update does on an
/// unpacked data folder.
/// </summary>
public class HotEngine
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

    private readonly IHotEngineUI hotUI;
    private STATE state;
    private string serverUrl = "";

    /// <summary>Whether the first-package and update-check steps run.</summary>
    public bool OpenHotUpdate;

    public HotEngine(IHotEngineUI hotUI)
    {
        this.hotUI = hotUI;
    }

    public STATE State => state;

    /// <summary>The update address in use.</summary>
    public string ServerUrl => serverUrl;

    public void Init()
    {
        state = STATE.INIT;
        hotUI.HOT_InitUI();
        serverUrl = AppConst.WebUrl;
        ShippedPackages.CopyIntoDataFolder();
        EnterGame();
    }

    /// <summary>The per-frame step; only the download and check states watch the network.</summary>
    public void Update()
    {
    }

    /// <summary>Repeats the current step; nothing to repeat before the start or after entering the game.</summary>
    public void Retry()
    {
    }

    private void EnterGame()
    {
        VornKochava.SendEvent("StartingGame");
        state = STATE.ENTER_GAME;
        hotUI.EnterGame();
    }
}
