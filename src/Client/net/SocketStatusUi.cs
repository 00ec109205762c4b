using Vorn.Game.UI;

namespace Vorn.Net;

/// <summary>The statuses' real screens: the message box and the floating notice.</summary>
internal sealed class SocketStatusUi : ISocketStatusUi
{
    public void ShowError(string title, string errorMsg, bool isLoad, Action? onOk, Action? onCancel, string? okName, string? cancelName) =>
        UIMessageBox.ShowError(title, errorMsg, isLoad, onOk == null ? null : () => onOk(), onCancel == null ? null : () => onCancel(),
            okName ?? "", cancelName ?? "");

    public void ShowNotice(string text) => UIPopupMsg.Instance.ShowAnew(text);
}
