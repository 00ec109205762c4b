using System.Collections;
using Stavix;
using Vorn.Engine;
using Vorn.Engine.Web;
using Vorn.Game.UI;

namespace Vorn.Game;

/// <summary>
/// The engine component that drives the game once start-up has finished: it lives on the persistent object
/// "Main", creates the application and ticks it every frame, turns loaded scenes into scene indices, offers a
/// quit box on Escape and reports exceptions that reach the engine log to the exception collection.
/// </summary>
public class Main : Component
{
    public const string ObjectName = "Main";

    /// <summary>Time allowed for one exception report to reach the collection.</summary>
    public static readonly TimeSpan ReportTimeout = TimeSpan.FromSeconds(20);

    /// <summary>The loaded-scene index of each scene of the game; other scenes ("Empty") are not reported.</summary>
    public static readonly IReadOnlyDictionary<string, int> SceneIndices = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        [CityLogic.SceneName] = 0,
        [WorldMapLogic.SceneName] = 1,
        [BattleLogic.SceneName] = 2,
        [JunkLogic.SceneName] = 3,
    };

    public enum TAppStatus
    {
        EConfig = 0,
        EInitResource = 1,
        EUpdate = 2,
        ERunning = 3,
    }

    private static Main? _inst;

    private Action? _quitAction;
    private bool _listening;

    public static Main? Inst => _inst;

    public GameApp? m_aGameApp { get; private set; }

    public TAppStatus m_eAppStatus { get; private set; }

    /// <summary>How often exceptions are reported; see <see cref="ExceptionReportLimit"/>.</summary>
    public ExceptionReportLimit ReportLimit { get; } = new();

    public static void ResetForTests() => _inst = null;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        Engine.RunInBackground = true;
        _inst = this;
    }

    protected override void OnEnable() => Engine.Scenes.sceneLoaded += OnLevelFinishedLoading;

    protected override void OnDisable() => Engine.Scenes.sceneLoaded -= OnLevelFinishedLoading;

    protected override void Start()
    {
        ChangeStatus(TAppStatus.EInitResource);
        GameScreens.Current.ShowLoading();
        Engine.Log.MessageReceived += LogCallback;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Engine.Log.MessageReceived -= LogCallback;
            _listening = false;
        }
        if (_inst == this)
        {
            _inst = null;
        }
    }

    protected override void Update()
    {
        // Held, not newly pressed: the box is asked for again on every frame the key stays down.
        if (Engine.Keys.GetKey(KeyCode.Escape))
        {
            _quitAction ??= Engine.RequestQuit;
            GameScreens.Current.ShowError(Language.Get("MB_QUIT_TITLE"), Language.Get("MB_QUIT_CONTEXT"), false, _quitAction, CancelQuit,
                string.Empty, string.Empty);
        }
        if (m_eAppStatus == TAppStatus.ERunning && m_aGameApp != null)
        {
            m_aGameApp.Tick(Engine.Clock.deltaTime);
        }
    }

    protected override void OnApplicationQuit() => m_aGameApp?.OnApplicationQuit();

    /// <summary>Stores the status; the start-up statuses run on at once to a running application.</summary>
    public void ChangeStatus(TAppStatus eStatus)
    {
        m_eAppStatus = eStatus;
        switch (eStatus)
        {
            case TAppStatus.EInitResource:
                ChangeStatus(TAppStatus.EUpdate);
                break;
            case TAppStatus.EUpdate:
                m_aGameApp = new GameApp();
                ChangeStatus(TAppStatus.ERunning);
                break;
            case TAppStatus.ERunning:
                m_aGameApp?.Create(false);
                break;
        }
    }

    public void CancelQuit() => VGLog.Debug("Cancel Quit");

    public void OnLevelFinishedLoading(Scene scene)
    {
        if (m_aGameApp == null || !SceneIndices.TryGetValue(scene.name, out var index))
        {
            return;
        }
        m_aGameApp.OnLevelWasLoaded(index);
    }

    /// <summary>
    /// Receives every engine log line, on whatever thread logged it; exceptions are reported from the main
    /// thread, within the report limit.
    /// </summary>
    public void LogCallback(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Exception)
        {
            return;
        }
        Engine.Post(() =>
        {
            if (!IsGone() && ReportLimit.Allow(condition ?? string.Empty, Engine.Clock.realtimeSinceStartup))
            {
                StartCoroutine(SendException(condition ?? string.Empty, stackTrace ?? string.Empty));
            }
        });
    }

    /// <summary>Posts one exception to the collection; a failure is logged and dropped, never retried.</summary>
    public IEnumerator SendException(string condition, string stackTrace)
    {
        VGLog.Warn("SendException");
        var url = AppConst.ExceptionCollectURL;
        if (!GameManager.IsWebAddress(url))
        {
            VGLog.Warn("SendException Error");
            VGLog.Error("no usable exception collection address: '" + url + "'");
            yield break;
        }
        var fields = new[]
        {
            new KeyValuePair<string, string>("vornId", VornSession.GetVornId()),
            new KeyValuePair<string, string>("exception", ExceptionReport.Clean(condition, ExceptionReport.MaxConditionLength)),
            new KeyValuePair<string, string>("stack", ExceptionReport.Clean(stackTrace, ExceptionReport.MaxStackLength)),
        };
        var outcome = new PostOutcome();
        _ = PostAsync(new Uri(url), fields, outcome);
        yield return new WaitUntil(() => outcome.Done);
        if (outcome.Error != null)
        {
            VGLog.Warn("SendException Error");
            VGLog.Error(outcome.Error);
        }
    }

    private bool IsGone() => gameObject == null || gameObject.IsDestroyed;

    // Runs on the pool; the routine only looks at the outcome once it is done. Failures are texts, never
    // exceptions, so that a failing report cannot itself be reported.
    private static async Task PostAsync(Uri uri, KeyValuePair<string, string>[] fields, PostOutcome outcome)
    {
        try
        {
            using var timeout = new CancellationTokenSource(ReportTimeout);
            using var content = new FormUrlEncodedContent(fields);
            using var response = await SharedHttp.Client.PostAsync(uri, content, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                outcome.Error = "the exception collection answered " + (int)response.StatusCode + " " + response.ReasonPhrase;
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            outcome.Error = e is OperationCanceledException ? "the exception collection did not answer in time" : e.Message;
        }
        finally
        {
            outcome.Done = true;
        }
    }

    private sealed class PostOutcome
    {
        private volatile bool _done;
        private volatile string? _error;

        public bool Done
        {
            get => _done;
            set => _done = value;
        }

        public string? Error
        {
            get => _error;
            set => _error = value;
        }
    }
}
