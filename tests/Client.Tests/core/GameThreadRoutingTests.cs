/*
 * Checks which handler ends up with a received message and what the others see of it.
 * GameThread.Route offers a message to the scripts first, then to the current scene logic, then to
 * the core handler, and returns a MessageRoute naming the taker. Most tests call Route directly
 * with a built message; one pushes messages from the peer to cover the path from the socket. Lua
 * globals such as Taken, ReadFirstInt and FailHandling steer the script side, and a RecordingLogic
 * notes the first integer of what reaches it.
 */
using Vorn.Engine;
using Vorn.Game;
using Vorn.Lua;
using Vorn.Net;

namespace Vorn.Client.Tests.Core;

/// <summary>The road of a received message in game: the scripts' HandleMessage, the current logic, the core handler.</summary>
public sealed class GameThreadRoutingTests : IDisposable
{
    private readonly GameRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each row holds a label, the message id, whether the scripts claim it, the expected
    /// MessageRoute by name, and a script call that must also occur. In the random move row the
    /// city acts on the message yet does not claim it, so the route is None although a script was
    /// called.
    /// </summary>
    public static TheoryData<string, int, bool, string, string?> Roads => new()
    {
        { "the scripts take it", 7001, true, nameof(MessageRoute.Scripts), null },
        { "the city takes the building reply", (int)E_MESSAGE.BUILDING_INFO, false, nameof(MessageRoute.Logic), null },
        { "the city tells the scripts of a random move and passes it on", (int)E_MESSAGE.MOVECITY_RANDOM, false, nameof(MessageRoute.None), "RandomMoveCitySucceed" },
        { "the core handler takes the heartbeat", (int)E_MESSAGE.HEARTBEAT, false, nameof(MessageRoute.Core), null },
        { "nobody takes an unknown id", 7777, false, nameof(MessageRoute.None), null },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void A_message_goes_to_the_first_handler_that_takes_it(string name, int id, bool scriptsTake, string taker, string? scriptCall)
    {
        _ = name;
        var thread = _rig.EnterGame();
        if (scriptsTake)
        {
            _rig.Lua!.Lua!.DoString($"Taken[{id}] = true");
        }
        _rig.ClearEvents();

        var route = thread.Route(GameRig.Received(id, 0, f => f.Int(0)));

        Assert.Equal(taker, route.ToString());
        // The scripts are asked first whoever takes the message in the end, so their call heads
        // the list in every row.
        Assert.Equal("HandleMessage " + id, _rig.Events[0]);
        if (scriptCall != null)
        {
            Assert.Contains(scriptCall, _rig.Events);
        }
    }

    [Fact]
    public void A_missing_message_is_logged_and_offered_to_nobody()
    {
        var thread = _rig.EnterGame();
        _rig.ClearEvents();

        Assert.Equal(MessageRoute.Undecoded, thread.Route(null));

        Assert.Empty(_rig.Events);
        Assert.Contains(_rig.Engine.Lines, l => l.Type == LogType.Error && l.Text == "协议解码失败");
    }

    [Fact]
    public void A_message_that_arrives_from_the_peer_takes_the_same_road()
    {
        var thread = _rig.EnterGame();
        _rig.Lua!.Lua!.DoString("Taken[7003] = true");
        var logic = new RecordingLogic();
        thread.SetCurrentLogic(logic);

        // Only 7003 is claimed by the scripts. Messages keep their order, so when the 6 of 7004
        // arrives at the logic, a leaked 5 would already be there.
        _rig.Push(7003, 0, f => f.Int(5));
        _rig.Push(7004, 0, f => f.Int(6));
        _rig.Pump(() => logic.FirstInts.Count == 1, "the second message at the logic");

        Assert.Equal([6], logic.FirstInts);
        Assert.Contains("HandleMessage 7003", _rig.Events);
        Assert.Contains("HandleMessage 7004", _rig.Events);
    }

    [Fact]
    public void Each_handler_reads_from_the_first_field_whatever_the_one_before_it_read()
    {
        var thread = _rig.EnterGame();
        // Makes the scripts consume the first field. The logic must still get 42; if the read
        // position carried over from the scripts, it would get 43.
        _rig.Lua!.Lua!.DoString("ReadFirstInt = true");
        var logic = new RecordingLogic();
        thread.SetCurrentLogic(logic);

        var msg = GameRig.Received(7002, 0, f => f.Int(42).Int(43));
        Assert.Equal(MessageRoute.None, thread.Route(msg));

        Assert.Equal(42.0, _rig.Lua.Lua!.DoString("return FirstInts[1]")![0]);
        Assert.Equal([42], logic.FirstInts);
    }

    [Fact]
    public void A_message_the_scripts_fail_on_reaches_neither_the_logic_nor_the_core_handler()
    {
        var thread = _rig.EnterGame();
        _rig.Lua!.Lua!.DoString("FailHandling = true");
        var logic = new RecordingLogic();
        thread.SetCurrentLogic(logic);

        // The script error leaves Route as an exception instead of counting as "not taken", so the
        // message is not offered further.
        var e = Assert.Throws<LuaScriptException>(() => thread.Route(GameRig.Received(7005, 0, f => f.Int(1))));

        Assert.Contains("page exploded", e.Message);
        Assert.Empty(logic.FirstInts);
    }
}
