/*
 * Holds a small UI package as JSON text and registers it with a package registry. Register adds
 * the package from memory, then ties two of its components to the same item names in "common"
 * through factories that build them from this package. The constants, the JSON and the item names
 * in Register refer to one another by plain text, so a rename has to be made in each place.
 */
using System.Text;
using Vorn.Engine.UI;

namespace Vorn.Game.UI;

/// <summary>
/// A plain look, built in, for the message box and the floating notice: it stands in when the UI package
/// "common" is missing or broken, so that an error can still be shown. Same object names and controllers as the
/// package's own, shapes and text only.
/// </summary>
public static class UIFallbackLook
{
    /// <summary>
    /// The id is the key under which the package is added and looked up again, while objects are
    /// created by package name.
    /// </summary>
    public const string PackageId = "vorn/builtin";
    /// <summary>
    /// Must equal the "name" at the top of Description, since the fallback factories find the
    /// package by it.
    /// </summary>
    public const string PackageName = "vorn_builtin";

    /// <summary>
    /// The message box's "type" controller picks the buttons by page index. On page 0 both show, at
    /// x 180 and 620; each is 300 wide, so the box of 1100 keeps 180 free on either side. On page 1
    /// only sureBtn shows and on page 2 only cancelBtn, moved to x 400, which centres it (400 + 150
    /// = 550). The notice's background shows on pages 1 and 2 of "c1" and is hidden on page 0.
    /// </summary>
    private const string Description = """
        { "name": "vorn_builtin", "items": [
          { "name": "Button_common", "type": "component", "extends": "button", "width": 300, "height": 96,
            "controllers": [ { "name": "look", "pages": ["up", "down", "selected"] } ],
            "children": [
              { "type": "graph", "name": "bg", "width": 300, "height": 96, "fill": "#3C7DD9", "lineSize": 3, "lineColor": "#A9C8F5" },
              { "type": "text", "name": "title", "x": 10, "width": 280, "height": 96, "autoSize": "shrink", "minFontSize": 20, "singleLine": true,
                "align": "center", "valign": "middle", "fontSize": 40, "color": "#FFFFFF", "text": "OK" } ] },
          { "name": "Component_messagebox", "type": "component", "width": 1100, "height": 620, "pivot": [0.5, 0.5],
            "controllers": [ { "name": "type", "pages": ["both", "sure", "cancel"] } ],
            "children": [
              { "type": "graph", "name": "bg", "width": 1100, "height": 620, "fill": "#F4EFE4", "lineSize": 4, "lineColor": "#2F3B52" },
              { "type": "graph", "name": "title_bar", "x": 20, "y": 20, "width": 1060, "height": 110, "fill": "#2F3B52" },
              { "type": "text", "name": "text_title", "x": 40, "y": 20, "width": 1020, "height": 110, "autoSize": "shrink", "minFontSize": 30,
                "singleLine": true, "align": "center", "valign": "middle", "fontSize": 52, "bold": true, "color": "#F2E6C8", "text": "Notice" },
              { "type": "richtext", "name": "text", "x": 70, "y": 160, "width": 960, "height": 270, "autoSize": "shrink", "minFontSize": 22,
                "align": "center", "valign": "middle", "fontSize": 40, "color": "#2A2A2A", "text": "" },
              { "type": "item", "src": "Button_common", "name": "sureBtn", "x": 180, "y": 470, "title": "OK",
                "display": { "controller": "type", "pages": [0, 1] },
                "gears": [ { "controller": "type", "property": "xy", "values": { "0": [180, 470], "1": [400, 470] } } ] },
              { "type": "item", "src": "Button_common", "name": "cancelBtn", "x": 620, "y": 470, "title": "Cancel",
                "display": { "controller": "type", "pages": [0, 2] },
                "gears": [ { "controller": "type", "property": "xy", "values": { "0": [620, 470], "2": [400, 470] } } ] } ] },
          { "name": "panel_floating_cue", "type": "component", "width": 1400, "height": 120, "opaque": false, "touchable": false,
            "controllers": [ { "name": "c1", "pages": ["hidden", "show", "fade"] } ],
            "children": [
              { "type": "graph", "name": "bg", "width": 1400, "height": 120, "fill": "#000000B4", "display": { "controller": "c1", "pages": [1, 2] } },
              { "type": "text", "name": "text_scene_name", "x": 30, "width": 1340, "height": 120, "autoSize": "shrink", "minFontSize": 24,
                "singleLine": true, "align": "center", "valign": "middle", "fontSize": 44, "color": "#FFFFFF", "text": "" } ] } ] }
        """;

    /// <summary>Adds the built-in look once and makes it stand in for the message box and the notice of "common".</summary>
    public static void Register(UIPackageRegistry packages)
    {
        // The package's presence marks the whole registration as done, so a repeated call on the
        // same registry adds neither the package nor the fallbacks again.
        if (packages.GetPackage(PackageId) != null)
        {
            return;
        }
        packages.AddPackage(PackageId, new UIMemorySource("the built-in look").With(UIPackage.DescriptionFile, Encoding.UTF8.GetBytes(Description)));
        // Both names must match components in Description. Button_common needs no entry, as it is
        // only used inside the message box, by its "src".
        foreach (var item in new[] { "Component_messagebox", "panel_floating_cue" })
        {
            // The object is built when the factory runs, not here, and each factory captures its
            // own item name.
            packages.RegisterFallback("common", item, () => packages.CreateObject(PackageName, item));
        }
    }
}
