/*
 * Checks which Lua function LuaBehaviour calls for waking, starting and clicks, and what is left
 * after its object is destroyed. The constructor starts the framework and loads a ShopView table
 * whose functions append to the global list "seen". The tests create objects, hand them to Lua as
 * globals, drive the component from C# and read the list back through Seen as one string.
 */
using Stavix;
using Vorn.Engine;

namespace Vorn.Client.Tests.Core.Framework;

/// <summary>The script behaviour component calling the script table named like its object, with real Lua.</summary>
public sealed class LuaBehaviourTests : IDisposable
{
    private const string ShopView = """
        seen = {}
        local function note(s) seen[#seen + 1] = s end
        local function named(go) return go == view and 'view' or go == buy and 'buy' or go == sell and 'sell' or '?' end
        ShopView = {
          Awake = function(go) note('Awake ' .. named(go)) end,
          Start = function() note('Start') end,
          OnClick = function(go) note('OnClick ' .. named(go)) end,
        }
        """;

    private readonly FrameworkFixture _fx = new();
    private readonly LuaManager _lua;

    public LuaBehaviourTests()
    {
        _lua = _fx.Start();
        Assert.NotNull(_lua.Lua!.DoString(ShopView));
    }

    public void Dispose() => _fx.Dispose();

    private string Seen() => (string)_lua.Lua!.DoString("return table.concat(seen, '; ')")![0]!;

    [Fact]
    public void The_table_of_the_object_hears_awake_start_and_clicks_and_a_script_handler_takes_its_object()
    {
        var view = new GameObject(_fx.Engine.Host, "ShopView");
        var buy = new GameObject(_fx.Engine.Host, "buy");
        var sell = new GameObject(_fx.Engine.Host, "sell");
        // The script names an object by comparing it with these globals, so they are set before
        // the component is added. Otherwise the first entry would read "Awake ?" and not "Awake
        // view".
        _lua.Lua!.SetGlobal("view", view);
        _lua.Lua.SetGlobal("buy", buy);
        _lua.Lua.SetGlobal("sell", sell);
        var behaviour = view.AddComponent<LuaBehaviour>();
        _fx.Engine.Frames(1);
        _lua.Lua.SetGlobal("behaviour", behaviour);
        Assert.NotNull(_lua.Lua.DoString("behaviour:AddClick(buy, function(go) seen[#seen + 1] = 'handler ' .. (go == buy and 'buy' or '?') end)"));

        // The first click on buy goes to its own handler and not to OnClick. sell has no handler
        // and falls back to the table's OnClick, as buy does once its handler is removed.
        behaviour.Click(buy);
        behaviour.Click(sell);
        behaviour.RemoveClick(buy);
        behaviour.Click(buy);

        Assert.Equal("Awake view; Start; handler buy; OnClick sell; OnClick buy", Seen());
    }

    [Fact]
    public void Destruction_lets_the_handlers_go_and_logs_the_object()
    {
        var view = new GameObject(_fx.Engine.Host, "ShopView");
        var behaviour = view.AddComponent<LuaBehaviour>();
        var buy = new GameObject(_fx.Engine.Host, "buy");
        _lua.Lua!.SetGlobal("behaviour", behaviour);
        _lua.Lua.SetGlobal("buy", buy);
        Assert.NotNull(_lua.Lua.DoString("behaviour:AddClick(buy, function() seen[#seen + 1] = 'handler' end)"));

        GameObject.Destroy(view);
        _fx.Engine.Frames(1);
        // The C# reference outlives the destroyed object, and a click through it must no longer
        // reach the Lua handler.
        behaviour.Click(buy);

        Assert.Contains(_fx.Engine.Lines, l => l.Type == LogType.Log && l.Text == "~ShopView was destroy!");
        Assert.DoesNotContain("handler", Seen());
    }
}
