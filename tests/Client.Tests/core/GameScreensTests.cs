/*
 * Plays one session through the shipped pages: a map switch raises and lowers the loading page,
 * then a cut connection runs the reconnect timer up to the message box, whose OK asks the host to
 * quit.
 */
using Stavix;
using Vorn.Client.Tests.Net;
using Vorn.Game.UI;

namespace Vorn.Client.Tests.Core;

/// <summary>The game's screens are the real ones: the loading page and the shipped message box page.</summary>
public sealed class GameScreensTests : IDisposable
{
    private readonly GameRig _rig = new(firstScript: "require 'UIManager'", realScreens: true);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_switch_shows_the_loading_page_and_the_tenth_reconnect_firing_the_message_box_whose_OK_quits()
    {
        _rig.Host.UI.Packages.AddPackage("UI/common");
        Language.Replace(new Dictionary<string, string> { ["MB_DISCONNECTED_TITLE"] = "Disconnected", ["MB_DISCONNECTED_CONTEXT"] = "Lost" });
        var thread = _rig.EnterGame();
        Assert.False(UILoadingPage.Instance.IsShowing);

        thread.SwitchMap();
        Assert.True(UILoadingPage.Instance.IsShowing);
        _rig.Pump(() => !UILoadingPage.Instance.IsShowing, "the world map");

        // Must be set before the cut: a reconnect attempt uses the port in force when it begins,
        // and one that succeeded would end the run before the box.
        AppConst.UserPort = SocketRig.RefusingPort();
        _rig.Peer.CutAll();
        _rig.Pump(() => thread.IsDisconnect, "the lost notice");
        Assert.Null(Util.CallMethod("UIManager", "IsShowUI", "UIMessageBoxLua")?.FirstOrDefault(r => r is true));
        // Ten firings five seconds apart: 50 s is just enough to reach the tenth, which opens the
        // box.
        _rig.Step(50);

        Assert.Equal(true, Util.CallMethod("UIManager", "IsShowUI", "UIMessageBoxLua")![0]);
        Assert.False(_rig.Host.QuitRequested);
        UIMessageBox.OnOkCall();
        Assert.True(_rig.Host.QuitRequested);
    }
}
