/*
 * Forwards each screen request to the object that owns the screen and keeps no screen state
 * itself. Callers go through Current, which creates this implementation on first read unless
 * another IGameScreens was assigned before.
 */
using Stavix;
namespace Vorn.Game.UI;

/// <summary>
/// Where the game modules reach the screens: the loading page, the message box, the page manager and the
/// start-up manager's update screen.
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

    public bool IsLoadingShowing => UILoadingPage.Instance.IsShowing;

    public void ShowLoading() => UILoadingPage.Instance.Show();

    public void HideLoading() => UILoadingPage.Instance.Hide();

    public void SetLoadingState(int index) => UILoadingPage.Instance.SetState(index);

    public void SetLoadingProgress(float percent) => UILoadingPage.Instance.Prograss = percent;

    /// <summary>
    /// The callbacks are wrapped to fit the box's own delegate types. A null callback is passed on
    /// as null, because a wrapper around it would throw when invoked; null button names become
    /// empty strings.
    /// </summary>
    public void ShowError(string title, string errorMsg, bool isLoad, Action? onOk, Action? onCancel, string? okName, string? cancelName) =>
        UIMessageBox.ShowError(title, errorMsg, isLoad, onOk == null ? null : () => onOk(), onCancel == null ? null : () => onCancel(),
            okName ?? "", cancelName ?? "");

    public void OpenUI(UINewNames page) => UIManager.Inst.OpenUI(page);

    public void HideUpdateUI() => AppFacade.Instance.GetManager<GameManager>(ManagerName.Game)?.HideUpdateUI();
}
