using Vorn.Engine;
using Vorn.Game;

namespace Vorn.Desktop;

/// <summary>
/// The desktop's replay of a battle record file (--battle-record): once the game-server login has brought the
/// city up, the record is replayed as a report, once. It also tells the frame at which a round of it began,
/// from which a screenshot can count its frames.
/// </summary>
internal sealed class BattleRecordAfterLogin
{
    private readonly EngineHost _host;
    private readonly string _record;
    private readonly int _round;
    private GameThread? _thread;
    private int? _roundFrame;

    private BattleRecordAfterLogin(EngineHost host, string record, int round)
    {
        _host = host;
        _record = record;
        _round = round;
    }

    public static BattleRecordAfterLogin Install(EngineHost host, string record, int round)
    {
        var hook = new BattleRecordAfterLogin(host, record, round);
        host.AddFrameStep(FramePhase.Tasks, hook.Watch);
        return hook;
    }

    /// <summary>The frame at which round N began (0 for no round asked), none before.</summary>
    public int? RoundFrame => _round == 0 ? 0 : _roundFrame;

    private void Watch()
    {
        if (_thread == null)
        {
            var app = GameObject.Find(Main.ObjectName)?.GetComponent<Main>()?.m_aGameApp;
            var thread = app?.m_aGameMain?.m_iGameThread;
            if (thread == null || thread.GetCurrentLogic() is not CityLogic || _host.Scenes.ActiveScene.name != CityLogic.SceneName)
            {
                return;
            }
            _thread = thread;
            thread.BattleReplay(_record);
            return;
        }
        if (_roundFrame == null && _thread.iBattleLogic is { } battle && battle.m_nRound >= _round && _round > 0 && battle.m_RoundNoText != null)
        {
            _roundFrame = _host.Clock.frameCount;
        }
        if (_roundFrame != null || _round == 0)
        {
            _host.RemoveFrameStep(FramePhase.Tasks, Watch);
        }
    }
}
