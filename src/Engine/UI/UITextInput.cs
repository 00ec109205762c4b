/*
 * Edits text at its end only and shows the text, a password mask or a prompt in its place.
 * InsertText and Backspace work out the new string and pass it to SetTextByUser, which stores it
 * and raises OnChanged; text assigned directly to Text raises no event. The base class lays out
 * what GetRuns returns, so the mask and prompt never enter the stored text.
 */
namespace Vorn.Engine.UI;

/// <summary>
/// An editable single-line or multi-line text. A tap gives it the keyboard focus; typed characters, backspace
/// and enter come from the root's key input. A prompt shows while it is empty.
/// </summary>
public class UITextInput : UITextField
{
    public UITextInput()
    {
        Touchable = true;
        AutoSize = UIAutoSize.None;
        SingleLine = true;
        OnChanged = new UIEvent("changed");
        OnSubmit = new UIEvent("submit");
        OnFocusIn = new UIEvent("focusIn");
        OnFocusOut = new UIEvent("focusOut");
    }

    public bool Editable { get; set; } = true;

    /// <summary>0 for no limit (in characters).</summary>
    public int MaxLength { get; set; }

    private bool _password;
    public bool Password { get => _password; set => Change(ref _password, value); }

    private string _prompt = "";
    public string Prompt { get => _prompt; set => Change(ref _prompt, value ?? ""); }

    public UIColor PromptColor { get; set; } = new(128, 128, 128);

    public bool Focused => Root?.Focus == this;

    public UIEvent OnChanged { get; }
    public UIEvent OnSubmit { get; }
    public UIEvent OnFocusIn { get; }
    public UIEvent OnFocusOut { get; }

    public bool ShowsPrompt => Text.Length == 0 && Prompt.Length > 0;

    /// <summary>
    /// The prompt wins over the mask, as it shows only while the text is empty. The mask has one
    /// star per rune, so a surrogate pair gives one star.
    /// </summary>
    protected override string DisplayText => ShowsPrompt ? Prompt : _password ? new string('*', Text.EnumerateRunes().Count()) : Text;

    protected override IReadOnlyList<UITextRun> GetRuns() =>
        new[] { new UITextRun(DisplayText, ShowsPrompt ? BaseStyle with { Color = PromptColor } : BaseStyle) };

    /// <summary>Typed text at the end (the caret stays at the end).</summary>
    public void InsertText(string typed)
    {
        if (!Editable || string.IsNullOrEmpty(typed))
        {
            return;
        }
        if (SingleLine)
        {
            // A lone line break becomes empty here, so the text stays equal and no event follows.
            typed = typed.Replace("\n", "").Replace("\r", "");
        }
        var text = Text + typed;
        if (MaxLength > 0)
        {
            // The limit counts runes, not UTF-16 units, and cuts the end: with a limit of 5,
            // "abcd" plus "xyz" becomes "abcdx".
            var runes = text.EnumerateRunes().Take(MaxLength);
            text = string.Concat(runes.Select(r => r.ToString()));
        }
        SetTextByUser(text);
    }

    public void Backspace()
    {
        if (!Editable || Text.Length == 0)
        {
            return;
        }
        var cut = Text.Length - 1;
        // A character stored as a surrogate pair goes as a whole; removing one unit would leave an
        // invalid half.
        if (cut > 0 && char.IsLowSurrogate(Text[cut]) && char.IsHighSurrogate(Text[cut - 1]))
        {
            cut--;
        }
        SetTextByUser(Text[..cut]);
    }

    public void Submit()
    {
        if (!SingleLine)
        {
            // In a multi-line field enter is ordinary typing, so it obeys Editable and MaxLength
            // and raises OnChanged instead of OnSubmit.
            InsertText("\n");
            return;
        }
        OnSubmit.Invoke(new UIEventContext("submit", this, this, -1, default, Text));
    }

    private void SetTextByUser(string text)
    {
        // Typing into a field already at its limit ends here, without an event.
        if (text == Text)
        {
            return;
        }
        Text = text;
        OnChanged.Invoke(new UIEventContext("changed", this, this, -1, default, text));
    }
}
