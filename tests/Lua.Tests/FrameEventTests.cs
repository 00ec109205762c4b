/*
 * Runs script hooks through the engine's frame loop with a hand-moved clock. Attached adds the
 * runtime's Step to the script phase, and Frame moves the time and then runs one frame. Within a
 * frame the fixed hooks come first, once for each fixed step earned, then the update hooks and
 * then the late ones. Hooks write to a global table or counter, which a later chunk reads.
 */
using Vorn.Engine;

namespace Vorn.Lua.Tests;

/// <summary>The scripts' update, late-update and fixed-update hooks run from the frame loop in that order.</summary>
public class FrameEventTests
{
    // The engine's frame loop runs the runtime's step in its script phase, as the client wires it.
    private static LuaFixture Attached()
    {
        var f = new LuaFixture();
        // Without this step a frame would pass without running the hooks.
        f.Engine.AddFrameStep(FramePhase.Script, f.Lua.Step);
        return f;
    }

    private static void Frame(LuaFixture f, double seconds)
    {
        // The clock moves first, so that the frame started next measures this time as its delta.
        f.Time.Advance(seconds);
        f.Engine.Frame();
    }

    [Fact]
    public void Hooks_run_each_frame_with_their_times()
    {
        using var f = Attached();
        // The object given after obj.Tick is passed to it as self, which is how the entry gets its
        // name "obj".
        f.Eval("""
            log = {}
            local obj = { name = "obj" }
            function obj:Tick(dt) log[#log + 1] = self.name .. string.format(":u%.2f", dt) end
            FrameEvents.AddUpdate(obj.Tick, obj)
            FrameEvents.AddLateUpdate(function() log[#log + 1] = "late" end)
            FrameEvents.AddFixedUpdate(function(dt) log[#log + 1] = string.format("f%.2f", dt) end)
            """);
        Assert.Equal((1, 1, 1), f.Lua.Loop.HookCounts);
        Frame(f, 0.05); // two fixed steps of 0.02 earned, 0.01 carried
        Frame(f, 0.01);
        // The second frame adds 0.01 to the 0.01 carried over, which earns one more fixed step
        // although the frame itself is shorter than a step.
        Assert.Equal("f0.02,f0.02,obj:u0.05,late,f0.02,obj:u0.01,late", f.Eval("return table.concat(log, ',')"));
    }

    [Fact]
    public void Failing_hook_is_logged_and_the_others_still_run()
    {
        using var f = Attached();
        f.Eval("""
            count = 0
            FrameEvents.AddUpdate(function() error("hook broke") end)
            FrameEvents.AddUpdate(function() count = count + 1 end)
            """);
        Frame(f, 0.02);
        Frame(f, 0.02);
        Assert.Equal(2.0, f.Eval("return count"));
        // One error for each of the two frames: a hook that fails stays registered and runs again
        // in the next frame.
        Assert.Equal(2, f.Errors.Count());
        Assert.Contains("test:2: hook broke", f.Errors.First());
        Assert.Contains("stack traceback:", f.Errors.First());
    }

    [Fact]
    public void Hook_removed_while_hooks_run_stops_at_once_and_one_added_starts_next_frame()
    {
        using var f = Attached();
        f.Eval("""
            log = {}
            local function b() log[#log + 1] = "b" end
            local function c() log[#log + 1] = "c" end
            local function a()
              log[#log + 1] = "a"
              FrameEvents.RemoveUpdate(b)
              FrameEvents.AddUpdate(c)
              FrameEvents.RemoveUpdate(a)
            end
            FrameEvents.AddUpdate(a)
            FrameEvents.AddUpdate(b)
            """);
        // The first frame logs only "a": b is removed before its turn, and c has to wait. In the
        // second frame a is gone as well, so c runs alone and is the one hook left in the count.
        Frame(f, 0.02);
        Frame(f, 0.02);
        Assert.Equal("a,c", f.Eval("return table.concat(log, ',')"));
        Assert.Equal((1, 0, 0), f.Lua.Loop.HookCounts);
    }
}
