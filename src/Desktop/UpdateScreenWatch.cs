using System.Globalization;
using Vorn.Engine;

namespace Vorn.Desktop;

/// <summary>
/// Watches the update screen for the step named by <c>--at</c>: the first frame drawn right after the screen has
/// carried out that step, and not before frame <c>--frames</c>, is the one the window photographs, and the program quits after
/// writing one log line with what the screen shows then.
/// </summary>
internal sealed class UpdateScreenWatch : IDisposable
{
    /// <summary>Each step name with the screen operations that carry it out.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Steps = new Dictionary<string, string[]>
    {
        ["screen"] = [HotUI.ShownStep],
        ["decompression"] = [nameof(HotUI.HOT_UnpackStreamingDecompression), nameof(HotUI.HOT_UnpackFirstDecompression)],
        ["unpack"] = [nameof(HotUI.HOT_SetUnpackStreamProgress), nameof(HotUI.HOT_SetUnpackFirstProgress)],
        ["download"] = [nameof(HotUI.HOT_SetHotProgress), nameof(HotUI.HOT_SetDownloadFirstProgress)],
        ["confirm"] = [nameof(HotUI.HOT_CheckUpdateSure)],
        ["storage"] = [nameof(HotUI.OutOfMemory)],
        ["error"] = [nameof(HotUI.HOT_HotError)],
        ["enter"] = [nameof(HotUI.EnterGame)],
    };

    private readonly string _step;
    private readonly HashSet<string> _operations;
    private HotUI? _screen;
    private bool _fresh;

    public UpdateScreenWatch(string step)
    {
        _step = step;
        _operations = new HashSet<string>(Steps[step], StringComparer.Ordinal);
        HotUI.StepCalled += OnStep;
    }

    /// <summary>The step has been carried out since the last frame drawn.</summary>
    public bool Reached => _fresh;

    /// <summary>A frame has been drawn without being the one taken.</summary>
    public void FrameDrawn() => _fresh = false;

    private void OnStep(HotUI screen, string operation)
    {
        if (_operations.Contains(operation))
        {
            _screen = screen;
            _fresh = true;
        }
    }

    /// <summary>The line logged at the frame the step was photographed (or seen): the screen's page, texts and bars.</summary>
    public string Describe(int frame)
    {
        var s = _screen;
        if (s == null)
        {
            return $"update screen at {_step}: not reached";
        }
        static string Bar(Vorn.Engine.UI.UIProgressBar? bar) =>
            bar == null ? "-" : string.Create(CultureInfo.InvariantCulture, $"{bar.Value:0.####}/{bar.Max:0.####}");
        var popup = s.IsPopupShowing
            ? $"'{s.pTitleText?.Text}' '{s.pMsgText?.Text}' page {s.popupController?.SelectedIndex} buttons '{s.sureText?.Text}' '{s.cancelText?.Text}'"
            : "none";
        // one line: a text's line breaks are written as \n
        return string.Create(CultureInfo.InvariantCulture,
            $"update screen at {_step}: frame {frame}, page {s.uiController?.SelectedIndex}, progress '{s.progressText?.Text}', bar {Bar(s.signeBar)}, file bar {Bar(s.doubleBar)}, left '{s.leftText?.Text}', pictures {(s.isStart ? "shown" : "not yet")}, pop-up {popup}").Replace("\n", "\\n", StringComparison.Ordinal);
    }

    public void Dispose() => HotUI.StepCalled -= OnStep;
}
