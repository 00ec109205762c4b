/*
 * Turns a content folder into package plans held in memory, with the bytes of each file. Pack runs
 * an asset, a UI and a script pass over one dictionary of plans keyed by package name, so two
 * passes can fill the same plan; PackBuiltIn fills a single plan of its own. The passes take paths
 * from Files and bytes from Read, and store through Add, which refuses clashes. CheckDocuments
 * comes last, once per plan, because a document may refer to an asset added after it.
 */
using System.Text.Json;

namespace Vorn.ContentPack;

/// <summary>
/// Reads the content folder into package plans: "assets" by resource path, "ui/&lt;name&gt;" as the UI package
/// "ui/&lt;name&gt;", "lua" into the script packages by first folder. The application's own resources ("resources"
/// and the update screen's UI package, which shows before anything is unpacked) go into the built-in package
/// instead, which ships beside the executable.
/// </summary>
public static class ContentPacker
{
    /// <summary>The script packages the client reads, by the first folder of a script ("" for the top level).</summary>
    public static readonly string[] ScriptPackages =
    [
        "lua", "lua_math", "lua_system", "lua_system_reflection", "lua_hostengine", "lua_common", "lua_logic", "lua_misc",
        "lua_data", "lua_ui", "lua_protobuf", "lua_3rd_cjson", "lua_3rd_luabitop", "lua_3rd_pbc", "lua_3rd_pblua", "lua_3rd_sproto",
    ];

    /// <summary>
    /// The kind decides the later checks: Add tests the header of a texture or model,
    /// CheckDocuments parses a template or scene. An extension missing here makes PackAssets fail.
    /// </summary>
    private static readonly Dictionary<string, string> AssetKinds = new(StringComparer.OrdinalIgnoreCase)
    {
        ["prefab"] = "template", ["scene"] = "scene", ["png"] = "texture", ["glb"] = "model",
        ["ogg"] = "audio", ["wav"] = "audio", ["txt"] = "text", ["bytes"] = "text",
    };

    public static List<PackagePlan> Pack(string contentFolder)
    {
        if (!Directory.Exists(contentFolder))
        {
            throw new ContentPackException(contentFolder, "there is no such folder");
        }
        // Files compares resolved paths with this root plus "/", so the root must itself be
        // resolved and carry no trailing slash.
        var root = RealPath(contentFolder).TrimEnd('/');
        var plans = new Dictionary<string, PackagePlan>(StringComparer.Ordinal);
        PackAssets(root, plans);
        PackUI(root, plans);
        PackScripts(root, plans);
        foreach (var plan in plans.Values)
        {
            CheckDocuments(root, plan);
        }
        return plans.Values.OrderBy(p => p.File, StringComparer.Ordinal).ToList();
    }

    /// <summary>The package name and file of the built-in package, beside the executable in its content folder.</summary>
    public const string BuiltInName = "builtin";

    public const string BuiltInFile = BuiltInName + ".ab";

    /// <summary>The UI folder the built-in package holds, under the entry folder "ui/&lt;name&gt;/".</summary>
    public const string BuiltInUI = "update";

    /// <summary>
    /// The built-in package: the text assets of "resources" under their resource path ("Language/en.txt" is the
    /// asset "assets/build/language/en.txt", entry "resources/Language/en.txt"), and the update screen's UI
    /// package with its entries under "ui/update/" as in the content folder.
    /// </summary>
    public static PackagePlan PackBuiltIn(string contentFolder)
    {
        var root = RealPath(contentFolder).TrimEnd('/');
        var plan = new PackagePlan(BuiltInName, BuiltInFile);
        // Files yields nothing for a missing folder, so a tree without "resources" or "ui/update"
        // just gives a plan with fewer assets.
        foreach (var (file, relative) in Files(root, Path.Combine(root, "resources")))
        {
            if (!relative.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
            {
                throw new ContentPackException(file, "only .txt files belong under resources");
            }
            Add(plan, new PackedAsset(("assets/build/" + relative).ToLowerInvariant(), "text", "resources/" + relative, file, Read(file)));
        }
        var ui = Path.Combine(root, "ui", BuiltInUI);
        foreach (var (file, relative) in Files(root, ui))
        {
            var kind = Path.GetExtension(relative).ToLowerInvariant() == ".png" ? "texture" : "ui";
            Add(plan, new PackedAsset(("assets/build/ui/" + BuiltInUI + "/" + relative).ToLowerInvariant(), kind, "ui/" + BuiltInUI + "/" + relative, file, Read(file)));
        }
        CheckDocuments(root, plan);
        return plan;
    }

    private static void PackAssets(string root, Dictionary<string, PackagePlan> plans)
    {
        var folder = Path.Combine(root, "assets");
        foreach (var (file, relative) in Files(root, folder))
        {
            var dot = relative.LastIndexOf('.');
            // A dot counts only after the last slash. In "a.b/file" the dot is at 1 and the slash
            // at 3, so the extension is empty and the lookup refuses the file; past that lookup
            // dot is at least 0 and the slice is valid.
            var extension = dot > relative.LastIndexOf('/') ? relative[(dot + 1)..] : "";
            if (!AssetKinds.TryGetValue(extension, out var kind))
            {
                throw new ContentPackException(file, $"'.{extension}' is not a kind of asset (prefab, scene, png, glb, ogg, wav, txt, bytes)");
            }
            var resourcePath = relative[..dot];
            var package = PackageNames.Of(resourcePath);
            // PackageNames.Of answers a path that is too short with an empty string or a bare
            // prefix: "ui.png" directly under assets has the resource path "ui" and gets "ui/".
            if (package.Length == 0 || package.EndsWith('/'))
            {
                throw new ContentPackException(file, $"the resource path '{resourcePath}' names no package");
            }
            // "Textures/Logo.PNG" gets the name "assets/build/textures/logo.png" in the package
            // "textures", while its entry keeps the spelling on disk.
            var name = ("assets/build/" + resourcePath + "." + extension.ToLowerInvariant()).ToLowerInvariant();
            Add(Plan(plans, package, package + ".ab"), new PackedAsset(name, kind, relative, file, Read(file)));
        }
    }

    private static void PackUI(string root, Dictionary<string, PackagePlan> plans)
    {
        var folder = Path.Combine(root, "ui");
        if (!Directory.Exists(folder))
        {
            return;
        }
        foreach (var packageFolder in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
        {
            // Lowercasing gives the same key as PackageNames.Of does for "assets/ui/common/...",
            // so both sources land in one plan.
            var package = "ui/" + Path.GetFileName(packageFolder).ToLowerInvariant();
            // Created before any file is seen, so an empty UI folder still yields a package, with
            // no assets.
            var plan = Plan(plans, package, package + ".ab");
            foreach (var (file, relative) in Files(root, packageFolder))
            {
                var kind = Path.GetExtension(relative).ToLowerInvariant() switch
                {
                    ".png" => "texture",
                    ".wav" or ".ogg" => "audio",
                    _ => "ui",
                };
                Add(plan, new PackedAsset(("assets/build/" + package + "/" + relative).ToLowerInvariant(), kind, relative, file, Read(file)));
            }
        }
        foreach (var loose in Directory.GetFiles(folder))
        {
            throw new ContentPackException(loose, "a UI file outside a package folder");
        }
    }

    private static void PackScripts(string root, Dictionary<string, PackagePlan> plans)
    {
        foreach (var (file, relative) in Files(root, Path.Combine(root, "lua")))
        {
            if (!relative.EndsWith(".lua", StringComparison.Ordinal))
            {
                throw new ContentPackException(file, "only .lua files belong under lua");
            }
            var slash = relative.IndexOf('/');
            // Only the first folder counts: "UI/main/a.lua" goes to "lua_ui", a top-level "a.lua"
            // to "lua".
            var package = slash < 0 ? "lua" : "lua_" + relative[..slash].ToLowerInvariant();
            // A top-level script cannot fail here, since "lua" is in the list, so slash is never
            // negative when the message slices the path.
            if (!ScriptPackages.Contains(package))
            {
                throw new ContentPackException(file, $"the folder '{relative[..slash]}' has no script package (lua/{package}.assetpak is not one the client reads)");
            }
            Add(Plan(plans, "lua/" + package, "lua/" + package + ".assetpak"), new PackedAsset(relative, "script", relative, file, Read(file)));
        }
    }

    /// <summary>
    /// Finds the plan by name or creates it. The file is used only on creation, so callers must
    /// derive it from the name in the same way each time.
    /// </summary>
    private static PackagePlan Plan(Dictionary<string, PackagePlan> plans, string name, string file)
    {
        if (!plans.TryGetValue(name, out var plan))
        {
            plans[name] = plan = new PackagePlan(name, file);
        }
        return plan;
    }

    /// <summary>
    /// Names and entries must be unique without regard to case, so that CheckDocuments finds at
    /// most one asset for a reference. For example "assets/ui/common/a.png" and "ui/common/a.png"
    /// have different entries but share the name "assets/build/ui/common/a.png", so the second is
    /// refused.
    /// </summary>
    private static void Add(PackagePlan plan, PackedAsset asset)
    {
        var twin = plan.Assets.FirstOrDefault(a => string.Equals(a.Name, asset.Name, StringComparison.OrdinalIgnoreCase)
            || string.Equals(a.Entry, asset.Entry, StringComparison.OrdinalIgnoreCase));
        if (twin != null)
        {
            throw new ContentPackException(asset.SourceFile, $"its name '{asset.Name}' is taken by {twin.SourceFile} in the package {plan.Name}");
        }
        // The length test comes first, so a short or empty file is refused without the slice
        // throwing. The letters sit at bytes 1 to 3 because a PNG signature opens with a non-text
        // byte.
        if (asset.Kind == "texture" && !(asset.Bytes.Length > 24 && asset.Bytes.AsSpan(1, 3).SequenceEqual("PNG"u8)))
        {
            throw new ContentPackException(asset.SourceFile, "not a PNG picture");
        }
        if (asset.Kind == "model" && !(asset.Bytes.Length >= 12 && asset.Bytes.AsSpan(0, 4).SequenceEqual("glTF"u8)))
        {
            throw new ContentPackException(asset.SourceFile, "not a glTF binary model");
        }
        plan.Assets.Add(asset);
    }

    // Templates and scenes must be JSON, and every {"entry": ...} they hold must be a file of their own package.
    private static void CheckDocuments(string root, PackagePlan plan)
    {
        foreach (var asset in plan.Assets)
        {
            // && binds tighter than ||, so the extension test applies to "ui" alone; templates and
            // scenes are parsed whatever their extension.
            if (asset.Kind is not ("template" or "scene" or "ui") || asset.Kind == "ui" && !asset.Entry.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(asset.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = asset.Kind == "ui" });
            }
            catch (JsonException e)
            {
                throw new ContentPackException(asset.SourceFile, "bad JSON: " + e.Message);
            }
            using (doc)
            {
                // UI files are checked for syntax only, so their Uses stays empty.
                if (asset.Kind == "ui")
                {
                    continue;
                }
                // EntryReferences reads the document lazily, so its results must be used up before
                // the using block disposes it.
                foreach (var entry in EntryReferences(doc.RootElement).Distinct(StringComparer.OrdinalIgnoreCase))
                {
                    var used = plan.Assets.FirstOrDefault(a => string.Equals(a.Entry, entry, StringComparison.OrdinalIgnoreCase))
                        ?? throw new ContentPackException(asset.SourceFile, $"the entry '{entry}' is not a file of the package {plan.Name}");
                    // Records the packed spelling, not the reference's: "icons/a.png" is stored as
                    // "Icons/A.png" if that is the entry.
                    asset.Uses.Add(used.Entry);
                }
                // The manifest lists Uses in this order, so it does not depend on where in the
                // document a reference stands.
                asset.Uses.Sort(StringComparer.Ordinal);
            }
        }
    }

    /// <summary>
    /// Walks the JSON depth first and yields the string of each object whose sole property is
    /// "entry". {"entry": "a.png"} yields "a.png"; {"entry": "a.png", "size": 2} is no reference,
    /// so its values are walked instead and, being scalars, yield nothing.
    /// </summary>
    private static IEnumerable<string> EntryReferences(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            var properties = element.EnumerateObject().ToList();
            if (properties.Count == 1 && properties[0].Name == "entry" && properties[0].Value.ValueKind == JsonValueKind.String)
            {
                yield return properties[0].Value.GetString()!;
                yield break;
            }
            foreach (var p in properties)
            {
                foreach (var e in EntryReferences(p.Value))
                {
                    yield return e;
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                foreach (var e in EntryReferences(item))
                {
                    yield return e;
                }
            }
        }
    }

    // Every file below a folder, sorted, with its path relative to that folder; a file that resolves outside
    // the content folder (through a link) fails.
    private static IEnumerable<(string File, string Relative)> Files(string root, string folder)
    {
        if (!Directory.Exists(folder))
        {
            yield break;
        }
        // Sorting frees the result from the file system's listing order, including which of two
        // clashing files Add reports.
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var real = RealPath(file);
            // The added "/" keeps a sibling such as "/data/content2/a.txt" from matching the root
            // "/data/content".
            if (!real.StartsWith(root + "/", StringComparison.Ordinal))
            {
                throw new ContentPackException(file, $"it lies outside {root} (at {real})");
            }
            yield return (file, Path.GetRelativePath(folder, file).Replace('\\', '/'));
        }
    }

    /// <summary>
    /// Resolves links part by part, since a folder in the middle of the path may be one. With
    /// "/data" linked to "/srv", "/data/content/a.png" becomes "/srv" after the first part and ends
    /// as "/srv/content/a.png".
    /// </summary>
    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var parts = full.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var current = "/";
        foreach (var part in parts)
        {
            current = Path.Combine(current, part);
            var info = new FileInfo(current);
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(true);
                current = target == null ? current : Path.GetFullPath(target.FullName);
            }
        }
        return current;
    }

    /// <summary>
    /// Program catches only ContentPackException, so I/O and access errors are turned into one that
    /// names the file.
    /// </summary>
    private static byte[] Read(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentPackException(file, "cannot be read: " + e.Message);
        }
    }
}
