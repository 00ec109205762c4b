using Vorn.Engine;

namespace Vorn.Game.UI;

/// <summary>
/// The message box: a title, a text and up to two buttons, drawn by the script page "UIMessageBoxLua". The
/// native side keeps the two button callbacks of the box shown last; the page calls <see cref="OnOkCall"/> and
/// <see cref="OnCancelCall"/> when a button is pressed. The callbacks stay after they ran, so a second press
/// runs one again, until the next box replaces them. Scripts get instances of this class and reach the static
/// operations through them. Main thread only.
/// </summary>
public class UIMessageBox
{
    private static UIMessageBox? _instance;

    public static UIMessageBox Instance => _instance ??= new UIMessageBox();

    public static event OnOk? OnOkEvent;

    public static event OnCancel? OnCancelEvent;

    /// <summary>
    /// Shows a box. Empty captions ask for the page's own; <paramref name="isLoad"/> marks the box that must show
    /// above the loading page. The page receives, after its name: title, text, both callbacks, both captions, the
    /// value true and <paramref name="isLoad"/>.
    /// </summary>
    public static void ShowError(string title, string errorMsg, bool isLoad, OnOk? onOk, OnCancel? onCancel, string okName = "", string cancelName = "")
    {
        OnOkEvent = onOk;
        OnCancelEvent = onCancel;
        if (EngineHost.HasCurrent)
        {
            UIFallbackLook.Register(EngineHost.Current.UI.Packages);
        }
        var root = EngineHost.HasCurrent ? EngineHost.Current.UIRoot : null;
        var before = root?.Windows.ToHashSet();
        try
        {
            UIManager.Inst.OpenUI(UINewNames.UIMessageBoxLua, title, errorMsg, onOk, onCancel, okName, cancelName, true, isLoad);
        }
        finally
        {
            // A box may be the only way on while a request is waited for (the reconnect box's OK): the window the
            // page showed stays above the modal-wait cover.
            foreach (var window in root?.Windows ?? [])
            {
                if (!before!.Contains(window))
                {
                    window.AboveModalWait = true;
                }
            }
        }
    }

    public static void OnOkCall() => OnOkEvent?.Invoke();

    public static void OnCancelCall() => OnCancelEvent?.Invoke();

    internal static void ResetForTests()
    {
        OnOkEvent = null;
        OnCancelEvent = null;
    }
}
