namespace Vorn.Engine.UI;

/// <summary>
/// A text field that reads colour, size and bold markup (<see cref="UIRichText"/>) in text set as
/// <see cref="UITextField.MarkupText"/>; text set as <see cref="UITextField.Text"/> still shows as it is.
/// </summary>
public class UIRichTextField : UITextField
{
    public UIRichTextField()
    {
        Markup = true;
    }
}
