/*
 * Checks how failures in scripts and in host methods reach the caller: a null result, an error
 * line in the log and LastError, with the runtime still usable afterwards. The tests provoke the
 * failure through CallFunction, DoString or DoFile, read the lines the fixture gathered, and in
 * several cases make a good call at the end. Print output and the passing of nil arguments are
 * covered here too.
 */
using Vorn.Lua.Tests.Samples;

namespace Vorn.Lua.Tests;

/// <summary>Script errors and host exceptions end as a log line with a traceback; the process and the runtime go on.</summary>
public class ErrorHandlingTests
{
    private const string Module = """
        Battle = {}
        function Battle.Run(unit)
          return unit:Repeat(function(v)
            if v > 1 then unit:Fail() end
            return v + 1
          end, 5)
        end
        function Battle.Direct(unit)
          unit:Fail()
        end
        function Battle.Ok(a, b) return a + b end
        """;

    [Fact]
    public void Exception_in_a_callback_inside_lua_inside_a_host_call_is_logged_and_the_next_call_works()
    {
        using var f = new LuaFixture();
        f.Lua.Register(SampleBindings.List);
        // The loader answers for one name and gives null for others. The leading @ marks the chunk
        // name as a file name, so messages say logic/battle.lua.
        f.Lua.Loader.AddLoader(name => name == "battle" ? new LuaChunk(System.Text.Encoding.UTF8.GetBytes(Module), "@logic/battle.lua") : null);
        f.Eval("require 'battle'");
        var unit = new SampleUnit("Ann");

        // host -> Lua -> host (Repeat) -> Lua delegate -> host (Fail) throws: the delegate's call fails and
        // gives its default, Repeat goes on; nothing unwinds across managed frames.
        // Steps: 0 -> 1 -> 2, the third fails and gives 0, then 0 -> 1 -> 2.
        Assert.Equal(new object[] { 2.0 }, f.Lua.CallFunction("Battle.Run", unit));
        // Exactly one line: the failed third step is logged once, and the four steps that succeed
        // add nothing.
        var error = Assert.Single(f.Errors);
        Assert.Contains("logic/battle.lua:4:", error);
        Assert.Contains("Sample.Unit.Fail: InvalidOperationException: unit failed", error);
        Assert.Contains("stack traceback:", error);

        // host -> Lua -> host throws: the whole call fails, the caller gets null and the error.
        f.Lines.Clear();
        Assert.Null(f.Lua.CallFunction("Battle.Direct", unit));
        Assert.Contains("logic/battle.lua:9:", Assert.Single(f.Errors));
        // The host's own exception stays reachable as the inner one, so C# callers can tell its
        // type.
        Assert.IsType<InvalidOperationException>(f.Lua.LastError?.InnerException);

        Assert.Equal(new object[] { 5.0 }, f.Lua.CallFunction("Battle.Ok", 2, 3));
        // A successful call clears the error left by the one before, so LastError speaks of the
        // latest call only.
        Assert.Null(f.Lua.LastError);
    }

    /// <summary>
    /// When the table itself is missing, the message names it too. Battle.Count exists but holds
    /// the number 3, and a value that is not a function counts as not found.
    /// </summary>
    [Theory]
    [InlineData("Nobody.Run", "Lua function 'Nobody.Run' not found: 'Nobody' is missing")]
    [InlineData("Battle.Nothing", "Lua function 'Battle.Nothing' not found")]
    [InlineData("Battle.Count", "Lua function 'Battle.Count' not found")]
    [InlineData("nothing", "Lua function 'nothing' not found")]
    public void Missing_function_gives_nothing_and_a_log_line(string name, string logged)
    {
        using var f = new LuaFixture();
        f.Eval("Battle = { Count = 3 }");
        Assert.Null(f.Lua.CallFunction(name));
        Assert.Equal(logged, Assert.Single(f.Lines).Text);
        // With logMiss off, the same miss gives null silently, so the single line from the call
        // above is still the only one.
        Assert.Null(f.Lua.GetFunction(name, logMiss: false));
        Assert.Single(f.Lines);
    }

    [Fact]
    public void Script_errors_are_caught_where_they_happen_and_say_where()
    {
        using var f = new LuaFixture();
        f.Lua.Register(SampleBindings.List);
        f.Lua.SetGlobal("unit", new SampleUnit("Ann"));
        // The leading = makes Lua use the rest of the chunk name as it stands, giving "boom:1:".
        Assert.Null(f.Lua.DoString("local x = nil; return x.y", "=boom"));
        Assert.Contains("boom:1: attempt to index local 'x' (a nil value)", Assert.Single(f.Errors));
        // A chunk that does not even compile takes the same way out as one that fails while
        // running: null and an error line.
        Assert.Null(f.Lua.DoString("return (", "=syntax"));
        Assert.Contains("syntax:1:", f.Errors.Last());
        // An error raised through a wrapper of several results still points at the script line.
        Assert.Equal("test:1: bad argument #1 to 'Sample.Unit.TryFind' (string expected, got table)",
            f.Eval("local ok, e = pcall(function() local a, b = unit:TryFind({}) return a end) return e"));
        Assert.Equal(3.0, f.Eval("return 1 + 2"));
    }

    [Fact]
    public void Trailing_nils_reach_the_script_when_the_caller_gives_the_count()
    {
        using var f = new LuaFixture();
        // Returns how many arguments arrived and the first of them. The parentheses cut the list
        // to one value, nil when there is none.
        f.Eval("function count(...) return select('#', ...), (...) end");
        // One value with a count of 3 arrives as 1, nil, nil. Without a count, the number of C#
        // arguments decides, so two nulls arrive as two nils.
        Assert.Equal(new object?[] { 3.0, 1.0 }, f.Lua.CallFunction("count", [1.0], 3));
        Assert.Equal(new object?[] { 2.0, null }, f.Lua.CallFunction("count", null, null));
        Assert.Equal(new object?[] { 0.0, null }, f.Lua.CallFunction("count"));
    }

    [Fact]
    public void Print_writes_to_the_engine_log()
    {
        using var f = new LuaFixture();
        f.Eval("print('a', 1, nil, true)");
        // Arguments are joined by tabs into one line of the ordinary log type, and a nil in the
        // middle keeps its place.
        Assert.Equal((Vorn.Engine.LogType.Log, "a\t1\tnil\ttrue"), Assert.Single(f.Lines));
    }

    [Fact]
    public void Precompiled_chunks_are_refused()
    {
        using var f = new LuaFixture();
        // string.dump gives the compiled form of a function as a string. Latin1 turns each
        // character up to 255 into the byte of the same value, which keeps the marker at the start
        // of the chunk.
        var bytecode = (string)f.Eval("return string.dump(function() return 1 end)")!;
        f.Lua.Loader.AddLoader(name => name == "compiled" ? new LuaChunk(System.Text.Encoding.Latin1.GetBytes(bytecode), "compiled.lua") : null);
        Assert.Null(f.Lua.DoFile("compiled"));
        Assert.Contains("precompiled chunks are not accepted", Assert.Single(f.Errors));
    }
}
