using System.Collections;
using Stavix;
using Vorn.Engine;
using Vorn.Game.UI;

/// <summary>
/// Switches the engine scene by name. It lives on the persistent scene object "SceneLoader"; the game thread
/// and the cut scene find it there. It puts the loading page in front of everything, opens the scene's package,
/// loads the scene with activation held back while the page counts from 1 to 100, one step a frame, then
/// activates the scene and closes the package; the engine's loaded notice follows.
/// A scene that cannot be loaded (no package, a damaged one, or one without the scene) is reported once, the
/// page goes and a message box offers Retry and Quit. A new switch during one supersedes it: the earlier one
/// stops before it activates, so only the scene asked for last activates, once.
/// </summary>
public class SceneLoader : Component
{
    public const string ObjectName = "SceneLoader";
    public const string WorldMapScene = "WorldMap";

    /// <summary>Nothing in the client sets it; kept for the scene data.</summary>
    public SceneLoadOperation? async;

    /// <summary>The resource path of the last scene package loaded, "scenes/" and the scene name.</summary>
    public string scenePath = string.Empty;

    private int _switch;
    private Coroutine? _task;
    private SceneLoadOperation? _held;

    protected override void Start() => GameObject.DontDestroyOnLoad(gameObject);

    public void LoadScene(string sceneName)
    {
        // Nothing of the old scene keeps sounding or holds its clips.
        if (MusicManager.Inst != null)
        {
            MusicManager.Inst.Stop();
            MusicManager.Inst.Release();
        }
        SoundUtil.Stop();
        SoundUtil.Release();
        Util.CallMethod("CallHuntModelShow", "DestroyHuntGo");
        scenePath = "scenes/" + sceneName;
        var screens = GameScreens.Current;
        if (!screens.IsLoadingShowing)
        {
            screens.ShowLoading();
        }
        UILoadingPage.Instance.SortingOrder = int.MaxValue;
        var id = Supersede();
        var path = scenePath;
        VGResource.LoadSceneAsync(scenePath, (bundle, _) =>
        {
            if (id != _switch)
            {
                return; // a later switch took over
            }
            if (bundle == null || !Engine.Scenes.HasScene(sceneName))
            {
                Fail(sceneName, path, bundle == null ? "its package could not be opened" : "its package holds no such scene");
                return;
            }
            _task = StartCoroutine(Load(sceneName, path, id));
        }, Array.Empty<object?>());
    }

    /// <summary>The loader of the scene object "SceneLoader", or none when the object or the component is missing.</summary>
    public static SceneLoader? Find() => GameObject.Find(ObjectName)?.GetComponent<SceneLoader>();

    // Ends the switch under way (its task and its held load) and numbers the new one.
    private int Supersede()
    {
        StopCoroutine(_task);
        _task = null;
        if (_held != null)
        {
            Engine.Scenes.AbandonLoad(_held);
            _held = null;
        }
        return ++_switch;
    }

    private IEnumerator Load(string sceneName, string path, int id)
    {
        yield return null;
        var shown = 0;
        var target = 0;
        var screens = GameScreens.Current;
        var op = Engine.Scenes.LoadSceneAsync(sceneName);
        op.allowSceneActivation = false;
        _held = op;
        while (op.progress < 0.9f)
        {
            target = (int)(op.progress * 100);
            while (shown < target)
            {
                shown++;
                screens.SetLoadingProgress(shown);
                yield return new WaitForEndOfFrame();
            }
            yield return null;
        }
        target = 100;
        while (shown < target)
        {
            shown++;
            screens.SetLoadingProgress(shown);
            yield return new WaitForEndOfFrame();
        }
        if (id != _switch)
        {
            yield break;
        }
        _held = null;
        op.allowSceneActivation = true;
        // The world map keeps the page up until its loaded scene is handled (its preload hides it).
        if (sceneName != WorldMapScene)
        {
            screens.HideLoading();
        }
        VGResource.UnloadPackage(path);
    }

    private void Fail(string sceneName, string path, string why)
    {
        VGLog.Error($"the scene {sceneName} could not be loaded: {why} ({path})");
        VGResource.UnloadPackage(path);
        var screens = GameScreens.Current;
        screens.HideLoading();
        screens.ShowError(Language.Get2("MB_NOTICE"), $"The scene \"{sceneName}\" could not be loaded.", false,
            () => LoadScene(sceneName), () => Engine.RequestQuit(), Language.Get2("Retry"), Language.Get2("Quit"));
    }
}
