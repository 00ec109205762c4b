using Stavix;
using Vorn.Client.Tests.Core.Framework;
using Vorn.Engine;
using Vorn.Game.UI;
using Vorn.Lua;

namespace Vorn.Client.Tests.UI;

/// <summary>
/// The framework started with real Lua and its loose script sources (the data folder's, then the shipped content's),
/// the UI package "common" added, and the UI singletons fresh.
/// </summary>
public sealed class PageFixture : IDisposable
{
    private readonly FrameworkFixture _framework = new();

    public PageFixture(bool start = true)
    {
        UIMessageBox.ResetForTests();
        UIPopupMsg.ResetForTests();
        UILoadingPage.ResetForTests();
        Engine.Host.UI.Packages.AddPackage("UI/common");
        ShippedContent.CopyUIPackages();
        // Loose scripts, as a developer build reads them, so that a test's script wins over the shipped one.
        AppConst.LuaBundleMode = false;
        if (start)
        {
            Manager = _framework.Start();
            Manager.InitStart();
        }
    }

    public ClientTestEngine Engine => _framework.Engine;

    public LuaManager? Manager { get; }

    public LuaState Lua => Manager!.Lua!;

    /// <summary>Writes a script into the data folder's script folder, where it wins over a shipped one.</summary>
    public void WriteScript(string relative, string source) => _framework.WriteScript(relative, source);

    /// <summary>Runs script text; a script error fails the test.</summary>
    public object?[] Run(string code)
    {
        var results = Lua.DoString(code);
        Assert.True(results != null, Lua.LastError?.Message);
        return results!;
    }

    public IEnumerable<string> Errors => Engine.Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text);

    public void Dispose()
    {
        UIMessageBox.ResetForTests();
        UIPopupMsg.ResetForTests();
        UILoadingPage.ResetForTests();
        _framework.Dispose();
    }
}
