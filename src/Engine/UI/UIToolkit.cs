namespace Vorn.Engine.UI;

/// <summary>
/// The UI toolkit of one engine: the root, the registered packages, fonts and text metrics, the registered
/// loader class for external pictures, the one-shot UI sound, and the timer service it runs on.
/// </summary>
public sealed class UIToolkit
{
    private Func<UILoader> _loaderFactory = () => new UILoader();

    internal UIToolkit(EngineHost host)
    {
        Host = host;
        Fonts = new UIFontRegistry(host.Log);
        TextMeasurer = new FontTextMeasurer(Fonts);
        Packages = new UIPackageRegistry(this);
        Root = new UIRoot(this);
    }

    public EngineHost Host { get; }

    public EngineLog Log => Host.Log;

    public Timers Timers => Host.Timers;

    public UIRoot Root { get; }

    public UIPackageRegistry Packages { get; }

    public UIFontRegistry Fonts { get; }

    /// <summary>The font of text that names none.</summary>
    public string DefaultFont
    {
        get => Fonts.DefaultFont;
        set => Fonts.DefaultFont = value;
    }

    /// <summary>Measures text for layout; a renderer may replace it with one that uses its own font metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; }

    /// <summary>A package item address of the modal-wait cover; null draws the built-in one.</summary>
    public string? ModalWaitUrl { get; set; }

    /// <summary>Raised to play a sound item once (the renderer plays it when it has audio).</summary>
    public event Action<UIPackageItem, float>? SoundRequested;

    /// <summary>External addresses a loader has already said it cannot load, so that each is logged once.</summary>
    internal HashSet<string> SaidExternal { get; } = new(StringComparer.Ordinal);

    /// <summary>Every loader built from now on, packages included, is of this class.</summary>
    public void RegisterLoader<T>() where T : UILoader, new() => _loaderFactory = () => new T();

    public UILoader CreateLoader() => _loaderFactory();

    /// <summary>Plays a sound item once; a missing item plays nothing.</summary>
    public void PlayOneShotSound(UIPackageItem? item, float volume = 1)
    {
        if (item is { Type: UIPackageItemType.Sound })
        {
            SoundRequested?.Invoke(item, volume);
        }
    }

    public void PlaySound(string url, float volume = 1) => PlayOneShotSound(Packages.GetItemByURL(url), volume);
}
