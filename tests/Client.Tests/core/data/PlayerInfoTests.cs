/*
 * Checks PlayerInfo's flag reader and its single shared instance as seen from C# and from Lua. The
 * instance is static, so the second test resets it before and after use.
 */
using Vorn.Game.Data;

namespace Vorn.Client.Tests.Core.Data;

public class PlayerInfoTests
{
    /// <summary>
    /// The bit number wraps at 64, as a C# shift of a long does: 64 reads bit 0 and -1 reads bit
    /// 63. Row 33 would fail with 32-bit arithmetic, and bit 63 must give 1, not the -1 of a bare
    /// signed shift.
    /// </summary>
    [Theory]
    [InlineData(0, 1L, 1)]
    [InlineData(0, unchecked((long)0x8000_0000_0000_0000UL), 0)]
    [InlineData(63, unchecked((long)0x8000_0000_0000_0000UL), 1)]
    [InlineData(63, 0x7FFF_FFFF_FFFF_FFFFL, 0)]
    [InlineData(64, 1L, 1)]
    [InlineData(-1, unchecked((long)0x8000_0000_0000_0000UL), 1)]
    [InlineData(-1, 1L, 0)]
    [InlineData(33, 0x2_0000_0000L, 1)]
    public void FlagToNum_reads_one_bit_of_the_64_bit_flags(int num, long flags, int expected)
    {
        var player = new PlayerInfo { PlayerFlag = flags };
        Assert.Equal(expected, player.FlagToNum(num));
    }

    [Fact]
    public void The_one_record_filled_by_the_role_reply_is_the_one_every_reader_and_the_scripts_get()
    {
        using var engine = new ClientTestEngine();
        PlayerInfo.ResetForTests();
        var record = PlayerInfo.Instance;
        Assert.True(PlayerInfo.Instance.ReadRoleInfo(ReplyFixture.Received(1005, ReplyFixture.RoleInAlliance), out _));

        using var lua = new Vorn.Lua.LuaState(new Vorn.Lua.LuaStateOptions { Log = engine.Host.Log });
        lua.Register(DataBindings.List());
        var seen = lua.DoString("local p = Vorn.Game.Data.PlayerInfo.Instance return p, Vorn.Game.Data.PlayerInfo.New()");

        // Identity, not equal content, is required: a copy handed to Lua would miss later changes
        // made in C#.
        Assert.Same(record, seen![0]);
        Assert.NotSame(record, seen[1]); // a script's own record is another, empty one
        Assert.Equal(0, ((PlayerInfo)seen[1]!).VIPLevel);
        Assert.Equal(5, record.VIPLevel);
        PlayerInfo.ResetForTests();
    }
}
