/*
 * Queues two socket events on a worker thread and checks what a Lua handler has recorded before
 * and after one engine frame.
 */
using Stavix;

namespace Vorn.Client.Tests.Core.Framework;

/// <summary>Socket events queued for the scripts reach Network.OnSocket on the main thread, in order, a frame later.</summary>
public sealed class SocketCommandTests : IDisposable
{
    private readonly FrameworkFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Events_queued_on_a_worker_reach_the_script_with_their_code_and_buffer()
    {
        var lua = _fx.Start();
        Assert.NotNull(lua.Lua!.DoString("""
            got = {}
            Network = { OnSocket = function(code, buffer) got[#got + 1] = code .. ':' .. buffer:ReadInt() end }
            """));
        var data = new ByteBuffer();
        data.WriteInt(42);

        var worker = new Thread(() =>
        {
            // Each event gets a buffer of its own, so both handler calls can read the 42 from its
            // start.
            NetworkManager.AddEvent(Protocal.Connect, new ByteBuffer(data.ToBytes()));
            NetworkManager.AddEvent(Protocal.Disconnect, new ByteBuffer(data.ToBytes()));
        });
        worker.Start();
        worker.Join();
        // The worker has been joined, so both events are queued by now; zero entries show that the
        // handler did not run on that thread.
        Assert.Equal(0.0, lua.Lua.DoString("return #got")![0]);
        _fx.Engine.Frames(1);

        Assert.Equal("101:42 103:42", lua.Lua.DoString("return table.concat(got, ' ')")![0]);
    }
}
