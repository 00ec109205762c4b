using Stavix;
using Vorn.Game;
using Vorn.Net;

/// <summary>
/// The junk plant logic of the scene "junk_plant": it takes the plant messages 4010 and 4009. The plant's
/// values, taps and animations come with the junk plant.
/// </summary>
public class JunkLogic : LogicBase
{
    public const string SceneName = "junk_plant";

    public GameThread m_iGameThread;

    public JunkLogic(GameThread iGame)
    {
        m_iGameThread = iGame;
    }

    public override void Init()
    {
        base.Init();
        LoadJunkScene();
    }

    public void LoadJunkScene() => m_iGameThread.LoadScene(SceneName);

    public override bool HandleMessage(CNetMessage msg) =>
        msg.MessageID is (int)E_MESSAGE.JUNK_BASE_INFO or (int)E_MESSAGE.JUNK_DISPOSAL;

    public override void OnLevelLoaded(int nScene) => Util.CallMethod("UIManager", "OnLevelLoaded", 3);
}
