using Vorn.Game.Data;

namespace Vorn.Client.Tests.Core.Data;

public class ArmyPrototypeKeyTests
{
    public static TheoryData<string, ArmyPrototypeKey, ArmyPrototypeKey, bool> Pairs => new()
    {
        { "same id and level", new(5, 2), new(5, 2), true },
        { "id and level swapped share the hash 7", new(5, 2), new(2, 5), false },
        { "(3, 1) and (2, 0) share the hash 2", new(3, 1), new(2, 0), false },
        { "same id, other level", new(5, 2), new(5, 3), false },
        { "no-argument key is (0, 0)", new(), new(0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Equal_on_both_values_and_hashed_as_id_xor_level(string name, ArmyPrototypeKey a, ArmyPrototypeKey b, bool equal)
    {
        _ = name;
        Assert.Equal(a.ID ^ a.Level, a.GetHashCode());
        Assert.Equal(b.ID ^ b.Level, b.GetHashCode());
        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, a == b);
        Assert.Equal(equal, a.Equals((object)b));

        // As table keys: equal keys land on one entry, colliding but unequal keys on two.
        var table = new Dictionary<ArmyPrototypeKey, string> { [a] = "a" };
        table[b] = "b";
        Assert.Equal(equal ? 1 : 2, table.Count);
    }

    [Fact]
    public void A_copied_key_changed_afterwards_does_not_move_the_entry()
    {
        var key = new ArmyPrototypeKey(4, 1);
        var table = new Dictionary<ArmyPrototypeKey, string> { [key] = "kept" };
        var copy = key;
        copy.Level = 9;
        Assert.Equal("kept", table[new ArmyPrototypeKey(4, 1)]);
        Assert.False(table.ContainsKey(copy));
    }
}
