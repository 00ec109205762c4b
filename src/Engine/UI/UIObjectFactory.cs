/*
 * Turns the node tree of a package item into live UI objects. Create goes through CreateRefusable
 * to CreateItem, which opens the item and hands its node to BuildComponent; that calls CreateNode
 * for each child, and CreateNode comes back to BuildComponent or CreateRefusable for nested
 * content. Build state sits in two places: the scope and the list of built components belong to
 * the factory, while the open chain, object count and logged refusals live in the toolkit's
 * package registry, so a build started inside another one shares them. Gears run last, once the
 * tree is complete. Unknown names and values mostly give a warning and a fallback.
 */
using System.Numerics;
using System.Text.Json;

namespace Vorn.Engine.UI;

/// <summary>Builds objects from package items as <see cref="UIPackage"/> describes them.</summary>
internal sealed class UIObjectFactory
{
    /// <summary>How many component items may nest inside each other (a loader or list showing one counts too).</summary>
    public const int MaxDepth = 16;

    /// <summary>How many objects one item may build, all its nested items included.</summary>
    public const int MaxObjects = 10_000;

    /// <summary>
    /// Gives access to the package registry with its shared build state, the log, loader creation
    /// and the root's design size.
    /// </summary>
    private readonly UIToolkit _ui;
    /// <summary>
    /// Components whose children are being built right now, outermost first. BuildComponent pushes
    /// and pops it, and FindController searches it from the end, so the nearest component wins. It
    /// is not reset at an item's border, so objects inside a nested item can also find controllers
    /// of the components around that item.
    /// </summary>
    private readonly List<UIComponent> _scope = new();
    /// <summary>
    /// Finished components, inner ones ahead of those that contain them, because BuildComponent
    /// adds each one at its end. Create walks this list to apply gears.
    /// </summary>
    private readonly List<UIComponent> _built = new();

    public UIObjectFactory(UIToolkit ui) => _ui = ui;

    /// <summary>
    /// The object of an item. An item that includes itself, or nests deeper than <see cref="MaxDepth"/>, is
    /// refused with one error naming the chain and comes out empty; so does an item whose data breaks the build.
    /// </summary>
    public UIObject? Create(UIPackageItem item)
    {
        // An empty chain means no item is open, so this call starts a build. A call made while
        // another item is being built sees a filled chain, keeps the running count and lets its
        // exceptions pass up to the outermost call, which then replaces its whole item with an
        // empty one.
        var outermost = _ui.Packages.BuildChain.Count == 0;
        if (outermost)
        {
            _ui.Packages.BuildCount = 0;
        }
        UIObject? result;
        try
        {
            result = CreateRefusable(item);
        }
        catch (BuildTooLarge) when (outermost)
        {
            var text = $"UI package {item.Package.Name}: item {item.Name} builds more than {MaxObjects} objects; it is shown empty";
            // The full text is the key, so a repeated request for the same oversized item returns
            // the empty component without another log line.
            if (_ui.Packages.LoggedRefusals.Add(text))
            {
                _ui.Log.Write(LogType.Error, text);
            }
            return Empty(item);
        }
        catch (Exception e) when (outermost && e is not NestingRefused and not BuildTooLarge)
        {
            _ui.Log.Write(LogType.Error, $"UI package {item.Package.Name}: item {item.Name} cannot be built: {e.Message}");
            return Empty(item);
        }
        // Gears wait until here because a controller can drive objects anywhere below its
        // component. When its page is first selected in BuildComponent, those children and their
        // gears do not exist yet.
        foreach (var com in _built)
        {
            foreach (var c in com.Controllers)
            {
                c.ApplyGears();
            }
        }
        return result;
    }

    // The item, or an empty stand-in when it is the one a refused chain ends at (logged once per chain).
    private UIObject? CreateRefusable(UIPackageItem item)
    {
        try
        {
            // A refusal is thrown by CreateItem for the very item passed here, so the innermost
            // call catches it. Only that nested occurrence becomes empty: if A contains B and B
            // contains A, the outer A and its B are still built, and the second A is the empty
            // one.
            return CreateItem(item);
        }
        catch (NestingRefused refused) when (refused.Item == item)
        {
            if (_ui.Packages.LoggedRefusals.Add(refused.Message))
            {
                _ui.Log.Write(LogType.Error, $"UI package {item.Package.Name}: {refused.Message}; it is shown empty");
            }
            return Empty(item);
        }
    }

    private static UIComponent Empty(UIPackageItem item)
    {
        // Keeps the item's name, link and designed size, so that the code placing it can position
        // and size it like the real object. A missing width or height counts as 0.
        var empty = new UIComponent { Name = item.Name, PackageItem = item, Opaque = false };
        empty.SetSize(item.Node.Width ?? 0, item.Node.Height ?? 0);
        return empty;
    }

    /// <summary>
    /// Null means that nothing could be made: the package was removed or the item is of a type with
    /// no object form. CreateNode passes this null on, and the parent then goes without that child.
    /// An image needs no chain entry, as it contains no further items.
    /// </summary>
    private UIObject? CreateItem(UIPackageItem item)
    {
        if (item.Package.IsRemoved)
        {
            Warn(item.Package, $"item {item.Name}: the package has been removed");
            return null;
        }
        switch (item.Type)
        {
            case UIPackageItemType.Image:
                return new UIImage { Name = item.Name, Item = item, PackageItem = item };
            case UIPackageItemType.Component:
                // The chain holds the component items being built, from the outermost inwards. The
                // check comes before the item is added, so 16 open items are allowed and a
                // seventeenth is refused.
                var chain = _ui.Packages.BuildChain;
                var cycle = chain.Contains(item);
                if (cycle || chain.Count >= MaxDepth)
                {
                    // Items of the refused item's own package appear by name, others by URL, so
                    // the chain stays readable across packages.
                    var names = string.Join(" > ", chain.Append(item).Select(i => i.Package == item.Package ? i.Name : i.Url));
                    throw new NestingRefused(item, cycle ? $"item {item.Name} includes itself: {names}" : $"items nest deeper than {MaxDepth}: {names}");
                }
                chain.Add(item);
                try
                {
                    var node = item.Node;
                    var com = NewComponent(node.Extends);
                    com.Name = item.Name;
                    com.PackageItem = item;
                    // The size is in place before any child is added, since BuildComponent falls
                    // back to it when it measures relations.
                    com.SetSize(node.Width ?? 0, node.Height ?? 0);
                    BuildComponent(com, node, item.Package);
                    // The item's own settings come after its content. When a node places this
                    // item, CreateNode applies the same kinds of settings again from that node, so
                    // the values of the placement override these.
                    ApplyTemplate(com, node);
                    ApplyWidget(com, node, item.Package);
                    return com;
                }
                finally
                {
                    // Must also run when the build throws. An item left in the chain would make
                    // the next Create call look nested, and a later use of that item would be
                    // reported as including itself.
                    chain.RemoveAt(chain.Count - 1);
                }
            default:
                Warn(item.Package, $"item {item.Name} is a {item.Type}, not an object");
                return null;
        }
    }

    /// <summary>Thrown up to the outermost build when it has made too many objects.</summary>
    private sealed class BuildTooLarge : Exception;

    /// <summary>
    /// Called once per child node, before the object is made, so nodes that end up as null count
    /// too. The count is shared with nested builds: node 10,000 passes and node 10,001 throws,
    /// which unwinds to the outermost Create.
    /// </summary>
    private void Count()
    {
        if (++_ui.Packages.BuildCount > MaxObjects)
        {
            throw new BuildTooLarge();
        }
    }

    /// <summary>Thrown up the build to where the refused item was asked for.</summary>
    private sealed class NestingRefused(UIPackageItem item, string message) : Exception(message)
    {
        /// <summary>
        /// Lets the exception filter in CreateRefusable match the refusal to the item it asked for.
        /// </summary>
        public UIPackageItem Item { get; } = item;
    }

    /// <summary>
    /// Case is ignored. A missing or unknown name gives a plain component without a warning.
    /// </summary>
    private static UIComponent NewComponent(string? extends) => extends?.ToLowerInvariant() switch
    {
        "button" => new UIButton(),
        "progressbar" => new UIProgressBar(),
        "slider" => new UISlider(),
        "combobox" => new UIComboBox(),
        "list" => new UIList(),
        _ => new UIComponent(),
    };

    /// <summary>
    /// Fills a component in a fixed order: controllers, children, transitions, then widget setup.
    /// It serves both package items and components or lists written inline in a node.
    /// </summary>
    private void BuildComponent(UIComponent com, UIPackageNode node, UIPackage package)
    {
        if (node.Opaque is { } opaque) com.Opaque = opaque;
        if (node.Clip is { } clip) com.ClipChildren = clip;
        foreach (var c in node.Controllers ?? new List<UIPackageController>())
        {
            // Gears find their controller by name, so one without a name could not be referred to;
            // it is skipped and the rest are still added.
            if (string.IsNullOrEmpty(c.Name))
            {
                Warn(package, $"{com.Name}: a controller has no name");
                continue;
            }
            var controller = new UIController(c.Name, c.Pages ?? Array.Empty<string>());
            com.AddController(controller);
            if (c.Selected is { } sel)
            {
                controller.SelectedIndex = sel;
            }
        }
        // From here the component's controllers are visible to its children. It is taken off again
        // before its own gears are read in ApplyCommon, so those resolve against the components
        // around it and not against itself.
        _scope.Add(com);
        try
        {
            foreach (var childNode in node.Children ?? new List<UIPackageNode>())
            {
                var child = CreateNode(childNode, package);
                if (child != null)
                {
                    com.AddChild(child);
                    // An inline component gets its size only in ApplyCommon, after this method
                    // returns. The designed size is therefore taken from the node first, and from
                    // the component only where the node gives none. The child itself already has
                    // its place and size from CreateNode.
                    ApplyRelations(child, childNode, package, node.Width ?? com.Width, node.Height ?? com.Height);
                    ApplyLate(child, childNode);
                }
            }
        }
        finally
        {
            _scope.RemoveAt(_scope.Count - 1);
        }
        // Transitions follow the children because BuildTransition looks up each step's target
        // among them and would otherwise warn about every named one.
        foreach (var t in node.Transitions ?? new List<UIPackageTransition>())
        {
            com.AddTransition(BuildTransition(t, package, com));
        }
        // Setup runs once the children and controllers exist, and before ApplyWidget sets values
        // such as title, range or selection.
        switch (com)
        {
            case UIButton b: b.Setup(); break;
            case UIProgressBar p: p.Setup(); break;
            case UISlider s: s.Setup(); break;
            case UIComboBox c: c.Setup(); break;
        }
        _built.Add(com);
    }

    /// <summary>
    /// Makes one child from its node and applies the placement settings. Null tells BuildComponent
    /// to leave the child out. Relations, loader content and list counts are not set here, because
    /// they need the parent.
    /// </summary>
    private UIObject? CreateNode(UIPackageNode n, UIPackage package)
    {
        Count();
        UIObject? o;
        switch (n.Type?.ToLowerInvariant())
        {
            case "graph":
                o = BuildGraph(n, package);
                break;
            case "image":
                var item = Resolve(n.Package, n.Src, package);
                if (item is not { Type: UIPackageItemType.Image })
                {
                    Warn(package, $"image {n.Name}: no image item '{n.Src}'");
                }
                // A missing image still gives an object, with no item set, so its name, size,
                // gears and relations keep working. A missing target of an "item" node below drops
                // the child instead.
                var image = new UIImage { Item = item is { Type: UIPackageItemType.Image } ? item : null };
                if (UIColor.Parse(n.Color) is { } tint) image.Color = tint;
                o = image;
                break;
            case "text":
            case "richtext":
            case "input":
                o = BuildText(n, package);
                break;
            case "loader":
                var loader = _ui.CreateLoader();
                loader.Fill = Enum(n.Fit, loader.Fill, package);
                loader.Align = Enum(n.Align, loader.Align, package);
                loader.VerticalAlign = Enum(n.VAlign, loader.VerticalAlign, package);
                if (UIColor.Parse(n.Color) is { } lc) loader.Color = lc;
                o = loader;
                break;
            case "list":
                var list = new UIList();
                BuildComponent(list, n, package);
                o = list;
                break;
            case "component":
                var com = NewComponent(n.Extends);
                BuildComponent(com, n, package);
                o = com;
                break;
            case "item":
                var target = Resolve(n.Package, n.Src, package);
                if (target == null)
                {
                    Warn(package, $"{n.Name}: no item '{n.Src}' in package {n.Package ?? package.Name}");
                    return null;
                }
                // Goes through the refusing variant, so a cycle or too deep nesting empties this
                // one child while its siblings are still built.
                o = CreateRefusable(target);
                break;
            default:
                Warn(package, $"{n.Name}: unknown object type '{n.Type}'");
                return null;
        }
        if (o == null)
        {
            return null;
        }
        ApplyCommon(o, n, package);
        if (o is UIComponent c)
        {
            // For a placed item this is the second pass: CreateItem applied the item's own widget
            // values, and the ones given on this node now replace them. Values the node leaves out
            // stay as the item set them.
            ApplyWidget(c, n, package);
        }
        return o;
    }

    /// <summary>
    /// Without a shape name it draws a rectangle, white by default, with a line size of 0 unless
    /// one is given. An unknown shape leaves the graph undrawn, but it is still returned and
    /// placed.
    /// </summary>
    private UIGraph BuildGraph(UIPackageNode n, UIPackage package)
    {
        var g = new UIGraph();
        var fill = UIColor.Parse(n.Fill) ?? UIColor.White;
        var line = UIColor.Parse(n.LineColor) ?? UIColor.Black;
        var size = n.LineSize ?? 0;
        switch (n.Shape?.ToLowerInvariant())
        {
            case null or "rect":
                g.DrawRect(size, line, fill);
                break;
            case "ellipse":
                g.DrawEllipse(size, line, fill);
                break;
            case "polygon":
                // Points with fewer than two numbers are dropped and further numbers are ignored:
                // [[0,0],[5],[10,20,3]] leaves (0,0) and (10,20).
                var points = (n.Points ?? Array.Empty<float[]>()).Where(p => p.Length >= 2).Select(p => new Vector2(p[0], p[1]));
                g.DrawPolygon(points, fill, size, line);
                break;
            default:
                Warn(package, $"graph {n.Name}: unknown shape '{n.Shape}'");
                break;
        }
        return g;
    }

    private UITextField BuildText(UIPackageNode n, UIPackage package)
    {
        UITextField t = n.Type!.ToLowerInvariant() switch
        {
            "richtext" => new UIRichTextField(),
            "input" => new UITextInput(),
            _ => new UITextField(),
        };
        if (t is UITextInput input)
        {
            if (n.Prompt != null) input.Prompt = n.Prompt;
            if (n.MaxLength is { } max) input.MaxLength = max;
            if (n.Password is { } pw) input.Password = pw;
        }
        // An explicit value wins, with Both as the fallback if it cannot be read. Otherwise a
        // given width turns automatic sizing off, except for inputs, which keep their own default.
        // So a plain text with width 200 and no AutoSize gets None, and one without a width keeps
        // the field's default.
        t.AutoSize = n.AutoSize != null ? Enum(n.AutoSize, UIAutoSize.Both, package)
            : n.Width != null && t is not UITextInput ? UIAutoSize.None : t.AutoSize;
        if (n.Width is { } w) t.SetSize(w, n.Height ?? t.Height);
        // Assigned even when null, unlike the settings below, which keep the field's own value
        // when the node is silent.
        t.Font = n.Font;
        if (n.FontSize is { } fs) t.FontSize = fs;
        if (UIColor.Parse(n.Color) is { } color) t.Color = color;
        if (n.Bold is { } bold) t.Bold = bold;
        t.Align = Enum(n.Align, t.Align, package);
        t.VerticalAlign = Enum(n.VAlign, t.VerticalAlign, package);
        if (n.SingleLine is { } single) t.SingleLine = single;
        if (n.Leading is { } leading) t.Leading = leading;
        if (n.MinFontSize is { } min) t.MinFontSize = min;
        if (n.LetterSpacing is { } spacing) t.LetterSpacing = spacing;
        // Must come before the text is set, because the flag decides which of the two text
        // properties receives it.
        if (n.Markup is { } markup) t.Markup = markup;
        // The package's own text is the author's: its markup shows where the field reads markup.
        if (n.Text != null)
        {
            if (t.Markup)
            {
                t.MarkupText = n.Text;
            }
            else
            {
                t.Text = n.Text;
            }
        }
        return t;
    }

    // What a component item says of itself; placement and page rules belong to the objects that use it.
    private static void ApplyTemplate(UIObject o, UIPackageNode n)
    {
        // Each value is applied only when present, so a second call with the placing node changes
        // just what that node names. Pivot and scale need two numbers and are ignored if shorter.
        // FullScreen acts only when true; false does not undo an earlier true.
        if (n.Pivot is { Length: >= 2 } pivot) o.SetPivot(pivot[0], pivot[1]);
        if (n.Scale is { Length: >= 2 } scale) o.SetScale(scale[0], scale[1]);
        if (n.Rotation is { } rotation) o.Rotation = rotation;
        if (n.Alpha is { } alpha) o.Alpha = alpha;
        if (n.Visible is { } visible) o.Visible = visible;
        if (n.Touchable is { } touchable) o.Touchable = touchable;
        if (n.Draggable is { } draggable) o.Draggable = draggable;
        if (n.FullScreen == true) o.FollowsScreen = true;
    }

    private void ApplyCommon(UIObject o, UIPackageNode n, UIPackage package)
    {
        if (n.Name != null) o.Name = n.Name;
        // A side that is not given keeps its current size: an item designed as 100 by 40 and
        // placed with width 200 becomes 200 by 40.
        if (n.Width != null || n.Height != null) o.SetSize(n.Width ?? o.Width, n.Height ?? o.Height);
        o.SetXY(n.X ?? o.X, n.Y ?? o.Y);
        ApplyTemplate(o, n);
        if (n.SortingOrder is { } order) o.SortingOrder = order;
        // The display rule is a gear that holds only page numbers and no values, which is why it
        // has its own entry in the node and is skipped in the gear list below.
        if (n.Display is { } display)
        {
            var c = FindController(display.Controller, package, o);
            if (c != null)
            {
                var gear = new UIGear(o, c, UIGearProperty.Display);
                foreach (var p in display.Pages ?? Array.Empty<int>())
                {
                    gear.Pages.Add(p);
                }
                o.Gears.Add(gear);
            }
        }
        foreach (var g in n.Gears ?? new List<UIPackageGear>())
        {
            var c = FindController(g.Controller, package, o);
            // Display doubles as the mark for "no usable property": a missing or unknown name
            // falls back to it, and the check below then skips the gear. An unknown name has
            // already been warned about by Enum.
            var property = Enum<UIGearProperty>(g.Property, UIGearProperty.Display, package);
            if (c == null || property == UIGearProperty.Display)
            {
                continue;
            }
            var gear = new UIGear(o, c, property);
            foreach (var (page, value) in g.Values ?? new Dictionary<string, JsonElement>())
            {
                // The pages are JSON object keys and therefore text; "2" becomes page index 2. A
                // bad key or value loses only that page, and the gear is still added with the
                // others.
                if (!int.TryParse(page, out var index))
                {
                    Warn(package, $"{o.Name}: gear page '{page}' is not a number");
                    continue;
                }
                var parsed = GearValue(property, value);
                if (parsed == null)
                {
                    Warn(package, $"{o.Name}: gear {g.Property} value of page {page} does not fit");
                    continue;
                }
                gear.SetValue(index, parsed);
            }
            o.Gears.Add(gear);
        }
    }

    /// <summary>
    /// Converts a JSON value to the form the gear's property takes, or null if it does not fit.
    /// Text and icon stay strings, colours are parsed, and the rest become float arrays: 0.5 gives
    /// {0.5}, [10, 20] gives {10, 20}, while the string "10" gives null.
    /// </summary>
    private static object? GearValue(UIGearProperty property, JsonElement value)
    {
        switch (property)
        {
            case UIGearProperty.Text:
            case UIGearProperty.Icon:
                return value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            case UIGearProperty.Color:
                return value.ValueKind == JsonValueKind.String && UIColor.Parse(value.GetString()) is { } c ? c : null;
            default:
                if (value.ValueKind == JsonValueKind.Number)
                {
                    return new[] { value.GetSingle() };
                }
                if (value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
                {
                    return value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                }
                return null;
        }
    }

    /// <summary>
    /// Sets the values that belong to the widget's kind and leaves out those the node does not
    /// give. It can run twice on one object, first for the item and then for the node placing it.
    /// </summary>
    private void ApplyWidget(UIComponent com, UIPackageNode n, UIPackage package)
    {
        switch (com)
        {
            case UIButton b:
                if (n.Mode != null) b.Mode = Enum(n.Mode, b.Mode, package);
                if (n.Look != null) b.LookControllerName = n.Look;
                if (n.DownScale is { } ds) b.DownScale = ds;
                if (n.Sound != null) b.Sound = n.Sound;
                if (n.Title != null) b.Title = n.Title;
                if (n.Icon != null) b.Icon = n.Icon;
                if (n.Selected is { } sel) b.Selected = sel;
                break;
            case UIProgressBar p:
                if (n.Vertical is { } v) p.Vertical = v;
                if (n.TitleType != null) p.TitleType = Enum(n.TitleType, p.TitleType, package);
                // The range is set ahead of the value, here and for the slider, so the value
                // arrives when the new limits are already in place. The combo box likewise gets
                // its options before its selected index.
                if (n.Min is { } pmin) p.Min = pmin;
                if (n.Max is { } pmax) p.Max = pmax;
                if (n.Value is { } pv) p.Value = pv;
                break;
            case UISlider s:
                if (n.WholeNumbers is { } whole) s.WholeNumbers = whole;
                if (n.Min is { } smin) s.Min = smin;
                if (n.Max is { } smax) s.Max = smax;
                if (n.Value is { } sv) s.Value = sv;
                break;
            case UIComboBox c:
                if (n.Options != null) c.Items = n.Options;
                if (n.OptionValues != null) c.Values = n.OptionValues;
                if (n.SelectedIndex is { } si) c.SelectedIndex = si;
                break;
            case UIList l:
                // A plain name is taken from the current package and expanded to a full URL,
                // because the list receives only this string and not the package it came from.
                if (n.Item != null) l.ItemUrl = UIPackageRegistry.IsPackageUrl(n.Item) ? n.Item : UIPackageRegistry.UrlScheme + package.Name + "/" + n.Item;
                if (n.Layout != null)
                {
                    l.Layout = n.Layout.ToLowerInvariant() switch
                    {
                        "column" => UIListLayout.SingleColumn,
                        "row" => UIListLayout.SingleRow,
                        _ => Enum(n.Layout, l.Layout, package),
                    };
                }
                if (n.LineGap is { } lg) l.LineGap = lg;
                if (n.ColumnGap is { } cg) l.ColumnGap = cg;
                if (n.Columns is { } cols) l.Columns = cols;
                if (n.Scroll != null) l.Scroll = Enum(n.Scroll, l.Scroll, package);
                // Comes after the layout, gaps, columns and scrolling are set. The item count
                // follows later still, in ApplyLate.
                if (n.Virtual == true) l.SetVirtual();
                break;
        }
    }

    // Relations are measured from the parent's size as designed; those to the screen from the design size.
    private void ApplyRelations(UIObject child, UIPackageNode n, UIPackage package, float parentWidth, float parentHeight)
    {
        foreach (var text in n.Relations ?? Array.Empty<string>())
        {
            // A null entry is parsed as empty text. One that cannot be parsed is skipped with a
            // warning, and the other relations still apply.
            if (!UIRelation.TryParse(text ?? "", out var type, out var toScreen))
            {
                Warn(package, $"{child.Name}: '{text}' is not a relation");
                continue;
            }
            if (toScreen)
            {
                child.AddRelation(type, true, _ui.Root.DesignWidth, _ui.Root.DesignHeight);
            }
            else
            {
                child.AddRelation(type, false, parentWidth, parentHeight);
            }
        }
    }

    // What needs the final size and the parent: a loader's content, a list's preview items.
    private static void ApplyLate(UIObject o, UIPackageNode n)
    {
        if (o is UILoader loader && n.Url != null)
        {
            // Runs while the surrounding item is still in the build chain, so an item built in
            // response to this assignment counts towards the same depth and object limits.
            loader.Url = n.Url;
        }
        if (o is UIList list && n.NumItems is { } count)
        {
            list.NumItems = count;
        }
    }

    private UITransition BuildTransition(UIPackageTransition t, UIPackage package, UIComponent owner)
    {
        var transition = new UITransition(t.Name ?? "");
        if (t.AutoPlay is { } auto) transition.AutoPlay = auto;
        if (t.Times is { } times) transition.AutoPlayTimes = times;
        foreach (var s in t.Steps ?? new List<UIPackageTransitionStep>())
        {
            // The package's word "controller" differs from the enum member's name, so it is mapped
            // by hand. Other names go through Enum, where a missing one gives XY silently and an
            // unknown one gives XY with a warning.
            var property = s.Property?.ToLowerInvariant() == "controller"
                ? UITransitionProperty.ControllerPage
                : Enum(s.Property, UITransitionProperty.XY, package);
            // Only warns; the step is added all the same. An empty target is not checked.
            if (!string.IsNullOrEmpty(s.Target) && owner.GetChildByPath(s.Target) == null)
            {
                Warn(package, $"{owner.Name}: transition {t.Name} targets a missing child '{s.Target}'");
            }
            // A step without From starts from its To values, so both ends are equal; with neither,
            // both are empty. Missing times count as 0.
            transition.AddItem(new UITransitionItem
            {
                Time = s.Time ?? 0,
                Duration = s.Duration ?? 0,
                Target = s.Target ?? "",
                Property = property,
                From = s.From ?? s.To ?? Array.Empty<float>(),
                To = s.To ?? Array.Empty<float>(),
                Ease = UIEasing.Parse(s.Ease),
                Controller = s.Controller,
                Text = s.Text,
            });
        }
        return transition;
    }

    /// <summary>
    /// Finds the item a node refers to, or null if the name is empty or the package or item is
    /// unknown. A full URL decides alone and the package name is then ignored. No package name, or
    /// the current one's, uses the current package directly without a registry lookup.
    /// </summary>
    private UIPackageItem? Resolve(string? packageName, string? itemName, UIPackage current)
    {
        if (string.IsNullOrEmpty(itemName))
        {
            return null;
        }
        if (UIPackageRegistry.IsPackageUrl(itemName))
        {
            return _ui.Packages.GetItemByURL(itemName);
        }
        var package = packageName == null || packageName == current.Name ? current : _ui.Packages.GetPackage(packageName);
        return package?.GetItem(itemName);
    }

    /// <summary>
    /// Searches from the innermost open component outwards, so an inner controller hides an outer
    /// one of the same name. A null name skips the search and ends in the warning; callers then
    /// leave out the gear.
    /// </summary>
    private UIController? FindController(string? name, UIPackage package, UIObject o)
    {
        for (var i = _scope.Count - 1; i >= 0 && name != null; i--)
        {
            if (_scope[i].GetController(name) is { } c)
            {
                return c;
            }
        }
        Warn(package, $"{o.Name}: no controller '{name}' around it");
        return null;
    }

    /// <summary>
    /// Reads an enum name without regard to case. Missing text gives the fallback silently, since
    /// the setting is optional; text that cannot be parsed gives it with a warning.
    /// </summary>
    private T Enum<T>(string? text, T fallback, UIPackage package) where T : struct, System.Enum
    {
        if (text == null)
        {
            return fallback;
        }
        if (System.Enum.TryParse<T>(text, true, out var v))
        {
            return v;
        }
        Warn(package, $"'{text}' is not a {typeof(T).Name}");
        return fallback;
    }

    private void Warn(UIPackage package, string text) => _ui.Log.Write(LogType.Warning, $"UI package {package.Name}: {text}");
}
