/*
 * Stands in for the game's screens: each call updates a property that tests can read, and most
 * also pass a short text to the callback given at construction. That callback lets the owner put
 * screen calls in one sequence with other events.
 */
using Vorn.Game.UI;

namespace Vorn.Client.Tests.Core;

/// <summary>The screens the game modules show, written down in the order they are asked for.</summary>
internal sealed class RecordingScreens : IGameScreens
{
    private readonly Action<string> _note;

    public RecordingScreens(Action<string> note)
    {
        _note = note;
    }

    public bool IsLoadingShowing { get; private set; }

    public List<Box> Boxes { get; } = new();

    public List<string> Pages { get; } = new();

    public int UpdateScreenHidden { get; private set; }

    public void ShowLoading()
    {
        IsLoadingShowing = true;
        _note("loading shown");
    }

    public void HideLoading()
    {
        IsLoadingShowing = false;
        _note("loading hidden");
    }

    public int LoadingState { get; private set; }

    public float LoadingProgress { get; private set; }

    public void SetLoadingState(int index)
    {
        LoadingState = index;
        _note("loading state " + index);
    }

    /// <summary>
    /// Only stores the last value; progress changes do not appear among the noted events.
    /// </summary>
    public void SetLoadingProgress(float percent) => LoadingProgress = percent;

    public void ShowError(string title, string errorMsg, bool isLoad, Action? onOk, Action? onCancel, string? okName, string? cancelName)
    {
        // The button names are not kept, but both callbacks are, so a test can press OK or Cancel
        // itself.
        Boxes.Add(new Box(title, errorMsg, isLoad, onOk, onCancel));
        _note("box " + title);
    }

    public void OpenUI(UINewNames page)
    {
        Pages.Add(page.ToString());
        _note("page " + page);
    }

    public void HideUpdateUI()
    {
        // Counted instead of flagged, so repeated calls can be told apart.
        UpdateScreenHidden++;
        _note("update screen hidden");
    }

    public sealed record Box(string Title, string Text, bool IsLoad, Action? OnOk, Action? OnCancel);
}
