namespace Vorn.Net;

/// <summary>What the connection shows for the reply statuses it handles itself: the error box and the floating notice.</summary>
internal interface ISocketStatusUi
{
    /// <summary>The message box with an error; its arguments are those of the box's own call.</summary>
    void ShowError(string title, string errorMsg, bool isLoad, Action? onOk, Action? onCancel, string? okName, string? cancelName);

    /// <summary>The floating notice with the text, shown afresh even when it is already up.</summary>
    void ShowNotice(string text);
}
