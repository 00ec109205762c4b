using Vorn.Client.Tests.Core.Framework;
using Vorn.Game.UI;

namespace Vorn.Client.Tests.UI;

/// <summary>The HUD handle against real Lua: each operation's script function, with each argument's type and value.</summary>
public sealed class MainUITests : IDisposable
{
    /// <summary>
    /// Modules spells this prefix out again in its Lua text, so the two must change together.
    /// </summary>
    private const string Mark = "[hud] ";

    private const string Modules = """
        local function note(name, ...)
          local parts = { name }
          for i = 1, select('#', ...) do
            local v = select(i, ...)
            parts[#parts + 1] = type(v) .. ':' .. tostring(v)
          end
          VGLog.Log('[hud] ' .. table.concat(parts, ' '))
        end
        UIMainFun = setmetatable({}, { __index = function(t, k) return function(...) note(k, ...) return Answer end end })
        NpcTalkMgr = { SetNoiseStateBySize = function(...) note('SetNoiseStateBySize', ...) end }
        UIManager = { IsShowUI = function(...) note('IsShowUI', ...) return Answer end }
        """;

    private readonly FrameworkFixture _framework = new();
    private readonly Stavix.LuaManager _lua;
    private readonly List<string> _calls = new();
    private readonly MainUI _hud = new(null);

    public MainUITests()
    {
        _lua = _framework.Start();
        _lua.Lua!.DoString(Modules);
        _framework.Engine.Host.Log.MessageReceived += (text, _, _) =>
        {
            // The mark may stand anywhere in the text; what follows it is kept, and log lines
            // without it are ignored.
            var at = text.IndexOf(Mark, StringComparison.Ordinal);
            if (at >= 0)
            {
                _calls.Add(text[(at + Mark.Length)..]);
            }
        };
    }

    public void Dispose() => _framework.Dispose();

    /// <summary>
    /// The expected text is the function's name, then type:value for each argument. Some calls
    /// change on the way: ChangeController and SetFindComXY send their number as a string, the
    /// popup type arrives as number 1, and SetNoiseState goes to SetNoiseStateBySize.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { "isShowing", "IsShowUI string:UIMain" },
        { "VisibleUI", "VisibleUI boolean:true" },
        { "ChangeController", "ChangeController string:1" },
        { "SetCutUICon", "SetCutUICon number:1 string:lost" },
        { "SetFindComXY", "SetFindComXY string:1998" },
        { "SetCompassRotation", "SetCompassRotation number:45.5 number:1234 number:12" },
        { "SetNoiseState", "SetNoiseStateBySize number:2.5" },
        { "HideFindeCom", "HideFindeCom" },
        { "Hide", "Hide" },
        { "ShowPointsBar", "ShowPointsBar boolean:false" },
        { "SetPointsBarInfo", "SetPointsBarInfo number:3 number:40 number:100" },
        { "SetPointsBarAdd", "SetPointsBarAdd number:5 number:-7 number:0.5 number:9" },
        { "VisibleLoadingCom", "VisibleLoadingCom boolean:true" },
        { "GetLoadingComVisible", "GetLoadingComVisible" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_calls_its_script_function_with_typed_arguments(string operation, string expected)
    {
        // Each arm must yield a bool, so Do wraps the operations that return nothing. The last arm
        // takes GetLoadingComVisible, and would take a misspelt name too, which then fails on the
        // expected text.
        _ = operation switch
        {
            "isShowing" => _hud.isShowing,
            "VisibleUI" => Do(() => _hud.VisibleUI(true)),
            "ChangeController" => Do(() => _hud.ChangeController(1)),
            "SetCutUICon" => Do(() => _hud.SetCutUICon(POPUP_UI_TYPE.ErrorMessage, "lost")),
            "SetFindComXY" => Do(() => _hud.SetFindComXY(1998)),
            "SetCompassRotation" => Do(() => _hud.SetCompassRotation(45.5f, 1234, 12.0f)),
            "SetNoiseState" => Do(() => _hud.SetNoiseState(2.5f)),
            "HideFindeCom" => Do(_hud.HideFindeCom),
            "Hide" => Do(_hud.Hide),
            "ShowPointsBar" => Do(() => _hud.ShowPointsBar(false)),
            "SetPointsBarInfo" => Do(() => _hud.SetPointsBarInfo(3, 40, 100)),
            "SetPointsBarAdd" => Do(() => _hud.SetPointsBarAdd(5, -7, 0.5f, 9)),
            "VisibleLoadingCom" => Do(() => _hud.VisibleLoadingCom(true)),
            _ => _hud.GetLoadingComVisible(),
        };
        // Comparing the whole list also rules out a second call.
        Assert.Equal([expected], _calls);

        static bool Do(Action a)
        {
            a();
            return false;
        }
    }

    /// <summary>
    /// A nil result and no result at all are separate cases in Lua. In the fourth row the assigned
    /// function becomes a real field of UIMainFun, so the recording __index is no longer asked for
    /// it.
    /// </summary>
    [Theory]
    [InlineData("Answer = true", true)]
    [InlineData("Answer = false", false)]
    [InlineData("Answer = nil", false)] // a result that is nil
    [InlineData("UIMainFun.GetLoadingComVisible = function() end UIManager.IsShowUI = function() end", false)] // no result
    [InlineData("UIMainFun = nil UIManager = nil", false)] // the module missing
    public void The_two_queries_answer_false_without_a_true_result(string setup, bool expected)
    {
        _lua.Lua!.DoString(setup);
        Assert.Equal(expected, _hud.isShowing);
        Assert.Equal(expected, _hud.GetLoadingComVisible());
    }
}
