/*
 * Checks that faulty UI packages are reported without bringing down the caller. Packages are
 * written as JSON text and served from a MemorySource; the tests build objects from them and count
 * the error lines that Errors collects from the host's log. Covered are items that include
 * themselves or grow too large, pictures that cannot be read, and packages replaced while a window
 * shows them. In the first two cases an object is still built and the error is logged once,
 * however often it is asked for again.
 */
using System.Text;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UIBadPackageTests
{
    /// <summary>
    /// Collects only messages logged after this call, and only those of type Error. Where a test
    /// subscribes therefore decides which lines it counts.
    /// </summary>
    private static List<string> Errors(TestEngine engine)
    {
        var lines = new List<string>();
        engine.Host.Log.MessageReceived += (text, _, type) =>
        {
            if (type == LogType.Error)
            {
                lines.Add(text);
            }
        };
        return lines;
    }

    // Items c0 to c{depth}, each holding the next one that many times.
    private static string Chain(int depth, int each) =>
        string.Join(",", Enumerable.Range(0, depth).Select(i =>
            $$"""{ "name": "c{{i}}", "type": "component", "width": 10, "height": 10, "children": [ {{string.Join(",", Enumerable.Repeat($$"""{ "type": "item", "src": "c{{i + 1}}" }""", each))}} ] }"""))
        + $$""", { "name": "c{{depth}}", "type": "component", "width": 10, "height": 10 }""";

    [Theory]
    [InlineData("""{ "name": "self", "type": "component", "width": 50, "height": 40, "children": [ { "type": "graph", "name": "g" }, { "type": "item", "src": "self" }, { "type": "item", "src": "self" } ] }""",
        "self", "item self includes itself: self > self")]
    [InlineData("""{ "name": "a", "type": "component", "width": 50, "height": 40, "children": [ { "type": "item", "src": "b" } ] }, { "name": "b", "type": "component", "children": [ { "type": "item", "src": "a" } ] }""",
        "a", "item a includes itself: a > b > a")]
    [InlineData("""{ "name": "l", "type": "component", "width": 50, "height": 40, "children": [ { "type": "loader", "width": 10, "height": 10, "url": "pkg://p/l" } ] }""",
        "l", "item l includes itself: l > l")]
    [InlineData("DEEP", "c0", "items nest deeper than 16: c0 > c1 > c2")]
    [InlineData("WIDE", "c0", "item c0 builds more than 10000 objects")]
    public void Items_that_include_themselves_or_nest_too_deep_are_refused_with_one_error(string items, string top, string error)
    {
        using var engine = new TestEngine();
        var errors = Errors(engine);
        // DEEP is a single chain of 21 items, past the nesting limit of 16. WIDE is only 11 levels
        // deep but each holds three of the next, so the last level alone would have 3^10 = 59,049
        // objects; that trips the object limit and not the depth one.
        var json = $$"""{ "name": "p", "items": [ {{(items switch { "DEEP" => Chain(20, 1), "WIDE" => Chain(10, 3), _ => items })}} ] }""";
        var packages = engine.Host.UI.Packages;
        packages.AddPackage("p", new MemorySource(json));
        // The refusal stops the nesting, not the build: the top item still comes back as a
        // component under its own name.
        var built = Assert.IsAssignableFrom<UIComponent>(packages.CreateObject("p", top));
        packages.CreateObject("p", top); // again: nothing new is logged
        var line = Assert.Single(errors);
        Assert.Contains(error, line);
        Assert.Equal(top, built.Name);
        // One more than the limit in the message is accepted, as Count includes the top object
        // itself.
        Assert.True(Count(built) <= 10_001, $"{Count(built)} objects");
    }

    /// <summary>
    /// Counts the object, its children at any depth, and what a loader has loaded. Loader content
    /// is counted through Content, since an item can also include itself by way of a loader's url.
    /// </summary>
    private static int Count(UIObject o) => 1 + (o is UIComponent c ? c.Children.Sum(Count) : 0) + (o is UILoader { Content: { } content } ? Count(content) : 0);

    [Theory]
    [InlineData("not a picture at all", "is not a PNG picture")]
    [InlineData("HUGE", "more than 8192 pixels a side")]
    public void A_bad_picture_is_logged_once_and_drawn_empty(string content, string error)
    {
        using var engine = new TestEngine();
        var errors = Errors(engine);
        var bytes = content == "HUGE" ? HugePngHeader() : Encoding.UTF8.GetBytes(content);
        var source = new MemorySource("""{ "name": "p", "items": [ { "name": "pic", "type": "image", "file": "pic.png" }, { "name": "box", "type": "component", "width": 100, "height": 100, "children": [ { "type": "image", "src": "pic" } ] } ] }""")
        {
            ["pic.png"] = bytes,
        };
        var packages = engine.Host.UI.Packages;
        packages.AddPackage("p", source);
        var box = (UIComponent)packages.CreateObject("p", "box")!;
        var image = Assert.IsType<UIImage>(box.GetChildAt(0));
        // A texture is asked for again and again, as drawing would do. One error after 30 reads
        // shows that the failure is remembered and not tried afresh.
        for (var i = 0; i < 30; i++)
        {
            Assert.Null(image.Texture);
        }
        Assert.Contains(error, Assert.Single(errors));
    }

    private static byte[] HugePngHeader()
    {
        // 33 bytes are the 8-byte signature and one IHDR chunk: length, type, 13 bytes of data and
        // a checksum. Width is at 16 and height at 20. No pixel data follows, so the refusal has
        // to come from the stated size alone.
        var png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 60000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 60000);
        return png;
    }

    [Fact]
    public void A_replaced_package_rebuilds_the_windows_that_show_it_and_a_broken_version_leaves_it_in_place()
    {
        using var engine = new TestEngine();
        var packages = engine.Host.UI.Packages;
        string Version(string title) => $$"""{ "name": "p", "items": [ { "name": "page", "type": "component", "width": 300, "height": 100, "children": [ { "type": "text", "name": "title", "text": "{{title}}" } ] } ] }""";
        packages.AddPackage("UI/p", new MemorySource(Version("one")));
        var inits = 0;
        // The window calls this from OnInit, so inits counts how often its content was built.
        var window = new PageWindow(() =>
        {
            inits++;
            return (UIComponent?)packages.CreateObject("p", "page");
        });
        window.Show();
        // Shows nothing from the package, so that replacing it can be seen to leave other windows
        // open.
        var other = new UIWindow { ContentPane = new UIComponent() };
        other.Show();
        Assert.Equal("one", window.Title);

        Assert.NotNull(packages.ReplacePackage("UI/p", new MemorySource(Version("two"))));
        Assert.True(window.IsShowing);
        Assert.Equal("two", window.Title);
        Assert.Equal(2, inits);
        Assert.True(other.IsShowing);

        // Subscribed only now, so the count of two below covers just the broken version.
        var errors = Errors(engine);
        Assert.Null(packages.ReplacePackage("UI/p", new MemorySource("{ broken")));
        // A newly built page still says "two", so the package itself was kept and not only the
        // window's old content.
        Assert.Equal("two", Assert.IsType<UITextField>(packages.CreateObject("p", "page") is UIComponent c ? c.GetChild("title") : null).Text);
        Assert.Equal(2, errors.Count); // why it is not valid, and that the old one stays
        Assert.Equal(2, inits);

        // Removing it and adding the new version does the same.
        packages.RemovePackage("p");
        // Removal alone rebuilds nothing; the third build comes when the package is added again.
        Assert.Equal(2, inits);
        packages.AddPackage("UI/p", new MemorySource(Version("three")));
        Assert.Equal("three", window.Title);
        Assert.Equal(3, inits);
    }

    private sealed class PageWindow(Func<UIComponent?> build) : UIWindow
    {
        public string? Title => (ContentPane?.GetChild("title") as UITextField)?.Text;

        protected override void OnInit() => ContentPane = build();
    }
}
