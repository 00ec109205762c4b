/*
 * Stands in for the player at the update screen, so that an update runs through unattended and its
 * download can be timed. The benchmark starts Clock, initialises the engine with this screen and
 * runs frames until Entered or Error is set. It then takes FinishedAt minus ConfirmedAt as the
 * download time.
 */
using System.Diagnostics;

namespace Vorn.UpdateBench;

/// <summary>An update screen that accepts the download at once and notes when it was confirmed and when the downloads ended.</summary>
internal sealed class BenchScreen : IHotEngineUI
{
    public Stopwatch Clock { get; } = new();
    /// <summary>
    /// Seconds on Clock; -1 means the moment has not come, and a FinishedAt still negative at the
    /// end counts as a failed run.
    /// </summary>
    public double ConfirmedAt { get; private set; } = -1;
    public double FinishedAt { get; private set; } = -1;
    public string? Error { get; private set; }
    public bool Entered { get; private set; }

    public void HOT_CheckUpdateSure(Action sureAction, Action cancelAction, HotEngine engine)
    {
        // Noted before the action is called, so that work done inside the call falls within the
        // measured time.
        ConfirmedAt = Clock.Elapsed.TotalSeconds;
        sureAction();
    }

    public void HOT_HotFinished() => FinishedAt = Clock.Elapsed.TotalSeconds;
    public void EnterGame() => Entered = true;
    /// <summary>
    /// The error callbacks all end in Error, which stops the caller's frame loop; the latest
    /// message is kept.
    /// </summary>
    public void HOT_UnpackStreamError(string error, HotEngine engine) => Error = error;
    public void HOT_DownloadFirstError(string error, HotEngine engine) => Error = error;
    public void HOT_UnpackFirstError(string error, HotEngine engine) => Error = error;
    public void HOT_CheckHotUpdateError(string error, HotEngine engine) => Error = error;
    public void HOT_HotError(string error, HotEngine engine) => Error = error;
    public void OutOfMemory(long memorySize) => Error = "out of storage: " + memorySize;
    public void NetworkInterruption(HotEngine engine) => Error = "no network";

    /// <summary>
    /// Stages and progress play no part in the measurement, so these do nothing, and the popups
    /// call neither of their actions.
    /// </summary>
    public void HOT_InitUI() { }
    public void HOT_InitUnpackStream() { }
    public void HOT_UnpackStreamingDecompression() { }
    public void HOT_SetUnpackStreamProgress(float total, float current) { }
    public void HOT_UnpackStreamFinished() { }
    public void HOT_InitFirst() { }
    public void HOT_InitDownloadFirst() { }
    public void HOT_SetDownloadFirstProgress(float progress) { }
    public void HOT_DownloadFirstFinished() { }
    public void HOT_InitUnpackFirst() { }
    public void HOT_UnpackFirstDecompression() { }
    public void HOT_SetUnpackFirstProgress(float total, float current) { }
    public void HOT_UnpackFirstFinished() { }
    public void HOT_InitCheckUpdate() { }
    public void HOT_InitHot() { }
    public void HOT_SetHotProgress(float total, float current, float progress) { }
    public void ShowPopup(string title, string info, Action sureAction, Action cancelAction, string sureBtnText, string cancelBtnText) { }
    public void ShowPopupSure(string title, string info, Action sureAction, string sureBtnText) { }
    public void ShowPopupCancel(string title, string info, Action cancelAction, string cancelBtnText) { }
}
