/// <summary>The update screen as the update engine sees it: one call per step and event of the update.</summary>
public interface IHotEngineUI
{
    void HOT_InitUI();
    void HOT_InitUnpackStream();
    void HOT_UnpackStreamingDecompression();
    /// <summary>
    /// The total comes before the current amount, both in the same unit; HotUI derives the
    /// percentage from them.
    /// </summary>
    void HOT_SetUnpackStreamProgress(float total, float current);
    void HOT_UnpackStreamFinished();
    void HOT_UnpackStreamError(string error, HotEngine engine);
    void HOT_InitFirst();
    void HOT_InitDownloadFirst();
    /// <summary>
    /// A fraction from 0 to 1, which HotUI multiplies by 100 for its text.
    /// </summary>
    void HOT_SetDownloadFirstProgress(float progress);
    void HOT_DownloadFirstFinished();
    void HOT_DownloadFirstError(string error, HotEngine engine);
    void HOT_InitUnpackFirst();
    void HOT_UnpackFirstDecompression();
    void HOT_SetUnpackFirstProgress(float total, float current);
    void HOT_UnpackFirstFinished();
    void HOT_UnpackFirstError(string error, HotEngine engine);
    void HOT_InitCheckUpdate();
    /// <summary>
    /// HotUI runs sureAction before returning when a network is reachable, so the caller must be
    /// ready for that; otherwise its buttons run engine.Retry and cancelAction.
    /// </summary>
    void HOT_CheckUpdateSure(Action sureAction, Action cancelAction, HotEngine engine);
    void HOT_CheckHotUpdateError(string error, HotEngine engine);
    void HOT_InitHot();
    void HOT_SetHotProgress(float total, float current, float progress);
    void HOT_HotFinished();
    void HOT_HotError(string error, HotEngine engine);
    void EnterGame();
    /// <summary>
    /// Zero or less makes HotUI show a text without an amount.
    /// </summary>
    void OutOfMemory(long memorySize);
    void NetworkInterruption(HotEngine engine);
    /// <summary>
    /// Returns at once; the chosen action runs later, from the button's click.
    /// </summary>
    void ShowPopup(string title, string info, Action sureAction, Action cancelAction, string sureBtnText, string cancelBtnText);
    void ShowPopupSure(string title, string info, Action sureAction, string sureBtnText);
    void ShowPopupCancel(string title, string info, Action cancelAction, string cancelBtnText);
}
