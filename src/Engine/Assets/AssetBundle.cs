using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;

namespace Vorn.Engine;

/// <summary>
/// An asset package (".ab", and ".assetpak" for script packages): a zip archive whose "manifest.json" is
/// <code>
/// { "version": 1,                         the container format, 1
///   "package": "artresources/models/x",   the package name; an opener that expects another name refuses it
///   "assets": [
///     { "name": "assets/build/artresources/models/x/prefab/x.prefab",   the key callers load it by
///       "kind": "template",               template | scene | texture | model | audio | text | script | ui
///       "entry": "ArtResources/Models/x/Prefab/x.prefab",   the zip entry holding it (relative, "/" only)
///       "size": 1234,                     the entry's inflated length in bytes
///       "sha256": "9f86d0...",            lower-case hex SHA-256 of those bytes
///       "uses": [ "ArtResources/Models/x/x.glb" ] } ] }   entries of this package the asset names
/// </code>
/// Texture entries are PNG, model entries glTF binary, audio WAV or OGG; text, script and ui entries are bytes.
/// Templates are one object tree, scenes {"roots": [trees]}; an object is
/// {"name", "tag", "layer", "active", "position": [x,y,z], "rotation": [Euler degrees x,y,z],
/// "scale": [x,y,z], "components": [{"type": registered name, "fields": {name: value}}], "children": [...]}.
/// Field values are numbers, true/false, texts, [x,y,z], colours ("#rrggbb[aa]" or [r,g,b,a]), enumeration
/// member names, {"entry": "path"} for a file of the same package, {"object": "path"} (or null) for an object
/// of the same tree, and arrays of these. Object paths are child names joined by "/": in a template from its
/// root ("" is the root itself), in a scene starting with a root's name.
/// <para>
/// A package that is not such an archive (or has a damaged or missing manifest, duplicate entries or another
/// package's name) does not open. An asset whose entry is missing, unsafe, of another size or digest, or whose
/// document names an unknown type or field, a wrong kind of value, or a path not in its tree, is logged once
/// with the package, the asset and the cause, and is left out; the rest of the package loads.
/// </para>
/// The bundle keeps the checked bytes in memory, not the file. Templates are built outside every scene (no
/// hooks, not found by name); a scene asset is loadable by name through <see cref="SceneSystem"/> while its
/// bundle is open.
/// </summary>
public sealed class AssetBundle
{
    public const string ManifestEntry = "manifest.json";
    public const int FormatVersion = 1;
    private const int ManifestLimit = 8 << 20;

    private readonly EngineHost _host;
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, byte[]> _entries = new(StringComparer.OrdinalIgnoreCase);

    private AssetBundle(EngineHost host, string name)
    {
        _host = host;
        this.name = name;
    }

    /// <summary>The package name of the manifest.</summary>
    public string name { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>Opens a package from its bytes at once; a package that does not open throws <see cref="AssetBundleException"/>.</summary>
    public static AssetBundle LoadFromMemory(byte[] bytes, string? expectedName = null) => LoadFromMemory(EngineHost.Current, bytes, expectedName);

    public static AssetBundle LoadFromMemory(EngineHost host, byte[] bytes, string? expectedName)
    {
        var bundle = Open(host, bytes, expectedName);
        host.Bundles.Opened(bundle);
        return bundle;
    }

    /// <summary>Reads and opens a package file; the request completes on a later frame, never inside the call.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, string? expectedName = null) => LoadFromFileAsync(EngineHost.Current, path, expectedName);

    public static AssetBundleCreateRequest LoadFromFileAsync(EngineHost host, string path, string? expectedName)
    {
        var request = new AssetBundleCreateRequest(path);
        host.Bundles.ReadAsync(path, (bytes, readError) =>
        {
            if (bytes == null)
            {
                request.Fail(readError ?? "the file cannot be read");
                return;
            }
            try
            {
                var bundle = Open(host, bytes, expectedName);
                host.Bundles.Opened(bundle);
                request.Succeed(bundle);
            }
            catch (AssetBundleException e)
            {
                request.Fail(e.Message);
            }
        });
        return request;
    }

    public bool Contains(string assetName) => !IsUnloaded && _assets.ContainsKey(assetName);

    public AssetKind? GetKind(string assetName) => _assets.TryGetValue(assetName, out var a) ? a.Kind : null;

    public string[] GetAllAssetNames() => _assets.Values.Where(a => a.Kind != AssetKind.Scene).Select(a => a.Name).ToArray();

    public string[] GetAllScenePaths() => _assets.Values.Where(a => a.Kind == AssetKind.Scene).Select(a => a.Name).ToArray();

    /// <summary>
    /// The asset of that name: a template <see cref="GameObject"/>, <see cref="Texture2D"/>, <see cref="ModelAsset"/>,
    /// <see cref="AudioClip"/> or <see cref="TextAsset"/>; null when the package has none (scenes load by name instead).
    /// </summary>
    public object? LoadAsset(string assetName)
    {
        if (IsUnloaded || !_assets.TryGetValue(assetName, out var asset) || asset.Kind == AssetKind.Scene)
        {
            return null;
        }
        return asset.Loaded ??= asset.Kind switch
        {
            AssetKind.Template => TemplateBuilder.BuildTemplate(_host, asset.Template!),
            AssetKind.Texture => Texture2D.FromPng(asset.Name, asset.Bytes),
            AssetKind.Model => new ModelAsset(asset.Name, asset.Bytes),
            AssetKind.Audio => Audio(asset.Name, asset.Bytes),
            _ => new TextAsset(asset.Name, asset.Bytes),
        };
    }

    public T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName) as T;

    private AudioClip? Audio(string assetName, byte[] bytes)
    {
        var clip = AudioClip.FromBytes(assetName, bytes, out var error);
        if (clip == null)
        {
            _host.Log.Write(LogType.Error, $"audio {assetName}: {error}");
        }
        return clip;
    }

    public object[] LoadAllAssets() => GetAllAssetNames().Select(LoadAsset).OfType<object>().ToArray();

    /// <summary>Loads an asset on a later frame.</summary>
    public AssetBundleRequest LoadAssetAsync(string assetName)
    {
        var request = new AssetBundleRequest(assetName);
        _host.Bundles.Later(() => request.Complete(LoadAsset(assetName)));
        return request;
    }

    /// <summary>A checked file of the package by its entry path (case-insensitive), or null.</summary>
    public PackageEntry? GetEntry(string path) => !IsUnloaded && _entries.TryGetValue(path, out var bytes) ? new PackageEntry(name, path, bytes) : null;

    /// <summary>
    /// Closes the package. Objects already taken from it stay alive unless <paramref name="unloadAllLoadedObjects"/>
    /// is set, which destroys the templates built from it.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
        {
            return;
        }
        IsUnloaded = true;
        _host.Bundles.Closed(this);
        foreach (var asset in _assets.Values)
        {
            if (unloadAllLoadedObjects && asset.Loaded is GameObject template)
            {
                GameObject.Destroy(template);
            }
            asset.Loaded = null;
        }
        _assets.Clear();
        _entries.Clear();
    }

    internal List<TemplateNode>? FindScene(string sceneName)
    {
        foreach (var asset in _assets.Values)
        {
            if (asset.Kind == AssetKind.Scene && string.Equals(Path.GetFileNameWithoutExtension(asset.Name), sceneName, StringComparison.OrdinalIgnoreCase))
            {
                return asset.Scene;
            }
        }
        return null;
    }

    public override string ToString() => name;

    private static AssetBundle Open(EngineHost host, byte[] bytes, string? expectedName)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, false), ZipArchiveMode.Read);
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.OrdinalIgnoreCase);
            foreach (var entry in zip.Entries)
            {
                if (!entries.TryAdd(entry.FullName, entry))
                {
                    throw new AssetBundleException($"the entry '{entry.FullName}' is there twice");
                }
            }
            var manifest = ReadManifest(entries);
            if (expectedName != null && !string.Equals(manifest.Package, expectedName, StringComparison.OrdinalIgnoreCase))
            {
                throw new AssetBundleException($"it holds the package '{manifest.Package}', not '{expectedName}'");
            }
            var bundle = new AssetBundle(host, manifest.Package!);
            bundle.ReadAssets(manifest, entries);
            return bundle;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            throw new AssetBundleException("not a readable zip archive (" + e.Message + ")");
        }
    }

    private static PackageManifest ReadManifest(Dictionary<string, ZipArchiveEntry> entries)
    {
        if (!entries.TryGetValue(ManifestEntry, out var entry))
        {
            throw new AssetBundleException("it has no " + ManifestEntry);
        }
        var bytes = Inflate(entry, ManifestLimit, exact: false) ?? throw new AssetBundleException(ManifestEntry + " is too large");
        PackageManifest? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize(bytes, PackageJsonContext.Default.PackageManifest);
        }
        catch (JsonException e)
        {
            throw new AssetBundleException("bad " + ManifestEntry + ": " + e.Message);
        }
        if (manifest == null || manifest.Version != FormatVersion || string.IsNullOrEmpty(manifest.Package) || manifest.Assets == null)
        {
            throw new AssetBundleException($"bad {ManifestEntry}: it needs version {FormatVersion}, a package name and a list of assets");
        }
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var asset in manifest.Assets)
        {
            if (asset?.Name is { Length: > 0 } assetName && !names.Add(assetName))
            {
                throw new AssetBundleException($"bad {ManifestEntry}: the asset '{assetName}' is there twice");
            }
        }
        return manifest;
    }

    private void ReadAssets(PackageManifest manifest, Dictionary<string, ZipArchiveEntry> entries)
    {
        var documents = new List<(Asset Asset, PackageManifestAsset Source)>();
        var index = 0;
        foreach (var source in manifest.Assets!)
        {
            index++;
            var label = source?.Name is { Length: > 0 } n ? n : "#" + index;
            try
            {
                var asset = ReadAsset(source ?? throw new AssetFormatException("the manifest entry is null"), entries);
                if (asset.Kind is AssetKind.Template or AssetKind.Scene)
                {
                    documents.Add((asset, source));
                }
                else
                {
                    _assets[asset.Name] = asset;
                }
            }
            catch (AssetFormatException e)
            {
                LogAssetError(label, e.Message);
            }
        }
        // Documents last: the entries they use must have passed their own checks first.
        foreach (var (asset, source) in documents)
        {
            try
            {
                foreach (var used in source.Uses ?? [])
                {
                    if (used == null || !_entries.ContainsKey(used))
                    {
                        throw new AssetFormatException($"it uses the entry '{used}', which the package does not hold");
                    }
                }
                var reader = new TemplateReader(_host.ComponentTypes, path => _entries.TryGetValue(path, out var b) ? new PackageEntry(name, path, b) : null);
                if (asset.Kind == AssetKind.Template)
                {
                    asset.Template = reader.ReadTemplate(asset.Bytes);
                }
                else
                {
                    asset.Scene = reader.ReadScene(asset.Bytes);
                }
                foreach (var warning in reader.Warnings)
                {
                    LogAssetError(asset.Name, warning);
                }
                _assets[asset.Name] = asset;
            }
            catch (AssetFormatException e)
            {
                LogAssetError(asset.Name, e.Message);
            }
        }
    }

    private Asset ReadAsset(PackageManifestAsset source, Dictionary<string, ZipArchiveEntry> entries)
    {
        if (string.IsNullOrEmpty(source.Name))
        {
            throw new AssetFormatException("the asset has no name");
        }
        var kind = source.Kind switch
        {
            "template" => AssetKind.Template,
            "scene" => AssetKind.Scene,
            "texture" => AssetKind.Texture,
            "model" => AssetKind.Model,
            "audio" => AssetKind.Audio,
            "text" => AssetKind.Text,
            "script" => AssetKind.Script,
            "ui" => AssetKind.UI,
            _ => throw new AssetFormatException($"unknown kind '{source.Kind}'"),
        };
        var entryName = source.Entry;
        if (!IsSafeEntry(entryName))
        {
            throw new AssetFormatException($"the entry '{entryName}' is not a plain relative path");
        }
        if (!entries.TryGetValue(entryName!, out var entry) || entryName!.Equals(ManifestEntry, StringComparison.OrdinalIgnoreCase))
        {
            throw new AssetFormatException($"the entry '{entryName}' is missing");
        }
        if (source.Size < 0 || source.Size > int.MaxValue - 1)
        {
            throw new AssetFormatException($"the size {source.Size} is not possible");
        }
        byte[]? bytes;
        try
        {
            bytes = Inflate(entry, (int)source.Size, exact: true);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            throw new AssetFormatException($"the entry '{entryName}' is damaged ({e.Message})");
        }
        if (bytes == null)
        {
            throw new AssetFormatException($"the entry '{entryName}' is not {source.Size} bytes long");
        }
        var digest = Convert.ToHexStringLower(SHA256.HashData(bytes));
        if (!string.Equals(digest, source.Sha256, StringComparison.OrdinalIgnoreCase))
        {
            throw new AssetFormatException($"the entry '{entryName}' does not match its SHA-256");
        }
        if (kind == AssetKind.Texture && Texture2D.FromPng(source.Name, bytes) == null)
        {
            throw new AssetFormatException("the texture is not a PNG picture");
        }
        if (kind == AssetKind.Model && !ModelAsset.LooksLikeGlb(bytes))
        {
            throw new AssetFormatException("the model is not a glTF binary");
        }
        if (_entries.TryGetValue(entryName, out var earlier))
        {
            bytes = earlier; // two assets may share one entry; keep one copy
        }
        _entries[entryName] = bytes;
        return new Asset(source.Name, kind, entryName, bytes);
    }

    /// <summary>Relative, "/"-separated, no empty, "." or ".." segment, no "\" or NUL.</summary>
    public static bool IsSafeEntry(string? path) =>
        !string.IsNullOrEmpty(path) && path.IndexOfAny(['\\', '\0']) < 0
        && path.Split('/').All(s => s.Length > 0 && s != "." && s != "..");

    // Reads at most limit bytes (exactly limit when exact); null when the entry holds more (or, exact, fewer).
    private static byte[]? Inflate(ZipArchiveEntry entry, int limit, bool exact)
    {
        using var stream = entry.Open();
        using var into = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            var want = (int)Math.Min(buffer.Length, (long)limit + 1 - into.Length);
            var read = stream.Read(buffer, 0, want);
            if (read == 0)
            {
                break;
            }
            into.Write(buffer, 0, read);
            if (into.Length > limit)
            {
                return null;
            }
        }
        return exact && into.Length != limit ? null : into.ToArray();
    }

    private void LogAssetError(string asset, string cause) =>
        _host.Log.Write(LogType.Error, $"asset package '{name}': asset '{asset}': {cause}");

    private sealed class Asset(string name, AssetKind kind, string entry, byte[] bytes)
    {
        public string Name { get; } = name;
        public AssetKind Kind { get; } = kind;
        public string Entry { get; } = entry;
        public byte[] Bytes { get; } = bytes;
        public TemplateNode? Template { get; set; }
        public List<TemplateNode>? Scene { get; set; }
        public object? Loaded { get; set; }
    }
}
