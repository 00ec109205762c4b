using System.Globalization;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// The frame-rate overlay of the builds that switch the screen log on: the frames per second of the last
/// measuring window, the free storage (measured once at start) and the network reachability.
/// </summary>
public class ShowFPS : Component
{
    public static readonly UIColor TextColor = new(0, 255, 0);

    public float fpsMeasuringDelta = 2f;
    public float timePassed;
    public int m_FrameCount;
    public float m_FPS;
    public string storageSize = "0";

    protected override void Awake()
    {
        enabled = AppConst.OpenScreenLog;
        timePassed = 0;
        try
        {
            storageSize = ConvertToHumanReadSize((long)Math.Min(PGameTools.GetStorageSize(), long.MaxValue));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Engine.Log.Write(LogType.Warning, "free storage unknown: " + e.Message);
        }
    }

    protected override void Update()
    {
        m_FrameCount += 1;
        timePassed += Engine.Clock.deltaTime;
        if (timePassed > fpsMeasuringDelta)
        {
            m_FPS = m_FrameCount / timePassed;
            timePassed = 0;
            m_FrameCount = 0;
        }
    }

    protected override void OnGUI()
    {
        var style = new GUIStyle { fontSize = 40 };
        style.normal.background = false;
        style.normal.textColor = TextColor;
        var x = Engine.ScreenWidth / 2 - 40;
        GUI.Label(new Rect(x, 150, 200, 200), "FPS: " + m_FPS.ToString(CultureInfo.InvariantCulture), style);
        GUI.Label(new Rect(x, 200, 200, 200), "Storage Size: " + storageSize, style);
        GUI.Label(new Rect(x, 250, 200, 200), "Internet: " + (int)Engine.internetReachability, style);
    }

    /// <summary>Bytes as B up to 1024, KB up to 1 MiB, MB above, with group separators and two decimals.</summary>
    public static string ConvertToHumanReadSize(long size)
    {
        if (size <= 1024)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:N} B", size);
        }
        if (size <= 1048576)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:N} KB", size / 1024.0);
        }
        return string.Format(CultureInfo.InvariantCulture, "{0:N} MB", size / 1048576.0);
    }
}
