using System.Collections;
using Vorn.Engine;
using Vorn.Game.UI;

/// <summary>
/// Switches the engine scene by name. It lives on the persistent scene object "SceneLoader"; the game thread
/// and the cut scene find it there. Scenes load asynchronously and the engine's loaded notice follows; while
/// the loading page is up it counts towards the load's progress, one percent a frame.
/// </summary>
public class SceneLoader : Component
{
    public const string ObjectName = "SceneLoader";

    /// <summary>The resource path of the last scene asked for, "scenes/" and the scene name.</summary>
    public string scenePath = string.Empty;

    private Coroutine? _progress;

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
        scenePath = "scenes/" + sceneName;
        var load = Engine.Scenes.LoadSceneAsync(sceneName);
        // A new switch counts afresh; the count of the one before ends.
        StopCoroutine(_progress);
        _progress = StartCoroutine(ShowProgress(load));
    }

    /// <summary>The loader of the scene object "SceneLoader", or none when the object or the component is missing.</summary>
    public static SceneLoader? Find() => GameObject.Find(ObjectName)?.GetComponent<SceneLoader>();

    // Whole steps of 1 a frame up to the load's progress (100 from 0.9 on, where the engine holds until
    // activation); it ends when the page goes, so that a hidden page keeps the 0 its hiding set.
    private static IEnumerator ShowProgress(SceneLoadOperation load)
    {
        yield return null;
        var shown = 0;
        while (shown < 100 && GameScreens.Current.IsLoadingShowing)
        {
            var target = load.isDone || load.progress >= 0.9f ? 100 : (int)(load.progress * 100);
            if (shown < target)
            {
                shown++;
                GameScreens.Current.SetLoadingProgress(shown);
            }
            yield return null;
        }
    }
}
