/*
 * Times Lua-to-Lua calls, Lua calls and reads on a C# type, and C#-to-Lua calls by name, and
 * prints each as a multiple of the first. The type and the global object are registered before the
 * first Run, because the Lua functions look them up when called. Each Lua loop clocks itself and
 * returns seconds; the best empty loop is subtracted from the best of the others, and the rest is
 * divided by the iteration count.
 */
using System.Diagnostics;
using System.Globalization;
using Vorn.Engine;
using Vorn.Lua;
using Vorn.Lua.Binding;
using Vorn.LuaBench;

// Measures calls across the binding against a plain Lua-to-Lua call in the same run.
const int LuaLoops = 5_000_000;
const int HostCalls = 1_000_000;

var engine = new EngineHost();
EngineHost.Current = engine;
using var lua = new LuaState();
lua.Register(new LuaBindingList("bench").Add<BenchTarget>("Bench.Target"));
lua.SetGlobal("target", new BenchTarget());
lua.DoString("""
    M = {}
    function M.add1(a) return a + 1 end
    local clock = os.clock
    function lua_to_lua(n)
      local f, x = M, 0
      local t0 = clock()
      for i = 1, n do x = f.add1(i) end
      return clock() - t0
    end
    function lua_to_static(n)
      local T, x = Bench.Target, 0
      local t0 = clock()
      for i = 1, n do x = T.Add1(i) end
      return clock() - t0
    end
    function lua_to_property(n)
      local o, x = target, 0
      local t0 = clock()
      for i = 1, n do x = o.Value end
      return clock() - t0
    end
    function empty_loop(n)
      local x = 0
      local t0 = clock()
      for i = 1, n do x = i end
      return clock() - t0
    end
    """, "=bench");

// Takes the smallest of five rounds, since interference only lengthens a round. The named Lua
// function must return a number first, or the cast throws.
double Run(string function, int n)
{
    var best = double.MaxValue;
    for (var round = 0; round < 5; round++)
    {
        var seconds = (double)lua.CallFunction(function, (double)n)![0]!;
        best = Math.Min(best, seconds);
    }
    return best;
}

// Warm up: compiles the member invokers and lets the JIT settle.
Run("lua_to_lua", 200_000);
Run("lua_to_static", 200_000);
Run("lua_to_property", 200_000);
for (var i = 0; i < 100_000; i++)
{
    lua.CallFunction("M.add1", 1.0);
}

var loop = Run("empty_loop", LuaLoops);
// Keeps the difference above zero when the empty loop times no faster than the call loop; luaCall
// is the divisor of the ratios below.
var luaCall = Math.Max(1e-9, Run("lua_to_lua", LuaLoops) - loop) / LuaLoops;
var staticCall = Math.Max(1e-9, Run("lua_to_static", LuaLoops) - loop) / LuaLoops;
var propertyRead = Math.Max(1e-9, Run("lua_to_property", LuaLoops) - loop) / LuaLoops;

var byName = double.MaxValue;
// One array serves all the calls, so neither it nor the boxed 1.0 is allocated inside the timed
// loop.
var callArgs = new object?[] { 1.0 };
for (var round = 0; round < 5; round++)
{
    var watch = Stopwatch.StartNew();
    for (var i = 0; i < HostCalls; i++)
    {
        lua.CallFunction("M.add1", callArgs);
    }
    byName = Math.Min(byName, watch.Elapsed.TotalSeconds / HostCalls);
}

// perCall is in seconds: 5e-8 prints as 20,000,000 /s and 50.0 ns, and as 2.00x if luaCall is
// 2.5e-8.
string Line(string what, double perCall) => string.Format(CultureInfo.InvariantCulture,
    "{0,-38} {1,14:N0} /s  {2,8:F1} ns  {3,6:F2}x Lua->Lua", what, 1 / perCall, perCall * 1e9, perCall / luaCall);

Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
    "Lua loops: {0:N0} iterations, {1:F1} ns of loop overhead subtracted per iteration; best of 5 rounds", LuaLoops, loop / LuaLoops * 1e9));
Console.WriteLine(Line("Lua -> Lua function call", luaCall));
Console.WriteLine(Line("Lua -> C# static method call", staticCall));
Console.WriteLine(Line("Lua -> C# instance property read", propertyRead));
Console.WriteLine(Line("C# -> Lua call by name", byName));
Console.WriteLine(staticCall / luaCall <= 5 && propertyRead / luaCall <= 5
    ? "goal met: a Lua -> C# call costs at most 5x a Lua -> Lua call"
    : "goal missed: a Lua -> C# call costs more than 5x a Lua -> Lua call");
