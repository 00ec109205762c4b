namespace Vorn.Engine.UI;

/// <summary>A text field whose text carries colour, size and bold markup (<see cref="UIRichText"/>).</summary>
public class UIRichTextField : UITextField
{
    protected override IReadOnlyList<UITextRun> GetRuns() => UIRichText.Parse(DisplayText, BaseStyle);
}
