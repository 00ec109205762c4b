/*
 * Checks that EngineStart.BuildOnce can build the update screen ahead of time and leave neither a
 * loaded package nor a child under the UI root, and that HotUI then still builds the same screen
 * on the same host.
 */
using Vorn.Client;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop.Tests;

public sealed class EngineStartTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vorn-enginestart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, true);
        }
    }

    [Fact]
    public void The_update_screen_built_ahead_leaves_nothing_and_the_screen_still_builds_whole()
    {
        var host = new EngineHost(new EngineOptions { PersistentDataPath = _data });
        // HotUI is constructed below without a host argument, so the host is made current first.
        EngineHost.Current = host;
        host.Resources.Preload();
        var screen = host.Resources.UIPackage(HotUI.PackagePath);
        Assert.NotNull(screen);

        EngineStart.BuildOnce(host, screen);
        Assert.Empty(host.UI.Packages.Packages);
        Assert.Equal(0, host.UIRoot.NumChildren);

        // As a start goes on: the description read ahead again, then the screen built by the start-up manager.
        host.UI.Packages.ReadAhead(screen);
        var hot = new HotUI();
        hot.Show();
        var content = hot.ContentPane;
        Assert.NotNull(content);
        Assert.NotNull(content.GetChild<UIProgressBar>("bar"));
        Assert.NotNull(content.GetChild<UITextField>("loading_text"));
        Assert.NotNull(content.GetController("type"));
        // The count was zero after the early build, so this one package comes from the real screen
        // alone.
        Assert.Single(host.UI.Packages.Packages);
    }
}
