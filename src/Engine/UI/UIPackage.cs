using System.Text.Json;

namespace Vorn.Engine.UI;

/// <summary>
/// A UI package: a named set of items addressed by package and item name ("pkg://common/Button_ok").
/// <para>
/// The format. A package is a set of files read through an <see cref="IUIPackageSource"/> (a folder
/// content/ui/&lt;package&gt;/ today). The file "package.json" describes it:
/// <c>{ "name": "common", "items": [ item, ... ] }</c>. Each item has a "name" and a "type":
/// </para>
/// <list type="bullet">
/// <item>"image": "file" names a PNG of the package; "width"/"height" (design size, default the pixel size) and
/// "scale9": [left, top, right, bottom] for nine-slicing.</item>
/// <item>"sound", "font" (a TrueType file, registered under the item's name as a font name), "data": a "file".</item>
/// <item>"component": a template. "width", "height", "opaque" (default true: touches on its empty area stop
/// there), "clip", "extends" ("button", "progressBar", "slider", "comboBox", "list"; none is a plain
/// component), "controllers": [{ "name", "pages": [names], "selected" }], "transitions" (below), "children".</item>
/// </list>
/// <para>
/// Children are objects with a "type": "graph", "image", "text", "richtext", "input", "loader", "list",
/// "component" (an inline container with its own children and controllers) or "item" (an instance of another
/// component item: "src" item name, "package" when it is another package's). Fields of every object: "name",
/// "x", "y", "width", "height", "pivot": [px, py] (fractions), "scale": [sx, sy], "rotation" (degrees),
/// "alpha", "visible", "touchable", "sortingOrder", "draggable", "fullScreen", "relations": [names] (what the
/// object keeps when its parent changes size: "right", "bottom", "center", "middle" keep the distance of that edge
/// or centre to the parent's, "width", "height" stretch with it; "screen:" before a name relates to the screen
/// instead, measured from the design size), "display": { "controller",
/// "pages": [indices] } and "gears": [{ "controller", "property": "xy"|"size"|"alpha"|"text"|"icon"|"color",
/// "values": { "page index": value } }]. A controller is looked up in the enclosing component, then outwards.
/// Text: "text", "font", "fontSize", "color" ("#RRGGBB" or "#RRGGBBAA"), "bold", "align" (left, center, right),
/// "valign" (top, middle, bottom), "markup" (whether the field reads markup, on for "richtext"; the
/// package's own "text" is then read as markup, text set later as Text is shown as it is), "autoSize" (how the text fits: "both" and "height" grow the field with it;
/// in a field that keeps its box, "none" cuts off what does not fit, "shrink" makes the text smaller down to
/// "minFontSize" first, "ellipsis" ends one line in "…"), "singleLine", "leading", "letterSpacing";
/// inputs add "prompt", "maxLength", "password". Graph: "shape" (rect, ellipse, polygon), "fill", "lineSize",
/// "lineColor", "points": [[x, y], ...]. Image: "src", "color". Loader: "url", "fit" (none, scale,
/// scaleFree, scaleMatchWidth, scaleMatchHeight, scaleNoBorder), "align", "valign". List: "item" (the
/// template's item name or address), "layout" (column, row, flowHorizontal, flowVertical), "lineGap",
/// "columnGap", "columns", "scroll" (none, vertical, horizontal, both), "numItems", "virtual" (only the items in
/// view exist). Widgets: "title", "icon",
/// "mode" (common, check, radio), "selected", "look" (the look controller, pages up/down/selected),
/// "downScale", "sound"; "value", "min", "max", "titleType" (percent, valueAndMax, value, max), "vertical",
/// "wholeNumbers"; "options", "optionValues", "selectedIndex". A button's title is its child text "title" and
/// its icon its child loader "icon"; a progress bar fills its child "bar"; a slider moves its child "grip".
/// </para>
/// <para>
/// A transition: { "name", "autoPlay", "times", "steps": [{ "time", "duration", "target" (child path),
/// "property" (xy, size, scale, rotation, alpha, color, visible, controller, text, sound), "from", "to"
/// (number arrays; an instant step uses "to"), "ease" (linear, quadIn, quadOut, quadInOut, cubicOut,
/// sineInOut, backOut), "controller" (for a page step), "text" }] }.
/// </para>
/// <para>Unknown fields are ignored; a wrong value is logged and its default kept; a broken description file
/// adds no package.</para>
/// </summary>
public sealed class UIPackage
{
    public const string DescriptionFile = "package.json";

    private readonly Dictionary<string, UIPackageItem> _items = new(StringComparer.Ordinal);

    private UIPackage(string id, string name, IUIPackageSource source, EngineLog? log)
    {
        Id = id;
        Name = name;
        Source = source;
        Log = log;
    }

    /// <summary>The key it was added under (a resource path such as "UI/common").</summary>
    public string Id { get; }

    /// <summary>The name its items are addressed by ("common").</summary>
    public string Name { get; }

    public IUIPackageSource Source { get; }

    public IEnumerable<UIPackageItem> Items => _items.Values;

    public bool IsRemoved { get; private set; }

    internal EngineLog? Log { get; }

    public UIPackageItem? GetItem(string name) => _items.GetValueOrDefault(name);

    // Static entries on the current engine's packages, for scripts, which reach no engine instance.

    /// <summary>A new object from an item of an added package, or null (logged) when there is none.</summary>
    public static UIObject? CreateObject(string package, string item) =>
        EngineHost.HasCurrent ? EngineHost.Current.UI.Packages.CreateObject(package, item) : null;

    /// <summary>The address of an item of an added package, or null when there is none.</summary>
    public static string? GetItemURL(string package, string item) =>
        EngineHost.HasCurrent ? EngineHost.Current.UI.Packages.GetItemURL(package, item) : null;

    /// <summary>Adds a package of the content folder by its path ("UI/main"); null (logged) when it cannot be read.</summary>
    public static UIPackage? AddPackage(string path) =>
        EngineHost.HasCurrent ? EngineHost.Current.UI.Packages.AddPackage(path) : null;

    internal static UIPackageFile? ParseDescription(byte[] bytes) => JsonSerializer.Deserialize(bytes, UIPackageJsonContext.Default.UIPackageFile);

    /// <summary>Reads a package description; null (logged) when it is missing or broken.</summary>
    public static UIPackage? Load(string id, IUIPackageSource source, EngineLog? log) => Load(id, source, log, null);

    /// <summary>As <see cref="Load(string, IUIPackageSource, EngineLog?)"/>, with a description already parsed from the same bytes when there is one.</summary>
    internal static UIPackage? Load(string id, IUIPackageSource source, EngineLog? log, Func<byte[], UIPackageFile?>? parsed)
    {
        var bytes = source.Read(DescriptionFile);
        if (bytes == null)
        {
            log?.Write(LogType.Error, $"UI package {id}: no {DescriptionFile} in {source.Description}");
            return null;
        }
        UIPackageFile? file;
        try
        {
            file = parsed?.Invoke(bytes) ?? ParseDescription(bytes);
        }
        catch (JsonException e)
        {
            log?.Write(LogType.Error, $"UI package {id}: {DescriptionFile} is not valid: {e.Message}");
            return null;
        }
        if (file == null || string.IsNullOrWhiteSpace(file.Name))
        {
            log?.Write(LogType.Error, $"UI package {id}: {DescriptionFile} has no name");
            return null;
        }
        var package = new UIPackage(id, file.Name, source, log);
        foreach (var node in file.Items ?? new List<UIPackageNode>())
        {
            if (string.IsNullOrEmpty(node.Name))
            {
                log?.Write(LogType.Error, $"UI package {file.Name}: an item has no name");
                continue;
            }
            UIPackageItemType? type = node.Type?.ToLowerInvariant() switch
            {
                "image" => UIPackageItemType.Image,
                "component" => UIPackageItemType.Component,
                "sound" => UIPackageItemType.Sound,
                "font" => UIPackageItemType.Font,
                "data" => UIPackageItemType.Data,
                _ => null,
            };
            if (type == null)
            {
                log?.Write(LogType.Error, $"UI package {file.Name}: item {node.Name} has an unknown type '{node.Type}'");
                continue;
            }
            if (!package._items.TryAdd(node.Name, new UIPackageItem(package, node.Name, type.Value, node)))
            {
                log?.Write(LogType.Error, $"UI package {file.Name}: item {node.Name} is listed twice; the first counts");
            }
        }
        return package;
    }

    internal void Release()
    {
        IsRemoved = true;
        foreach (var item in _items.Values)
        {
            item.Release();
        }
    }

    public override string ToString() => $"{Name} ({Id})";
}
