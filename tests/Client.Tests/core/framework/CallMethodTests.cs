/*
 * Checks how Util.CallMethod reaches a script function by module and function name, and what comes
 * back to C#. Each table-driven case starts the framework through FrameworkFixture, loads a small
 * UIManager table into the real Lua state and makes the call. Two further tests cover a call made
 * before start-up and a script that uses the core bindings.
 */
using Stavix;
using Vorn.Engine;

namespace Vorn.Client.Tests.Core.Framework;

public class CallMethodTests
{
    private const string Module = """
        UIManager = {}
        function UIManager.HideAllUI(...) return select('#', ...) end
        function UIManager.Many(a, b) return a + b, "two", nil, true end
        function UIManager.Raise() error("page exploded") end
        function UIManager.Count(...) return select('#', ...) end
        """;

    /// <summary>
    /// The arrays are the arguments and the expected results. For a missing target the expected
    /// value is null, not an empty array. Lua numbers come back as doubles, so the ints 1 and 2 add
    /// up to 3.0.
    /// </summary>
    public static TheoryData<string, string, object?[], object?[]?, bool> Cases => new()
    {
        { "a missing module gives nothing", "NoSuchModule", new object?[0], null, false },
        { "a missing function gives nothing", "UIManager.Nope", new object?[0], null, false },
        { "no arguments reach the script as none", "UIManager.HideAllUI", new object?[0], new object?[] { 0.0 }, false },
        { "several results come back in order", "UIManager.Many", new object?[] { 1, 2 }, new object?[] { 3.0, "two", null, true }, false },
        { "trailing nils are passed with their count", "UIManager.Count", new object?[] { 1, null, null }, new object?[] { 3.0 }, false },
        { "a script error comes back as an exception", "UIManager.Raise", new object?[0], null, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Calls_by_name(string name, string target, object?[] args, object?[]? expected, bool throws)
    {
        _ = name;
        using var fx = new FrameworkFixture();
        var lua = fx.Start();
        lua.Lua!.DoString(Module);
        // "UIManager.Many" splits at the first dot into module and function. A target without a
        // dot is a module name alone and gets the function name "f".
        var dot = target.IndexOf('.');
        var module = dot < 0 ? target : target[..dot];
        var func = dot < 0 ? "f" : target[(dot + 1)..];

        if (throws)
        {
            var e = Assert.ThrowsAny<Exception>(() => Util.CallMethod(module, func, args));
            Assert.Contains("page exploded", e.Message);
            // The error has to show up in the engine log as well as in the exception.
            Assert.Contains(fx.Engine.Lines, l => l.Type == LogType.Error && l.Text.Contains("page exploded"));
            Assert.Equal(new object?[] { 0.0 }, Util.CallMethod("UIManager", "HideAllUI")); // the next call works
            return;
        }
        Assert.Equal(expected, Util.CallMethod(module, func, args));
    }

    [Fact]
    public void Before_the_script_manager_exists_it_returns_null_without_logging()
    {
        // The fixture is made but Start is not called, so the entry component has not been added
        // yet.
        using var fx = new FrameworkFixture();
        Assert.Null(Util.CallMethod("UIManager", "HideAllUI"));
        Assert.Empty(fx.Engine.Lines);
    }

    [Fact]
    public void Scripts_see_the_core_bindings()
    {
        using var fx = new FrameworkFixture();
        var lua = fx.Start();
        var r = lua.Lua!.DoString("VGLog.Log('from script {0}', 7); return Stavix.AppConst.AppName, Stavix.Util.DataPath");
        Assert.Equal(new object?[] { "Stavix", Util.DataPath }, r);
        Assert.Contains(fx.Engine.Lines, l => l.Text == "<color=green>[LOG]</color>from script 7");
    }
}
