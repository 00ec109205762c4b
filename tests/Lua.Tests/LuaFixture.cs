using Vorn.Engine;

namespace Vorn.Lua.Tests;

/// <summary>A real Lua runtime on a fresh engine with a stepped clock, and the log lines it wrote.</summary>
public sealed class LuaFixture : IDisposable
{
    public LuaFixture(LuaStateOptions? options = null)
    {
        Time = new ManualTimeSource();
        Engine = new EngineHost(new EngineOptions { TimeSource = Time, TickCountAtStart = 0 });
        EngineHost.Current = Engine;
        Engine.Log.MessageReceived += (text, _, type) => Lines.Add((type, text));
        Lua = new LuaState(options);
    }

    public ManualTimeSource Time { get; }
    public EngineHost Engine { get; }
    public LuaState Lua { get; }
    public List<(LogType Type, string Text)> Lines { get; } = [];

    public IEnumerable<string> Errors => Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text);

    /// <summary>Runs a chunk and returns its first result; fails the test on a script error.</summary>
    public object? Eval(string code)
    {
        var results = Lua.DoString(code, "=test");
        Assert.True(results != null, "script failed: " + Lua.LastError?.Message);
        return results.Length > 0 ? results[0] : null;
    }

    public void Dispose()
    {
        Lua.Dispose();
        EngineHost.Reset();
    }
}
