/*
 * Carries the JSON of one entry as nullable properties, filled by System.Text.Json when
 * UIPackage.ParseDescription runs. UIPackage.Load then checks the top-level entries and wraps each
 * accepted one in a UIPackageItem, which keeps the node; the entries under Children have this same
 * type. Null means a field was absent or written as null, so a reader can tell it from an explicit
 * 0 or false. Field names match case-sensitively, and a value of the wrong JSON kind throws
 * JsonException, on which Load rejects the whole package, not just the entry.
 */
using System.Text.Json.Serialization;

namespace Vorn.Engine.UI;

/// <summary>One entry of a package description: an item of the package, or an object inside a component item.
/// Every field is optional; <see cref="UIPackage"/> documents the format.</summary>
public sealed class UIPackageNode
{
    /// <summary>
    /// For a package item, Load lowercases this before matching, so "Image" counts as "image"; null
    /// or an unknown kind is logged and only that entry is skipped.
    /// </summary>
    [JsonPropertyName("type")] public string? Type { get; set; }
    /// <summary>
    /// Load skips an item whose name is null or empty, and keeps the first of two equal names,
    /// compared by ordinal. The name ends the item's address.
    /// </summary>
    [JsonPropertyName("name")] public string? Name { get; set; }

    // Items
    [JsonPropertyName("file")] public string? File { get; set; }
    /// <summary>
    /// UIPackageItem takes this only when it has exactly four numbers; with any other length its
    /// own Scale9 stays null.
    /// </summary>
    [JsonPropertyName("scale9")] public float[]? Scale9 { get; set; }
    [JsonPropertyName("extends")] public string? Extends { get; set; }

    // Every object
    [JsonPropertyName("x")] public float? X { get; set; }
    [JsonPropertyName("y")] public float? Y { get; set; }
    /// <summary>
    /// UIPackageItem reads null as 0, and for an image a 0 side is filled from the picture, each
    /// side by itself: width 64, no height and a 128 x 32 PNG give 64 x 32.
    /// </summary>
    [JsonPropertyName("width")] public float? Width { get; set; }
    [JsonPropertyName("height")] public float? Height { get; set; }
    [JsonPropertyName("pivot")] public float[]? Pivot { get; set; }
    [JsonPropertyName("scale")] public float[]? Scale { get; set; }
    [JsonPropertyName("rotation")] public float? Rotation { get; set; }
    [JsonPropertyName("alpha")] public float? Alpha { get; set; }
    [JsonPropertyName("visible")] public bool? Visible { get; set; }
    [JsonPropertyName("touchable")] public bool? Touchable { get; set; }
    [JsonPropertyName("sortingOrder")] public int? SortingOrder { get; set; }
    [JsonPropertyName("draggable")] public bool? Draggable { get; set; }
    [JsonPropertyName("fullScreen")] public bool? FullScreen { get; set; }
    [JsonPropertyName("display")] public UIPackageDisplay? Display { get; set; }
    [JsonPropertyName("gears")] public List<UIPackageGear>? Gears { get; set; }
    [JsonPropertyName("relations")] public string[]? Relations { get; set; }

    // Components
    [JsonPropertyName("opaque")] public bool? Opaque { get; set; }
    [JsonPropertyName("clip")] public bool? Clip { get; set; }
    /// <summary>
    /// Each nesting level adds an array and an object to the JSON depth, which System.Text.Json
    /// limits to 64 by default, so about 30 levels of children can be parsed.
    /// </summary>
    [JsonPropertyName("children")] public List<UIPackageNode>? Children { get; set; }
    [JsonPropertyName("controllers")] public List<UIPackageController>? Controllers { get; set; }
    [JsonPropertyName("transitions")] public List<UIPackageTransition>? Transitions { get; set; }

    // Text
    [JsonPropertyName("text")] public string? Text { get; set; }
    [JsonPropertyName("markup")] public bool? Markup { get; set; }
    [JsonPropertyName("font")] public string? Font { get; set; }
    [JsonPropertyName("fontSize")] public float? FontSize { get; set; }
    /// <summary>
    /// Kept as text, so a malformed colour passes parsing and does not reject the package there.
    /// </summary>
    [JsonPropertyName("color")] public string? Color { get; set; }
    [JsonPropertyName("bold")] public bool? Bold { get; set; }
    [JsonPropertyName("align")] public string? Align { get; set; }
    [JsonPropertyName("valign")] public string? VAlign { get; set; }
    [JsonPropertyName("autoSize")] public string? AutoSize { get; set; }
    [JsonPropertyName("singleLine")] public bool? SingleLine { get; set; }
    [JsonPropertyName("leading")] public float? Leading { get; set; }
    [JsonPropertyName("minFontSize")] public float? MinFontSize { get; set; }
    [JsonPropertyName("letterSpacing")] public float? LetterSpacing { get; set; }
    [JsonPropertyName("prompt")] public string? Prompt { get; set; }
    /// <summary>
    /// Must be a whole number in the JSON: 1.5 throws while parsing, as it does for the other int
    /// fields.
    /// </summary>
    [JsonPropertyName("maxLength")] public int? MaxLength { get; set; }
    [JsonPropertyName("password")] public bool? Password { get; set; }

    // Graph
    [JsonPropertyName("shape")] public string? Shape { get; set; }
    [JsonPropertyName("fill")] public string? Fill { get; set; }
    [JsonPropertyName("lineSize")] public float? LineSize { get; set; }
    [JsonPropertyName("lineColor")] public string? LineColor { get; set; }
    [JsonPropertyName("points")] public float[][]? Points { get; set; }

    // Image and item references
    [JsonPropertyName("src")] public string? Src { get; set; }
    [JsonPropertyName("package")] public string? Package { get; set; }

    // Loader
    [JsonPropertyName("url")] public string? Url { get; set; }
    [JsonPropertyName("fit")] public string? Fit { get; set; }

    // List
    [JsonPropertyName("item")] public string? Item { get; set; }
    [JsonPropertyName("layout")] public string? Layout { get; set; }
    [JsonPropertyName("lineGap")] public float? LineGap { get; set; }
    [JsonPropertyName("columnGap")] public float? ColumnGap { get; set; }
    [JsonPropertyName("columns")] public int? Columns { get; set; }
    [JsonPropertyName("scroll")] public string? Scroll { get; set; }
    [JsonPropertyName("numItems")] public int? NumItems { get; set; }
    [JsonPropertyName("virtual")] public bool? Virtual { get; set; }

    // Widgets
    [JsonPropertyName("mode")] public string? Mode { get; set; }
    [JsonPropertyName("title")] public string? Title { get; set; }
    [JsonPropertyName("icon")] public string? Icon { get; set; }
    /// <summary>
    /// True or false here, unlike the integer "selected" of a controller.
    /// </summary>
    [JsonPropertyName("selected")] public bool? Selected { get; set; }
    [JsonPropertyName("look")] public string? Look { get; set; }
    [JsonPropertyName("downScale")] public float? DownScale { get; set; }
    [JsonPropertyName("sound")] public string? Sound { get; set; }
    /// <summary>
    /// A double, unlike the float layout fields: 16777217 stays exact here, where a float would
    /// round it to 16777216.
    /// </summary>
    [JsonPropertyName("value")] public double? Value { get; set; }
    [JsonPropertyName("min")] public double? Min { get; set; }
    [JsonPropertyName("max")] public double? Max { get; set; }
    [JsonPropertyName("titleType")] public string? TitleType { get; set; }
    [JsonPropertyName("vertical")] public bool? Vertical { get; set; }
    [JsonPropertyName("wholeNumbers")] public bool? WholeNumbers { get; set; }
    [JsonPropertyName("options")] public string[]? Options { get; set; }
    [JsonPropertyName("optionValues")] public string[]? OptionValues { get; set; }
    [JsonPropertyName("selectedIndex")] public int? SelectedIndex { get; set; }
}
