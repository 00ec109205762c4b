/*
 * Drives the panel manager through Lua, as the scripts do, and checks the children of the "Canvas"
 * object afterwards. The fixture supplies the engine and a started Lua manager; each test makes
 * its own canvas before the script runs, because panels are looked up under it.
 */
using Stavix;
using Vorn.Engine;

namespace Vorn.Client.Tests.Core.Framework;

/// <summary>The scripts' panels under the panel parent, driven from real Lua.</summary>
public sealed class PanelManagerTests : IDisposable
{
    private readonly FrameworkFixture _fx = new();
    private readonly LuaManager _lua;

    public PanelManagerTests()
    {
        _lua = _fx.Start();
    }

    public void Dispose() => _fx.Dispose();

    private IEnumerable<string> Children(Transform parent) => parent.Children.Select(c => c.name);

    [Fact]
    public void A_panel_already_under_the_parent_is_not_made_again_and_closing_destroys_the_named_panel()
    {
        var canvas = new GameObject(_fx.Engine.Host, "Canvas");
        new GameObject(_fx.Engine.Host, "Shop").transform.SetParent(canvas.transform);
        // The names differ on purpose: creating 'Shop' is skipped because of a child with the bare
        // name, while closing 'Bag' finds the child called "BagPanel".
        new GameObject(_fx.Engine.Host, "BagPanel").transform.SetParent(canvas.transform);

        Assert.NotNull(_lua.Lua!.DoString("""
            local panels = Stavix.LuaHelper.GetPanelManager()
            panels:CreatePanel('Shop', nil)
            panels:ClosePanel('Bag')
            """));
        // Destruction takes effect with the frame, so the children are listed only after it.
        _fx.Engine.Frames(1);

        Assert.Equal(["Shop"], Children(canvas.transform));
        Assert.DoesNotContain(_fx.Engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("template"));
    }

    [Fact]
    public void A_panel_whose_template_is_missing_is_logged_and_its_callback_not_run()
    {
        var canvas = new GameObject(_fx.Engine.Host, "Canvas");
        Assert.NotNull(_lua.Lua!.DoString("""
            called = false
            Stavix.LuaHelper.GetPanelManager():CreatePanel('Mail', function(go) called = true end)
            """));

        Assert.Empty(Children(canvas.transform));
        // The script sets the flag to false first, so false here means the callback did not run,
        // where nil would mean that the script had not.
        Assert.Equal(false, _lua.Lua.GetGlobal("called"));
        Assert.Contains(_fx.Engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("MailPanel"));
    }
}
