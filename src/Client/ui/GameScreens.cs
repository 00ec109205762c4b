using Stavix;
using Vorn.Engine;

namespace Vorn.Game.UI;

/// <summary>
/// Where the game modules reach the screens. Until the loading page and the message box have their own
/// windows the page state is kept here and the box's text goes to the error log, so that a box the player
/// should see is never silent; pages open through the script page manager as they always will.
/// </summary>
internal sealed class GameScreens : IGameScreens
{
    private static IGameScreens? _current;

    public static IGameScreens Current
    {
        get => _current ??= new GameScreens();
        set => _current = value;
    }

    public static void ResetForTests() => _current = null;

    public bool IsLoadingShowing { get; private set; }

    public void ShowLoading() => IsLoadingShowing = true;

    public void HideLoading() => IsLoadingShowing = false;

    public void ShowError(string title, string errorMsg, bool isLoad, Action? onOk, Action? onCancel, string? okName, string? cancelName)
    {
        if (EngineHost.HasCurrent)
        {
            EngineHost.Current.Log.Write(LogType.Error, "message box: " + title + ": " + errorMsg, string.Empty);
        }
    }

    public void OpenUI(string pageName) => Util.CallMethod("UIManager", "NewOpenUI", pageName, null, null, null, null, null, null, null, null);

    public void HideUpdateUI()
    {
    }
}
