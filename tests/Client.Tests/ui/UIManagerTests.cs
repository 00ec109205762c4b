/*
 * Checks the C# handle that forwards page calls to the Lua module "UIManager". One test swaps in a
 * recorder that writes each call down as text, with its argument count, and compares that text;
 * the others use the shipped module, no module at all, or a runtime that has not started. The
 * calls give nothing back, so results are read from Lua or from the log.
 */
namespace Vorn.Client.Tests.UI;

/// <summary>The native handle on the script module "UIManager": names and argument counts as the script sees them.</summary>
public class UIManagerTests
{
    // Stands in for the shipped module from the data folder, which is searched first.
    internal const string Recorder = """
        UIManager = {}
        calls = {}
        last = nil
        local function record(name)
          return function(...)
            local n = select("#", ...)
            local parts = { name, n }
            for i = 1, n do
              local v = select(i, ...)
              parts[#parts + 1] = type(v) == "userdata" and "callback" or tostring(v)
            end
            calls[#calls + 1] = table.concat(parts, " ")
            last = { ... }
          end
        end
        UIManager.NewCreateUI = record("NewCreateUI")
        UIManager.NewOpenUI = record("NewOpenUI")
        UIManager.NewHideUI = record("NewHideUI")
        UIManager.RefreshUI = record("RefreshUI")
        """;

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a key and finds the call to make
    /// here.
    /// </summary>
    private static readonly Dictionary<string, Action> Calls = new()
    {
        ["OpenUI(UIMain)"] = () => UIManager.Inst.OpenUI(UINewNames.UIMain),
        ["OpenUI(UINPCMonster, id, map)"] = () => UIManager.Inst.OpenUI(UINewNames.UINPCMonster, 123456789012L, 7),
        ["CreateUI(UIJunkSelect)"] = () => UIManager.Inst.CreateUI(UINewNames.UIJunkSelect),
        ["HideUI(UIMiniMap)"] = () => UIManager.Inst.HideUI(UINewNames.UIMiniMap),
        ["RefreshUI(UIAllianceUnits)"] = () => UIManager.Inst.RefreshUI(UINewNames.UIAllianceUnits),
        ["OpenUI(99)"] = () => UIManager.Inst.OpenUI((UINewNames)99),
    };

    /// <summary>
    /// The number after the function name is the argument count, nils included: the open call
    /// always sends the page name and eight slots, the create call the name and six. An undefined
    /// enum value such as 99 arrives as its digits.
    /// </summary>
    [Theory]
    [InlineData("OpenUI(UIMain)", "NewOpenUI 9 UIMain nil nil nil nil nil nil nil nil")]
    [InlineData("OpenUI(UINPCMonster, id, map)", "NewOpenUI 9 UINPCMonster 123456789012 7 nil nil nil nil nil nil")]
    [InlineData("CreateUI(UIJunkSelect)", "NewCreateUI 7 UIJunkSelect nil nil nil nil nil nil")]
    [InlineData("HideUI(UIMiniMap)", "NewHideUI 1 UIMiniMap")]
    [InlineData("RefreshUI(UIAllianceUnits)", "RefreshUI 1 UIAllianceUnits")]
    [InlineData("OpenUI(99)", "NewOpenUI 9 99 nil nil nil nil nil nil nil nil")]
    public void The_script_receives_the_page_name_then_every_slot(string call, string expected)
    {
        using var fx = new PageFixture();
        fx.WriteScript("UIManager.lua", Recorder);
        // The recorder has to be loaded before the call, because it creates the global table in
        // which the functions are looked up.
        fx.Manager!.DoFile("UIManager");
        Calls[call]();
        Assert.Equal(expected, fx.Run("return table.concat(calls, '|')")[0]);
    }

    [Fact]
    public void The_shipped_module_opens_known_pages_and_logs_unknown_ones()
    {
        using var fx = new PageFixture();
        fx.Run("require 'UIManager'");
        UIManager.Inst.OpenUI(UINewNames.UIMailList);
        // The failure to load a page is reported in the log and does not throw back to the C#
        // caller.
        Assert.Contains(fx.Errors, e => e.Contains("page UIMailList cannot be loaded"));
        Assert.Equal(false, fx.Run("return UIManager.IsShowUI('UIMessageBoxLua')")[0]);
        // The box opens through the same module, which gives IsShowUI a page that really loads,
        // seen before, during and after its showing.
        Vorn.Game.UI.UIMessageBox.ShowError("t", "x", false, null, null);
        Assert.Equal(true, fx.Run("return UIManager.IsShowUI('UIMessageBoxLua')")[0]);
        fx.Run("UIManager.HideAllUI()");
        Assert.Equal(false, fx.Run("return UIManager.IsShowUI('UIMessageBoxLua')")[0]);
    }

    [Fact]
    public void Before_the_runtime_starts_or_without_the_module_the_calls_do_nothing()
    {
        // This fixture is disposed before the next one is made, so the two cases do not share a
        // log.
        using (var before = new PageFixture(start: false))
        {
            UIManager.Inst.OpenUI(UINewNames.UIMain);
            UIManager.Inst.HideUI(UINewNames.UIMain);
            // Not even a warning is written before the start, unlike the case below where the
            // runtime is running.
            Assert.Empty(before.Engine.Lines);
        }
        using var fx = new PageFixture();
        UIManager.Inst.OpenUI(UINewNames.UIMain);
        // With the runtime up but no module loaded, the one call leaves exactly one line naming
        // the function and the missing table.
        var miss = Assert.Single(fx.Engine.Lines, l => l.Text.Contains("UIManager"));
        Assert.Equal((Vorn.Engine.LogType.Warning, "Lua function 'UIManager.NewOpenUI' not found: 'UIManager' is missing"), (miss.Type, miss.Text));
    }
}
