/*
 * Checks that neither side keeps the other's objects alive longer than needed. Host objects must
 * leave the runtime's live count once Lua has collected their userdata. Lua values held from C#
 * are freed either at once by Dispose or, when simply dropped, through ReleaseQueue, which the
 * next Step empties. The tests force both collectors to run so that the outcome does not depend on
 * chance.
 */
using System.Runtime.CompilerServices;
using Vorn.Lua.Tests.Samples;

namespace Vorn.Lua.Tests;

/// <summary>Objects given to Lua are let go when Lua collects them; Lua values held by C# when C# drops them.</summary>
public class LifetimeTests
{
    [Fact]
    public void Hundred_thousand_temporary_userdata_are_collected_as_they_go()
    {
        using var f = new LuaFixture();
        f.Lua.Register(SampleBindings.List);
        var before = f.Lua.LiveObjectCount;
        var kilobytesBefore = f.Lua.MemoryKilobytes;
        // Lets the script read the live count while its loop is running, which C# could not do
        // from outside the call.
        f.Lua.SetGlobal("probe", new Func<int>(() => f.Lua.LiveObjectCount));
        var peak = (double)f.Eval("""
            local peak = 0
            for i = 1, 100000 do
              local u = Sample.Unit.New("temp", i)
              local p = Sample.Point.New(i, i)
              if i % 5000 == 0 then
                local live = probe()
                if live > peak then peak = live end
              end
            end
            return peak
            """)!;
        // Collected while the loop ran, not only at its end.
        Assert.InRange(peak, 0, 20000);
        // Lua frees userdata with a finaliser in two rounds: one cycle runs the finaliser and a
        // later one frees the memory.
        f.Lua.CollectGarbage();
        f.Lua.CollectGarbage();
        Assert.InRange(f.Lua.LiveObjectCount, 0, before + 2);
        Assert.InRange(f.Lua.MemoryKilobytes, 0, kilobytesBefore + 512);
    }

    [Fact]
    public void Dropped_references_are_released_on_the_main_thread_at_the_next_step()
    {
        using var f = new LuaFixture();
        // The table made holds its values weakly, so it can show whether t still exists without
        // keeping it alive. Only the C# reference does that.
        f.Eval("made = setmetatable({}, { __mode = 'v' }) function make() local t = {} made[1] = t return t end");
        HoldAndDrop(f.Lua);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The .NET finaliser runs on its own thread, where the Lua state must not be touched, so
        // it only queues the reference.
        Assert.False(f.Lua.ReleaseQueue.IsEmpty);
        f.Time.Advance(0.02);
        f.Engine.Clock.BeginFrame();
        // No frame step is attached in this test, so the clock and Step are driven by hand.
        f.Lua.Step();
        Assert.True(f.Lua.ReleaseQueue.IsEmpty);
        f.Lua.CollectGarbage();
        Assert.Equal(true, f.Eval("return made[1] == nil"));
    }

    [Fact]
    public void Disposed_reference_lets_lua_collect_the_value_at_once()
    {
        using var f = new LuaFixture();
        f.Eval("made = setmetatable({}, { __mode = 'v' }) function make() local t = {} made[1] = t return t end");
        var table = Assert.IsType<LuaTable>(f.Lua.CallFunction("make")![0]);
        table["x"] = 5.0;
        Assert.Equal(5.0, f.Eval("return made[1].x"));
        // Disposed on the calling thread, the reference is let go directly; no Step is needed
        // before the collection.
        table.Dispose();
        f.Lua.CollectGarbage();
        Assert.Equal(true, f.Eval("return made[1] == nil"));
    }

    /// <summary>
    /// Must stay a separate call: inlined, the reference could live on in the test method's own
    /// frame, and GC.Collect would not find it dead.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void HoldAndDrop(LuaState lua)
    {
        _ = lua.CallFunction("make")![0];
    }
}
