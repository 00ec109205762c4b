namespace Vorn.Engine.UI;

/// <summary>
/// Shows what an address names: a package item (an image, or a component built from it) or an external
/// picture. External addresses go to <see cref="LoadExternal"/>, which a registered loader class overrides
/// (web pictures); the base refuses local file paths and takes nothing else. <see cref="FreeExternal"/>
/// lets go of an external picture, and <see cref="FreeDispose"/> is the last step of disposal.
/// </summary>
public class UILoader : UIComponent
{
    private string? _url;
    private UITexture? _texture;
    private bool _textureIsExternal;

    public UILoader()
    {
        ClipChildren = false;
    }

    /// <summary>The address shown; empty or null shows nothing.</summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (_url == value)
            {
                return;
            }
            ClearContent();
            _url = value;
            if (!string.IsNullOrEmpty(value))
            {
                LoadContent();
            }
        }
    }

    /// <summary>Shows a picture the caller owns (a capture, a picked picture) in place of any address; null shows nothing.</summary>
    public void ShowTexture(UITexture? texture)
    {
        ClearContent();
        _url = null;
        _texture = texture;
        _textureIsExternal = false;
        LoadFailed = false;
    }

    /// <summary>The picture shown now, or null.</summary>
    public UITexture? Texture => _texture;

    /// <summary>The component shown when the address names a component item.</summary>
    public UIComponent? Content { get; private set; }

    public UILoaderFill Fill { get; set; } = UILoaderFill.Scale;
    public UITextAlign Align { get; set; } = UITextAlign.Center;
    public UIVerticalAlign VerticalAlign { get; set; } = UIVerticalAlign.Middle;
    public UIColor Color { get; set; } = UIColor.White;

    /// <summary>The last external load failed (the toolkit may show its error sign).</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>Where the picture lands inside the loader, in local space.</summary>
    public (float X, float Y, float Width, float Height) ContentRect
    {
        get
        {
            if (_texture == null)
            {
                return (0, 0, 0, 0);
            }
            float tw = _texture.Width, th = _texture.Height;
            float sx = tw > 0 ? Width / tw : 1, sy = th > 0 ? Height / th : 1;
            (sx, sy) = Fill switch
            {
                UILoaderFill.None => (1f, 1f),
                UILoaderFill.Scale => (Math.Min(sx, sy), Math.Min(sx, sy)),
                UILoaderFill.ScaleNoBorder => (Math.Max(sx, sy), Math.Max(sx, sy)),
                UILoaderFill.ScaleMatchHeight => (sy, sy),
                UILoaderFill.ScaleMatchWidth => (sx, sx),
                _ => (sx, sy),
            };
            float w = tw * sx, h = th * sy;
            var x = Align switch { UITextAlign.Center => (Width - w) / 2, UITextAlign.Right => Width - w, _ => 0 };
            var y = VerticalAlign switch { UIVerticalAlign.Middle => (Height - h) / 2, UIVerticalAlign.Bottom => Height - h, _ => 0 };
            return (x, y, w, h);
        }
    }

    private void LoadContent()
    {
        LoadFailed = false;
        var ui = EngineHost.HasCurrent ? EngineHost.Current.UI : null;
        var item = ui?.Packages.GetItemByURL(_url!);
        if (item == null && ui != null && UIPackageRegistry.IsPackageUrl(_url!))
        {
            ui.Log.Write(LogType.Warning, $"loader '{Name}': no package item {_url}");
            return;
        }
        if (item == null)
        {
            LoadExternal();
            return;
        }
        switch (item.Type)
        {
            case UIPackageItemType.Image:
                _texture = item.Texture;
                _textureIsExternal = false;
                break;
            case UIPackageItemType.Component:
                var component = ui!.Packages.CreateObject(item) as UIComponent;
                if (component != null)
                {
                    Content = component;
                    AddChild(component);
                    if (Fill != UILoaderFill.None)
                    {
                        component.SetSize(Width, Height);
                    }
                }
                break;
        }
    }

    private void ClearContent()
    {
        if (_texture != null && _textureIsExternal)
        {
            FreeExternal(_texture);
        }
        _texture = null;
        _textureIsExternal = false;
        if (Content != null)
        {
            Content.Dispose();
            Content = null;
        }
    }

    /// <summary>
    /// Starts loading an address that is not a package item; the result comes through
    /// <see cref="OnExternalLoadSuccess"/> or <see cref="OnExternalLoadFailed"/>. The registered loader class
    /// overrides it (web pictures); the base loads nothing: a local file path named by a script is refused, and
    /// any other address is one no registered loader takes (each logged once).
    /// </summary>
    protected virtual void LoadExternal()
    {
        var ui = EngineHost.HasCurrent ? EngineHost.Current.UI : null;
        var why = IsLocalPath(_url!) ? "a local file path is not loaded" : "no registered loader takes this address";
        if (ui != null && ui.SaidExternal.Add(_url!))
        {
            ui.Log.Write(LogType.Warning, $"loader '{Name}': {why}: {_url}");
        }
        OnExternalLoadFailed();
    }

    /// <summary>Whether an address names a file of this machine rather than something to fetch.</summary>
    public static bool IsLocalPath(string url) =>
        url.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || !url.Contains("://", StringComparison.Ordinal);

    /// <summary>Lets go of an external picture; the base disposes it when no one else counts it.</summary>
    protected virtual void FreeExternal(UITexture texture)
    {
        if (texture.RefCount <= 0)
        {
            texture.Dispose();
        }
    }

    /// <summary>The last step of disposal, after the loader has let go of everything.</summary>
    protected virtual void FreeDispose()
    {
    }

    /// <summary>Shows an externally loaded picture.</summary>
    protected void OnExternalLoadSuccess(UITexture texture)
    {
        if (IsDisposed)
        {
            FreeExternal(texture);
            return;
        }
        if (_texture != null && _textureIsExternal && _texture != texture)
        {
            FreeExternal(_texture);
        }
        _texture = texture;
        _textureIsExternal = true;
        LoadFailed = false;
    }

    protected void OnExternalLoadFailed()
    {
        LoadFailed = true;
    }

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        ClearContent();
        base.Dispose();
        FreeDispose();
    }
}
