/*
 * Checks where a UILoader gets its picture from, by the form of its address: a package item, the
 * registered loader class, or nowhere for a local path. WebLoader plays the registered class and
 * records the addresses it takes in a static list, which the test compares along with the loader's
 * state and the logged warnings.
 */
using Vorn.Engine.UI;

namespace Vorn.Engine.Tests.UI;

public class UILoaderTests
{
    [Theory]
    // address, whether the registered loader class is in place, then: picture shown, asked of the loader class, warning
    [InlineData("pkg://common/white", true, true, false, null)]
    [InlineData("http://pictures.example/a.png", true, true, true, null)]
    [InlineData("http://pictures.example/a.png", false, false, false, "no registered loader takes this address")]
    [InlineData("/etc/passwd", true, false, false, "a local file path is not loaded")]
    [InlineData("file:///etc/passwd", true, false, false, "a local file path is not loaded")]
    [InlineData("../../data/save.png", true, false, false, "a local file path is not loaded")]
    public void A_loader_shows_package_items_asks_the_registered_loader_for_the_rest_and_refuses_local_files(
        string url, bool registered, bool shown, bool asked, string? warning)
    {
        using var engine = new TestEngine();
        var ui = engine.Host.UI;
        ui.Packages.AddPackage("UI/common");
        var warnings = new List<string>();
        engine.Host.Log.MessageReceived += (text, _, type) => { if (type == LogType.Warning) warnings.Add(text); };
        if (registered)
        {
            // Registered before CreateLoader runs, since that call is what yields a WebLoader when
            // the class is in place.
            ui.RegisterLoader<WebLoader>();
        }
        // The list is static and outlives a row, so addresses from earlier rows must be cleared.
        WebLoader.Asked.Clear();
        // Two loaders get the same address, so a web picture is asked for twice while a refusal is
        // still logged just once.
        for (var i = 0; i < 2; i++)
        {
            var loader = ui.CreateLoader();
            loader.SetSize(64, 64);
            loader.Url = url;
            Assert.Equal(shown, loader.Texture != null);
            Assert.Equal(!shown, loader.LoadFailed);
        }
        Assert.Equal(asked ? new[] { url, url } : Array.Empty<string>(), WebLoader.Asked);
        if (warning == null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(warnings)); // said once for the address
        }
    }

    private sealed class WebLoader : UILoader
    {
        public static List<string> Asked { get; } = new();

        protected override void LoadExternal()
        {
            if (Url!.StartsWith("http://", StringComparison.Ordinal))
            {
                Asked.Add(Url);
                // Success is reported at once with an 8 x 8 texture, so the test can check the
                // loader straight after setting Url, with no network or waiting.
                OnExternalLoadSuccess(new UITexture(null, 8, 8));
                return;
            }
            base.LoadExternal();
        }
    }
}
