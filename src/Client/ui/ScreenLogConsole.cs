using System.Numerics;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// The on-screen log console of the builds that switch the screen log on: every engine log notice is filed in
/// one list per log type, and one list shows in a window that a long press in the top-right corner opens
/// and closes. The window only draws; it takes no touches.
/// </summary>
public class ScreenLogConsole : Component
{
    public const int MAX_LOG = 250;
    public const int WND_ID = 5173;
    public const int EDGE_X = 16;
    public const int EDGE_Y = 8;

    /// <summary>The side of the square at the top-right corner that opens the console.</summary>
    public const float HotArea = 150;

    /// <summary>Seconds a touch rests in the corner, summed, for the console to open or close.</summary>
    public const float HoldSeconds = 2;

    public static readonly UIColor LineColor = new(255, 255, 128);

    public static ScreenLogConsole? Instance { get; private set; }

    public bool Visible;
    public string[] logTypeNames_ = ["\nError\n", "\nAssert\n", "\nWarning\n", "\nLog\n", "\nException\n"];
    public Queue<string>[] logList_ = Enumerable.Range(0, 5).Select(_ => new Queue<string>(MAX_LOG)).ToArray();
    public Vector2[] scrollPos_ = Enumerable.Repeat(new Vector2(0, 1), 5).ToArray();
    public float _menuTimer;
    public int logTypeChoose_ = 3;
    public Rect rcWindow_;
    public GUIStyle fontStyle = new();

    private int _mainThread;

    internal static void ResetForTests() => Instance = null;

    protected override void Awake()
    {
        if (!AppConst.OpenScreenLog)
        {
            enabled = false;
            return;
        }
        Instance = this;
        _mainThread = Environment.CurrentManagedThreadId;
        Engine.Log.MessageReceived += LogCallback;
    }

    protected override void Update() => checkVisibility();

    protected override void OnGUI()
    {
        if (!Visible || Event.current.type is not (EventType.Layout or EventType.Repaint))
        {
            return;
        }
        rcWindow_ = new Rect(EDGE_X, EDGE_Y, Engine.ScreenWidth - 2 * EDGE_X, Engine.ScreenHeight - 2 * EDGE_Y);
        GUI.Window(WND_ID, rcWindow_, WindowFunc, "");
    }

    /// <summary>Files a notice under its log type; lines logged on other threads are filed on the main thread.</summary>
    public void LogCallback(string condition, string stackTrace, LogType type)
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
        {
            Engine.Post(() => File(condition, stackTrace, type));
            return;
        }
        File(condition, stackTrace, type);
    }

    /// <summary>Appends to one list, dropping the oldest at <see cref="MAX_LOG"/>; a stack trace is an entry of its own.</summary>
    public static void Enqueue(Queue<string> queue, string text, string? stackTrace)
    {
        while (queue.Count >= MAX_LOG)
        {
            queue.Dequeue();
        }
        queue.Enqueue(text);
        if (!string.IsNullOrEmpty(stackTrace))
        {
            queue.Enqueue(stackTrace);
        }
    }

    public void WindowFunc(int id)
    {
        try
        {
            GUILayout.BeginVertical();
            logTypeChoose_ = GUILayout.Toolbar(logTypeChoose_, logTypeNames_);
            var chosen = logTypeChoose_;
            var list = logList_[chosen];
            if (list.Count > 0)
            {
                scrollPos_[chosen] = GUILayout.BeginScrollView(scrollPos_[chosen]);
                foreach (var entry in list.ToArray())
                {
                    fontStyle.fontSize = 20;
                    fontStyle.normal.textColor = LineColor;
                    GUILayout.Label(entry, fontStyle);
                }
                GUILayout.EndScrollView();
            }
            GUILayout.EndVertical();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
        }
    }

    // A touch resting in the corner adds its frame time; the sum flips the window once it passes the hold time.
    private void checkVisibility()
    {
        var pointer = Engine.Pointer;
        if (pointer.touchCount == 0)
        {
            return;
        }
        var touch = pointer.GetTouch(0);
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            return;
        }
        var width = Engine.ScreenWidth;
        var x = touch.position.X;
        var y = Engine.ScreenHeight - touch.position.Y;
        if (x > width - HotArea && x < width && y > 0 && y < HotArea)
        {
            _menuTimer += Engine.Clock.deltaTime;
            if (_menuTimer > HoldSeconds)
            {
                _menuTimer = 0;
                Visible = !Visible;
            }
        }
    }

    private void File(string condition, string stackTrace, LogType type)
    {
        var index = (int)type;
        if (index < 0 || index >= logList_.Length)
        {
            return;
        }
        var keepStack = type is LogType.Error or LogType.Warning or LogType.Exception;
        Enqueue(logList_[index], condition ?? "", keepStack ? stackTrace : null);
        scrollPos_[index] = new Vector2(0, 100000);
    }
}
