using Vorn.Game;

namespace Vorn.Client.Tests.WorldMap;

public class TypeDirectionTests
{
    // Each piece type with its mask at rotation 0 and the number of distinct rotations of its shape.
    public static TheoryData<int, int, int> Pieces => new()
    {
        { 63, 0, 1 }, { 62, 4, 6 }, { 60, 6, 6 }, { 58, 5, 6 }, { 54, 36, 3 }, { 21, 42, 2 }, { 13, 26, 6 },
        { 11, 25, 6 }, { 9, 27, 3 }, { 7, 56, 6 }, { 5, 58, 6 }, { 3, 57, 6 }, { 1, 59, 6 },
    };

    // One rotation step turns every bit one place toward bit 0: bit i goes to bit (i - d) mod 6.
    private static int Rotate(int mask, int d)
    {
        var result = 0;
        for (var i = 0; i < 6; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                result |= 1 << (((i - d) % 6 + 6) % 6);
            }
        }
        return result;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Every_rotation_of_a_piece_has_its_turned_mask(int type, int firstKey, int rotations)
    {
        var dic = TypeDirection.CreateDirectionDic();
        for (var d = 0; d < rotations; d++)
        {
            var entry = dic[Rotate(firstKey, d)];
            Assert.Equal((type, d), (entry.nType, entry.nDirection));
        }
        // A shape that repeats comes back to its first mask after its distinct rotations.
        Assert.Equal(firstKey, Rotate(firstKey, rotations));
    }

    [Fact]
    public void The_table_holds_the_masks_0_to_62_once_and_no_piece_for_an_inner_cell()
    {
        var dic = TypeDirection.CreateDirectionDic();
        Assert.Equal(Enumerable.Range(0, 63), dic.Keys.Order());
        Assert.False(dic.ContainsKey(63));
        Assert.Equal([(54, 2), (54, 1), (54, 0), (21, 1), (21, 0)], new[] { 9, 18, 36, 21, 42 }.Select(k => (dic[k].nType, dic[k].nDirection)));
        Assert.Equal((62, 2), (dic[1].nType, dic[1].nDirection));
        Assert.Equal((1, 3), (dic[31].nType, dic[31].nDirection));
        Assert.NotSame(dic[1], TypeDirection.CreateDirectionDic()[1]);
    }
}
