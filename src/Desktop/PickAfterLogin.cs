using Vorn.Engine;
using Vorn.Engine.Platform;
using Vorn.Game;

namespace Vorn.Desktop;

/// <summary>
/// The desktop's --pick-file: once the game-server login has handed the connection to the in-game module, the
/// avatar picker is pressed once and answers with the given file instead of a file dialog.
/// </summary>
internal static class PickAfterLogin
{
    public static void Install(EngineHost host, string file)
    {
        void Watch()
        {
            var app = GameObject.Find(Main.ObjectName)?.GetComponent<Main>()?.m_aGameApp;
            if (app?.m_iCurrentMoudle is not GameMain || PickerController.Instance is not { } picker)
            {
                return;
            }
            host.RemoveFrameStep(FramePhase.Tasks, Watch);
            if (host.ImagePicker is LocalImagePicker local)
            {
                local.Answer = Path.GetFullPath(file);
            }
            picker.OnPressShowPicker();
        }
        host.AddFrameStep(FramePhase.Tasks, Watch);
    }
}
