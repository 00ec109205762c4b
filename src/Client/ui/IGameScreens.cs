namespace Vorn.Game.UI;

/// <summary>
/// The client's own screens as the game modules use them: the loading page, the message box, script pages
/// by name and the update screen.
/// </summary>
internal interface IGameScreens
{
    bool IsLoadingShowing { get; }

    void ShowLoading();

    void HideLoading();

    /// <summary>The loading page's state page: 0 while scenes load, 1 while the game-server login connects.</summary>
    void SetLoadingState(int index);

    /// <summary>The loading page's progress in percent.</summary>
    void SetLoadingProgress(float percent);

    void ShowError(string title, string errorMsg, bool isLoad, Action? onOk, Action? onCancel, string? okName, string? cancelName);

    /// <summary>Opens a script page with no arguments.</summary>
    void OpenUI(UINewNames page);

    void HideUpdateUI();
}
