/*
 * Brings up the framework on a test engine and checks the result from outside: which components
 * end up on the manager object, what a repeated manager name gives back, and when Lua scripts load
 * and tick. The tests work through the shared AppFacade.Instance, so each one builds its own
 * FrameworkFixture and disposes it at the end. Time moves by calls to Frames, which lets a test
 * say exactly in which frame something happens.
 */
using Stavix;

namespace Vorn.Client.Tests.Core.Framework;

public class StartUpTests
{
    [Fact]
    public void The_managers_are_added_once_in_their_fixed_order()
    {
        using var fx = new FrameworkFixture();
        fx.Start();
        AppFacade.Instance.StartUp();
        fx.Engine.Frames(1);

        var order = fx.GameManagerObject.Components.Select(c => c.GetType().Name).ToArray();
        // Comparing whole arrays checks order and count together, so a manager added twice or out
        // of turn fails here.
        Assert.Equal(new[]
        {
            "Main", "LuaManager", "PanelManager", "SoundManager", "TimerManager", "NetworkManager",
            "ResourceManager", "ThreadManager", "ObjectPoolManager", "GameManager",
            // added by the start-up manager as it wakes; the sound-effect player adds its three sources
            "CoroutineManager", "SoundUtil", "AudioSource", "AudioSource", "AudioSource",
        }, order);
        Assert.False(AppFacade.Instance.HasCommand(NotiConst.START_UP));
        Assert.True(AppFacade.Instance.HasCommand(NotiConst.DISPATCH_MESSAGE));
    }

    [Fact]
    public void AddManager_with_a_recorded_name_returns_the_recorded_manager()
    {
        using var fx = new FrameworkFixture();
        var first = AppFacade.Instance.AddManager<TimerManager>(ManagerName.Timer);
        var second = AppFacade.Instance.AddManager<TimerManager>(ManagerName.Timer);
        Assert.Same(first, second);
        // Returning the first manager while still adding a second component would pass the check
        // above, so the object's components are counted too.
        Assert.Single(fx.GameManagerObject.Components);
    }

    [Fact]
    public void A_missing_script_package_is_skipped_and_loose_scripts_still_load()
    {
        using var fx = new FrameworkFixture();
        AppConst.LuaBundleMode = true;
        // The script counts its own runs: the global is 1 after one load and would be 2 if the
        // file ran twice.
        fx.WriteScript("Common/define.lua", "DefineRan = (DefineRan or 0) + 1");
        var lua = fx.Start();

        lua.InitStart();
        lua.DoFile("Common/define");

        // None of the sixteen packages is in the data folder: each is passed over without a word.
        Assert.Equal(1.0, lua.Lua!.GetGlobal("DefineRan"));
        Assert.DoesNotContain(fx.Engine.Lines, l => l.Text.Contains(".assetpak"));
        Assert.DoesNotContain(fx.Engine.Lines, l => l.Type is Vorn.Engine.LogType.Error or Vorn.Engine.LogType.Exception && l.Text.Contains("lua"));
    }

    [Fact]
    public void The_script_loop_runs_in_the_frame_after_InitStart()
    {
        using var fx = new FrameworkFixture();
        var lua = fx.Start();
        lua.Lua!.DoString("ticks = 0; FrameEvents.AddUpdate(function() ticks = ticks + 1 end)");
        fx.Engine.Frames(2);
        // The function is already registered, yet two frames leave the count at 0. After InitStart
        // three frames give exactly 3, so no tick happens inside InitStart itself and none is
        // lost.
        Assert.Equal(0.0, lua.Lua.GetGlobal("ticks"));
        lua.InitStart();
        fx.Engine.Frames(3);
        Assert.Equal(3.0, lua.Lua.GetGlobal("ticks"));
    }
}
