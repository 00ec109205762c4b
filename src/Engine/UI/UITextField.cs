namespace Vorn.Engine.UI;

/// <summary>
/// A text in one style, laid out once per change: <see cref="Version"/> goes up whenever the layout may differ,
/// so a renderer re-draws its cached texture only then.
/// </summary>
public class UITextField : UIObject
{
    private string _text = "";
    private bool _isMarkup;
    private bool _markup;
    private string? _font;
    private float _fontSize = 24;
    private UIColor _color = UIColor.Black;
    private bool _bold;
    private UITextAlign _align;
    private UIVerticalAlign _verticalAlign;
    private UIAutoSize _autoSize = UIAutoSize.Both;
    private bool _singleLine;
    private float _leading = 3;
    private float _letterSpacing;
    private float _minFontSize = 10;
    private UITextLayout? _layout;
    private int _visibleCharacters = -1;
    private float _shrink = 1;
    private bool _sizing;

    public UITextField()
    {
        Touchable = false;
    }

    /// <summary>
    /// The text, shown as it is: markup in it is not read (names and chat that players write, texts of the
    /// server). <see cref="MarkupText"/> sets text whose markup a field with <see cref="Markup"/> shows.
    /// </summary>
    public virtual string Text
    {
        get => _text;
        set
        {
            Change(ref _isMarkup, false);
            Change(ref _text, value ?? "");
        }
    }

    /// <summary>Text with colour, size and bold markup (<see cref="UIRichText"/>), read only where <see cref="Markup"/> is on.</summary>
    public string MarkupText
    {
        get => _text;
        set
        {
            Change(ref _isMarkup, true);
            Change(ref _text, value ?? "");
        }
    }

    /// <summary>
    /// How many characters of the laid-out text are drawn, in reading order (markup is no character); -1 draws
    /// all. The layout keeps the whole text, so lines do not move while a typing effect shows more of them.
    /// </summary>
    public int VisibleCharacters { get => _visibleCharacters; set => Change(ref _visibleCharacters, Math.Max(-1, value)); }

    /// <summary>The number of characters of the laid-out text.</summary>
    public int CharacterCount => Layout.Lines.Sum(l => l.Glyphs.Count);

    /// <summary>Whether the field reads markup at all: rich text fields and fields whose package data says so.</summary>
    public bool Markup { get => _markup; set => Change(ref _markup, value); }

    /// <summary>A font name; null takes the toolkit's default font.</summary>
    public string? Font { get => _font; set => Change(ref _font, value); }
    public float FontSize { get => _fontSize; set => Change(ref _fontSize, Math.Max(1, value)); }
    public UIColor Color { get => _color; set => Change(ref _color, value); }
    public bool Bold { get => _bold; set => Change(ref _bold, value); }
    public UITextAlign Align { get => _align; set => Change(ref _align, value); }
    public UIVerticalAlign VerticalAlign { get => _verticalAlign; set => Change(ref _verticalAlign, value); }
    public UIAutoSize AutoSize { get => _autoSize; set => Change(ref _autoSize, value); }
    public bool SingleLine { get => _singleLine; set => Change(ref _singleLine, value); }
    /// <summary>Extra space between lines.</summary>
    public float Leading { get => _leading; set => Change(ref _leading, value); }
    public float LetterSpacing { get => _letterSpacing; set => Change(ref _letterSpacing, value); }

    /// <summary>The smallest size a shrinking field goes down to.</summary>
    public float MinFontSize { get => _minFontSize; set => Change(ref _minFontSize, Math.Max(1, value)); }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less where a shrinking field made it fit.</summary>
    public float ShownFontSize
    {
        get
        {
            _ = Layout;
            return _fontSize * _shrink;
        }
    }

    /// <summary>Whether the field keeps its box, so that nothing of the text is drawn outside it.</summary>
    public bool KeepsTextInBox => (_autoSize is UIAutoSize.None or UIAutoSize.Shrink or UIAutoSize.Ellipsis) && Width > 0 && Height > 0;

    /// <summary>Counts the changes of what is drawn.</summary>
    public int Version { get; private set; }

    public UITextStyle BaseStyle => new(_font, _fontSize, _color, _bold);

    /// <summary>The text as laid out now (building it when it changed).</summary>
    public UITextLayout Layout
    {
        get
        {
            if (_layout == null)
            {
                BuildLayout();
            }
            return _layout!;
        }
    }

    /// <summary>Width and height of the laid-out text.</summary>
    public float TextWidth => Layout.Width;
    public float TextHeight => Layout.Height;

    /// <summary>The runs to lay out: one, unless markup text is shown by a field that reads markup.</summary>
    protected virtual IReadOnlyList<UITextRun> GetRuns() =>
        _markup && _isMarkup && DisplayText == _text ? UIRichText.Parse(_text, BaseStyle) : new[] { new UITextRun(DisplayText, BaseStyle) };

    /// <summary>What is shown for <see cref="Text"/> (an input shows its password mask or prompt).</summary>
    protected virtual string DisplayText => _text;

    protected void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Invalidate();
        }
    }

    /// <summary>Forces a new layout on next use.</summary>
    protected void Invalidate()
    {
        _layout = null;
        Version++;
        if (_autoSize != UIAutoSize.None && !_sizing)
        {
            BuildLayout();
        }
    }

    protected override void OnSizeChanged()
    {
        if (!_sizing)
        {
            _layout = null;
            Version++;
            if (_autoSize == UIAutoSize.Height)
            {
                BuildLayout();
            }
        }
    }

    private void BuildLayout()
    {
        var measurer = EngineHost.HasCurrent ? EngineHost.Current.UI.TextMeasurer : new FixedAdvanceMeasurer();
        var runs = GetRuns();
        _shrink = 1;
        switch (_autoSize)
        {
            case UIAutoSize.Shrink:
                _layout = BuildShrunk(runs, measurer);
                return;
            case UIAutoSize.Ellipsis:
                _layout = UITextFit.Ellipsis(runs, BaseStyle, Options(false, Width, Height), measurer);
                return;
        }
        var wrap = !_singleLine && _autoSize != UIAutoSize.Both;
        var boxW = _autoSize == UIAutoSize.Both ? 0 : Width;
        var boxH = _autoSize == UIAutoSize.None ? Height : 0;
        _layout = UITextLayout.Build(runs, BaseStyle, Options(wrap, boxW, boxH), measurer);
        if (_autoSize == UIAutoSize.None)
        {
            return;
        }
        _sizing = true;
        try
        {
            if (_autoSize == UIAutoSize.Both)
            {
                SetSize(MathF.Ceiling(_layout.Width), MathF.Ceiling(_layout.Height));
            }
            else
            {
                SetSize(Width, MathF.Ceiling(_layout.Height));
            }
        }
        finally
        {
            _sizing = false;
        }
    }

    private UITextLayoutOptions Options(bool wrap, float boxW, float boxH, float scale = 1) =>
        new(boxW, boxH, wrap, _align, _verticalAlign, _leading * scale, _letterSpacing * scale);

    private UITextLayout BuildShrunk(IReadOnlyList<UITextRun> runs, ITextMeasurer measurer)
    {
        var (layout, scale) = UITextFit.Shrink(runs, BaseStyle, s => Options(!_singleLine, Width, Height, s),
            Math.Min(1, _minFontSize / _fontSize), measurer);
        _shrink = scale;
        return layout;
    }
}
