/*
 * Checks that a package description parsed by ReadAhead is used by a later AddPackage only if the
 * bytes match. Both calls get their own in-memory source, so a match has to rest on content, not
 * on the source object.
 */
using System.Text;
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UIPackageReadAheadTests
{
    private static UIMemorySource Source(string description) =>
        new UIMemorySource("memory").With(UIPackage.DescriptionFile, Encoding.UTF8.GetBytes(description));

    /// <summary>
    /// The doubled dollar sign keeps single JSON braces literal and makes {{item}} the hole, so
    /// differing item names give differing bytes.
    /// </summary>
    private static string Holding(string item) =>
        $$"""{ "name": "p", "items": [ { "name": "{{item}}", "type": "component", "width": 10, "height": 10 } ] }""";

    [Theory]
    [InlineData("a", "a", "a", null)]
    [InlineData("a", "b", "b", null)] // the description changed since: read again, never the old one
    [InlineData("BROKEN", "a", "a", null)]
    [InlineData("a", "BROKEN", null, "UI package p: package.json is not valid")]
    public void An_add_takes_a_description_read_ahead_only_when_it_has_the_same_bytes(string ahead, string added, string? item, string? error)
    {
        using var engine = new TestEngine();
        var errors = new List<string>();
        engine.Host.Log.MessageReceived += (text, _, type) => { if (type == LogType.Error) errors.Add(text); };
        static string Text(string what) => what == "BROKEN" ? "{ \"name\": " : Holding(what);

        engine.Host.UI.Packages.ReadAhead(Source(Text(ahead)));
        Assert.Empty(errors); // a broken one is left for the add to report
        var package = engine.Host.UI.Packages.AddPackage("p", Source(Text(added)));

        if (item == null)
        {
            Assert.Null(package);
            Assert.StartsWith(error!, Assert.Single(errors), StringComparison.Ordinal);
            return;
        }
        Assert.NotNull(package!.GetItem(item));
        // Exactly one item: with "a" read ahead and "b" added, a leftover "a" would show up here.
        Assert.Single(package.Items);
        Assert.Empty(errors);
    }
}
