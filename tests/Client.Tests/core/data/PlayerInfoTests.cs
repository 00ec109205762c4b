using Vorn.Game.Data;

namespace Vorn.Client.Tests.Core.Data;

public class PlayerInfoTests
{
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
    public void Instance_is_one_record_until_tests_reset_it()
    {
        PlayerInfo.ResetForTests();
        var first = PlayerInfo.Instance;
        Assert.Same(first, PlayerInfo.Instance);
        Assert.NotSame(first, new PlayerInfo());
        PlayerInfo.ResetForTests();
        Assert.NotSame(first, PlayerInfo.Instance);
        PlayerInfo.ResetForTests();
    }
}
