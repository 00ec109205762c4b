using Vorn.Engine;
using Vorn.Game;

namespace Vorn.Desktop;

/// <summary>
/// The desktop's caller of the network diagnostics (--diagnose): once the game-server login has handed the
/// connection to the in-game module, the standard targets are queued, once.
/// </summary>
internal static class DiagnoseAfterLogin
{
    public static void Install(EngineHost host)
    {
        void Watch()
        {
            var app = GameObject.Find(Main.ObjectName)?.GetComponent<Main>()?.m_aGameApp;
            if (app?.m_iCurrentMoudle is not GameMain || PingManager.Inst is not { } pings)
            {
                return;
            }
            host.RemoveFrameStep(FramePhase.Tasks, Watch);
            pings.StartTask();
        }
        host.AddFrameStep(FramePhase.Tasks, Watch);
    }
}
