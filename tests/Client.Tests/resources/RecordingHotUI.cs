/*
 * Takes the place of the update screen so that tests can read what the hot update asked of it and
 * in what order. The interface methods pass a short name to Add, and the error methods go through
 * Error, which also keeps the message. The derived properties read these lists afresh on each
 * access. Only the confirmation acts on the caller, by invoking the sure action it was given.
 */
namespace Vorn.Client.Tests.Resources;

/// <summary>
/// An update screen that records each call (progress calls by name only) and keeps the actions it was handed;
/// the download confirmation is accepted at once unless a test holds it.
/// </summary>
public sealed class RecordingHotUI : IHotEngineUI
{
    public List<string> Calls { get; } = new();
    public List<string> Errors { get; } = new();
    public List<long> OutOfMemoryCalls { get; } = new();
    public int NetworkCalls { get; private set; }
    /// <summary>
    /// Must be set before the confirmation arrives; the test then invokes Sure itself to let the
    /// update go on.
    /// </summary>
    public bool HoldConfirmation { get; set; }
    /// <summary>
    /// Null until a confirmation is asked for, and replaced by each later one.
    /// </summary>
    public Action? Sure { get; private set; }

    /// <summary>The calls without progress, and without repeats of the network call.</summary>
    public List<string> Steps => Calls.Where(c => !c.StartsWith("Set", StringComparison.Ordinal)).ToList();

    public bool Entered => Calls.Contains(nameof(EnterGame));

    /// <summary>
    /// Turns true at the first error or out-of-memory call and stays so while those entries remain
    /// in the lists; network interruptions do not count.
    /// </summary>
    public bool Waiting => Errors.Count > 0 || OutOfMemoryCalls.Count > 0;

    private void Add(string call) => Calls.Add(call);

    /// <summary>
    /// Adds to both lists, so a failure shows up in the call order as well as by its message. The
    /// engine passed to the error methods is not used, so no retry starts from here.
    /// </summary>
    private void Error(string call, string error)
    {
        Add(call);
        Errors.Add(error);
    }

    public void HOT_InitUI() => Add("InitUI");
    public void HOT_InitUnpackStream() => Add("InitUnpackStream");
    public void HOT_UnpackStreamingDecompression() => Add("UnpackStreamingDecompression");
    /// <summary>
    /// Progress names must start with "Set", since Steps filters them out by that prefix.
    /// </summary>
    public void HOT_SetUnpackStreamProgress(float total, float current) => Add("SetUnpackStreamProgress");
    public void HOT_UnpackStreamFinished() => Add("UnpackStreamFinished");
    public void HOT_UnpackStreamError(string error, HotEngine engine) => Error("UnpackStreamError", error);
    public void HOT_InitFirst() => Add("InitFirst");
    public void HOT_InitDownloadFirst() => Add("InitDownloadFirst");
    public void HOT_SetDownloadFirstProgress(float progress) => Add("SetDownloadFirstProgress");
    public void HOT_DownloadFirstFinished() => Add("DownloadFirstFinished");
    public void HOT_DownloadFirstError(string error, HotEngine engine) => Error("DownloadFirstError", error);
    public void HOT_InitUnpackFirst() => Add("InitUnpackFirst");
    public void HOT_UnpackFirstDecompression() => Add("UnpackFirstDecompression");
    public void HOT_SetUnpackFirstProgress(float total, float current) => Add("SetUnpackFirstProgress");
    public void HOT_UnpackFirstFinished() => Add("UnpackFirstFinished");
    public void HOT_UnpackFirstError(string error, HotEngine engine) => Error("UnpackFirstError", error);
    public void HOT_InitCheckUpdate() => Add("InitCheckUpdate");

    public void HOT_CheckUpdateSure(Action sureAction, Action cancelAction, HotEngine engine)
    {
        Add("CheckUpdateSure");
        // Stored before it may be invoked, so a test can call it again even after an immediate
        // acceptance. The cancel action is not kept.
        Sure = sureAction;
        if (!HoldConfirmation)
        {
            sureAction();
        }
    }

    public void HOT_CheckHotUpdateError(string error, HotEngine engine) => Error("CheckHotUpdateError", error);
    public void HOT_InitHot() => Add("InitHot");
    /// <summary>
    /// Unlike the other progress calls, this one keeps its numbers: a total of 100 and a current of
    /// 40 give "SetHotProgress 100 40".
    /// </summary>
    public void HOT_SetHotProgress(float total, float current, float progress) => Add($"SetHotProgress {total} {current}");
    public void HOT_HotFinished() => Add("HotFinished");
    public void HOT_HotError(string error, HotEngine engine) => Error("HotError", error);
    public void EnterGame() => Add(nameof(EnterGame));

    public void OutOfMemory(long memorySize)
    {
        Add("OutOfMemory");
        OutOfMemoryCalls.Add(memorySize);
    }

    /// <summary>
    /// Counted apart from Calls, so repeated interruptions do not disturb a comparison of Steps.
    /// </summary>
    public void NetworkInterruption(HotEngine engine) => NetworkCalls++;

    /// <summary>
    /// The popup methods note only their name; the actions handed to them are dropped and never
    /// run.
    /// </summary>
    public void ShowPopup(string title, string info, Action sureAction, Action cancelAction, string sureBtnText, string cancelBtnText) => Add("ShowPopup");
    public void ShowPopupSure(string title, string info, Action sureAction, string sureBtnText) => Add("ShowPopupSure");
    public void ShowPopupCancel(string title, string info, Action cancelAction, string cancelBtnText) => Add("ShowPopupCancel");
}
