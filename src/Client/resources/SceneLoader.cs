using Vorn.Engine;

/// <summary>
/// Switches the engine scene by name. It lives on the persistent scene object "SceneLoader"; the game thread
/// and the cut scene find it there. Scenes load asynchronously and the engine's loaded notice follows.
/// </summary>
public class SceneLoader : Component
{
    public const string ObjectName = "SceneLoader";

    /// <summary>The resource path of the last scene asked for, "scenes/" and the scene name.</summary>
    public string scenePath = string.Empty;

    protected override void Start() => GameObject.DontDestroyOnLoad(gameObject);

    public void LoadScene(string sceneName)
    {
        scenePath = "scenes/" + sceneName;
        Engine.Scenes.LoadSceneAsync(sceneName);
    }

    /// <summary>The loader of the scene object "SceneLoader", or none when the object or the component is missing.</summary>
    public static SceneLoader? Find() => GameObject.Find(ObjectName)?.GetComponent<SceneLoader>();
}
