namespace Vorn.Net;

/// <summary>
/// Until the message box and the floating notice exist, the statuses that would show them are written to the
/// log: the box's text as an error line, so that a server refusing the player is never silent.
/// </summary>
internal sealed class SocketStatusUi : ISocketStatusUi
{
    public void ShowError(string title, string errorMsg, bool isLoad, Action? onOk, Action? onCancel, string? okName, string? cancelName) =>
        NetLog.Error("server error box: {0}: {1}", title, errorMsg);

    public void ShowNotice(string text) => VGLog.Log("server notice: {0}", text);
}
