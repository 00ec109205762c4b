using Vorn.Game.Data;
using static Vorn.Client.Tests.Core.Data.ReplyFixture;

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

        // As the keys of the prototype table filled from one 9034 reply: equal keys end on one entry, the
        // later record, and colliding but unequal keys on two.
        var city = new CityInfo();
        Assert.True(city.ReadArmyProtoBases(Received(9033, Bases((byte)a.ID, (byte)b.ID))));
        byte[] protos = [0, 0, 0, 2, .. ArmyProto((byte)a.ID, (byte)a.Level), .. ArmyProto((byte)b.ID, (byte)b.Level)];
        Assert.True(city.ReadArmyProtos(Received(9034, protos)));
        Assert.Equal(equal ? 1 : 2, city.DirArmyProto.Count);
        Assert.Equal(b.Level, city.GetArmyPrototypeInfo(b.ID, b.Level)!.Level);
    }

    // A 9033 body with one base prototype per army id, named after it.
    private static byte[] Bases(params byte[] ids)
    {
        var body = new List<byte> { 0, 0, 0, (byte)ids.Length };
        foreach (var id in ids)
        {
            body.AddRange([0, 0, 0, id, .. Str("army" + id), .. Str("d"), .. Str("i"), .. Str("m"), 1, 0, 0, 0]);
        }
        return body.ToArray();
    }
}
