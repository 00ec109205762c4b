using System.Text.Json;

namespace Vorn.Engine.UI;

/// <summary>The packages added to the toolkit, by id and by name, and the objects built from their items.</summary>
public sealed class UIPackageRegistry
{
    public const string UrlScheme = "pkg://";

    private readonly UIToolkit _ui;
    private readonly Dictionary<string, UIPackage> _byId = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UIPackage> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Package, string Item), Func<UIObject?>> _fallbacks = new();
    private readonly HashSet<(string Package, string Item)> _fallbackSaid = new();
    private readonly List<(byte[] Bytes, UIPackageFile File)> _readAhead = new();

    internal UIPackageRegistry(UIToolkit ui) => _ui = ui;

    /// <summary>The component items being built now, outermost first (loaders and lists build inside a build).</summary>
    internal List<UIPackageItem> BuildChain { get; } = new();

    /// <summary>Objects made by the outermost build running now.</summary>
    internal int BuildCount { get; set; }

    /// <summary>The refused nesting chains already logged, so that each is logged once.</summary>
    internal HashSet<string> LoggedRefusals { get; } = new(StringComparer.Ordinal);

    public IEnumerable<UIPackage> Packages => _byId.Values;

    /// <summary>Raised after a package has been removed and its assets released.</summary>
    public event Action<UIPackage>? PackageRemoved;

    public static bool IsPackageUrl(string url) => url.StartsWith(UrlScheme, StringComparison.Ordinal);

    /// <summary>
    /// Adds the package at a path of the content folder ("UI/loading" is the folder content/ui/loading, paths
    /// compared in lower case). Null when it cannot be read (logged).
    /// </summary>
    public UIPackage? AddPackage(string path)
    {
        var folder = Path.Combine(_ui.Host.Paths.ContentPath, path.Trim('/').ToLowerInvariant());
        return AddPackage(path, new UIContentFolderSource(folder));
    }

    /// <summary>Adds a package read from a source under an id; a package of that id already added is returned as it is.</summary>
    public UIPackage? AddPackage(string id, IUIPackageSource source)
    {
        if (_byId.TryGetValue(id, out var existing))
        {
            return existing;
        }
        var package = UIPackage.Load(id, source, _ui.Log, TakeReadAhead);
        if (package == null)
        {
            return null;
        }
        if (_byName.TryGetValue(package.Name, out var sameName))
        {
            _ui.Log.Write(LogType.Warning, $"UI package {package.Name} is already added as {sameName.Id}; {id} is not added again");
            return sameName;
        }
        Add(package);
        return package;
    }

    /// <summary>
    /// Parses a package's description ahead of its adding (a start reads the first screen's on a worker while its
    /// window opens, before the engine runs); the first add of a package whose description has the same bytes
    /// takes it. One that cannot be read is left for the add to report.
    /// </summary>
    public void ReadAhead(IUIPackageSource source)
    {
        try
        {
            if (source.Read(UIPackage.DescriptionFile) is { } bytes && UIPackage.ParseDescription(bytes) is { } file)
            {
                _readAhead.Add((bytes, file));
            }
        }
        catch (JsonException)
        {
        }
    }

    private UIPackageFile? TakeReadAhead(byte[] bytes)
    {
        var i = _readAhead.FindIndex(r => r.Bytes.AsSpan().SequenceEqual(bytes));
        if (i < 0)
        {
            return null;
        }
        var file = _readAhead[i].File;
        _readAhead.RemoveAt(i);
        return file;
    }

    // A package of a name that was taken out is its new version: windows on screen still showing the old one
    // are built again from it.
    private void Add(UIPackage package)
    {
        _byId[package.Id] = package;
        _byName[package.Name] = package;
        foreach (var font in package.Items.Where(i => i.Type == UIPackageItemType.Font))
        {
            RegisterFont(font);
        }
        _ui.Root.RebuildWindowsOf(p => p.IsRemoved && p.Name == package.Name);
    }

    /// <summary>
    /// Puts a new version of a package in place of the one added under that id (or adds it when there is none):
    /// the old one is removed and its pictures released, and windows on screen that show anything of it are
    /// built again (their hidden, init, show and shown steps run), as after removing it and adding the new one. A new version that cannot be read leaves the
    /// old one in place; null then (logged).
    /// </summary>
    public UIPackage? ReplacePackage(string id, IUIPackageSource source)
    {
        var package = UIPackage.Load(id, source, _ui.Log);
        if (package == null)
        {
            _ui.Log.Write(LogType.Error, $"UI package {id}: the new version cannot be read; the one in use stays");
            return null;
        }
        var old = _byId.GetValueOrDefault(id);
        if (_byName.TryGetValue(package.Name, out var sameName) && sameName != old)
        {
            _ui.Log.Write(LogType.Error, $"UI package {package.Name} is already added as {sameName.Id}; {id} is not replaced");
            return null;
        }
        if (old != null)
        {
            RemovePackage(old.Id);
        }
        Add(package);
        return package;
    }

    /// <summary>
    /// A look built in code for an item that must show even when its package is missing or broken (the message
    /// box, so that errors can still be told): asked for when the package has no such item.
    /// </summary>
    public void RegisterFallback(string package, string item, Func<UIObject?> build) => _fallbacks[(package, item)] = build;

    /// <summary>The package of that id or name, or null.</summary>
    public UIPackage? GetPackage(string idOrName) => _byId.GetValueOrDefault(idOrName) ?? _byName.GetValueOrDefault(idOrName);

    /// <summary>Removes a package by id or name and releases its assets; false when none is known by that key.</summary>
    public bool RemovePackage(string idOrName)
    {
        var package = GetPackage(idOrName);
        if (package == null)
        {
            _ui.Log.Write(LogType.Error, $"UI package {idOrName} is not added; nothing to remove");
            return false;
        }
        _byId.Remove(package.Id);
        _byName.Remove(package.Name);
        _ui.Fonts.UnregisterKeys(UrlScheme + package.Name + "/");
        package.Release();
        PackageRemoved?.Invoke(package);
        return true;
    }

    public void RemoveAllPackages()
    {
        foreach (var package in _byId.Values.ToList())
        {
            RemovePackage(package.Id);
        }
    }

    public UIPackageItem? GetItem(string package, string item) => GetPackage(package)?.GetItem(item);

    /// <summary>The address of an item, or null when the package or the item does not exist.</summary>
    public string? GetItemURL(string package, string item) => GetItem(package, item)?.Url;

    /// <summary>The item an address names, or null.</summary>
    public UIPackageItem? GetItemByURL(string url)
    {
        if (!IsPackageUrl(url))
        {
            return null;
        }
        var rest = url.AsSpan(UrlScheme.Length);
        var slash = rest.IndexOf('/');
        return slash <= 0 ? null : _byName.GetValueOrDefault(rest[..slash].ToString())?.GetItem(rest[(slash + 1)..].ToString());
    }

    /// <summary>A new object built from an item (a component, image or other kind), or null when it does not exist (logged).</summary>
    public UIObject? CreateObject(string package, string item)
    {
        var found = GetItem(package, item);
        if (found == null)
        {
            if (_fallbacks.TryGetValue((package, item), out var fallback))
            {
                if (_fallbackSaid.Add((package, item)))
                {
                    _ui.Log.Write(LogType.Error, $"UI package {package} has no item {item}; a built-in look stands in");
                }
                return fallback();
            }
            _ui.Log.Write(LogType.Error, $"UI package {package} has no item {item}");
            return null;
        }
        return CreateObject(found);
    }

    public UIObject? CreateObjectFromURL(string url)
    {
        var found = GetItemByURL(url);
        if (found == null)
        {
            _ui.Log.Write(LogType.Error, $"no UI item at {url}");
            return null;
        }
        return CreateObject(found);
    }

    public UIObject? CreateObject(UIPackageItem item) => new UIObjectFactory(_ui).Create(item);

    private void RegisterFont(UIPackageItem item)
    {
        if (item.GetBytes() is not { } bytes)
        {
            return;
        }
        try
        {
            _ui.Fonts.Register(item.Name, new UIFontFace(item.Url, bytes, TrueTypeFont.Load(bytes)));
        }
        catch (InvalidDataException e)
        {
            _ui.Log.Write(LogType.Error, $"UI package {item.Package.Name}: font {item.Name}: {e.Message}");
        }
    }
}
