using Vorn.Game;
using Vorn.Game.UI;

/// <summary>
/// The opening cut scene of the first launch, a top-level module: it loads "BattleScene" and raises its
/// success event when the story is over. The story itself comes with the cut scene; until then the loaded
/// scene ends it at once, so that a first launch goes on to the initialization module.
/// </summary>
public class CutScene : AFBaseClass, InterfaceMoudle
{
    public delegate void CutSceneSuccess();

    public delegate void CutSceneFailed();

    public event CutSceneSuccess? CutSceneSuccessEvent;

    public event CutSceneFailed? CutSceneFailedEvent;

    public SceneLoader? m_SceneLoader;

    public CutScene(CutSceneSuccess? success, CutSceneFailed? failed)
    {
        CutSceneSuccessEvent += success;
        CutSceneFailedEvent += failed;
    }

    public void Create()
    {
        m_SceneLoader = SceneLoader.Find();
        if (m_SceneLoader == null)
        {
            VGLog.Error("CutScene: no scene loader on the object \"" + SceneLoader.ObjectName + "\"");
            return;
        }
        m_SceneLoader.LoadScene(BattleLogic.SceneName);
    }

    public void OnLevelLoaded(int nScene)
    {
        GameScreens.Current.HideLoading();
        CutSceneSuccessEvent?.Invoke();
    }

    public void OnApplicationPause()
    {
    }

    public void OnApplicationQuit()
    {
    }

    /// <summary>Raised by nothing in the client; kept for the application's failure handler.</summary>
    internal void OnFailed() => CutSceneFailedEvent?.Invoke();
}
