/*
 * Fills the shared player and city records with non-default data, clears them, and checks that
 * they match a newly made record while tables that a caller already holds are emptied in place.
 * Reflection does the scalar filling and the comparing, so a new public property of a handled type
 * is covered without touching these tests. Tables need explicit entries, since the scalar filler
 * skips them. The records are reached through static instances, so the constructor and Dispose
 * reset them around each test.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Vorn.Game.Data;

namespace Vorn.Client.Tests.Core.Data;

/// <summary>An account switch (fresh login, new game) starts from empty records in the same objects.</summary>
public class RecordResetTests : IDisposable
{
    public RecordResetTests()
    {
        PlayerInfo.ResetForTests();
        CityInfo.ResetForTests();
    }

    public void Dispose()
    {
        PlayerInfo.ResetForTests();
        CityInfo.ResetForTests();
    }

    [Fact]
    public void The_player_record_of_the_first_account_is_empty_for_the_second()
    {
        var player = PlayerInfo.Instance;
        var ranges = player.DicRangePoint;
        var list = player.ListRange;
        FillEveryScalar(player);
        player.MailMessage = new MailInfo { PrivateMail = 3 };
        ranges[10] = 5;
        list.Add(new Vector2(0, 10));

        player.Clear();

        Assert.Same(player, PlayerInfo.Instance);
        Assert.Same(ranges, player.DicRangePoint);
        Assert.Same(list, player.ListRange);
        Assert.Empty(ranges);
        Assert.Empty(list);
        AssertLikeNew(player, new PlayerInfo());
    }

    [Fact]
    public void The_city_record_of_the_first_account_is_empty_for_the_second()
    {
        var city = CityInfo.Instance;
        FillEveryScalar(city);
        city.DirArmyProto[new(1, 1)] = new ArmyPrototypeInfo();
        city.DirHeadProto["h"] = new HeadProto();
        city.DirOfficerList[1L] = new OfficerInfo();
        var units = city.DirUnitsListInfo;
        units[1L] = new UnitsListInfo();
        var tables = TablesOf(city);
        foreach (var table in tables)
        {
            Assert.NotNull(table);
        }
        // Both the overwritten entry and the added one must go. Clear has to restore the default
        // list, not empty it, which is why the contents are compared with a new CityInfo below.
        city.BuildingModelArt[1] = "script-changed";
        city.BuildingModelArt.Add("extra");
        // The old table is already in the captured list. After this, Clear must supply an empty
        // table, since null would fail Assert.Empty, and identity is not checked for this one
        // type.
        city.DirTechProto = null!;

        city.Clear();

        Assert.Same(city, CityInfo.Instance);
        var after = TablesOf(city);
        for (var i = 0; i < tables.Count; i++)
        {
            if (tables[i] is not Dictionary<int, TechProto>)
            {
                Assert.Same(tables[i], after[i]);
            }
            Assert.Empty(after[i]!);
        }
        Assert.Same(units, city.DirUnitsListInfo);
        Assert.Empty(units);
        Assert.Equal(new CityInfo().BuildingModelArt, city.BuildingModelArt);
        AssertLikeNew(city, new CityInfo());
    }

    /// <summary>
    /// Reads the tables as they are at call time. Both calls query the same type, so index i stands
    /// for the same property before and after Clear.
    /// </summary>
    private static List<IDictionary?> TablesOf(object record) =>
        record.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.PropertyType.IsGenericType && p.PropertyType.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            .Select(p => (IDictionary?)p.GetValue(record))
            .ToList();

    // Every settable number, flag and text property gets a value other than its default.
    private static void FillEveryScalar(object record)
    {
        foreach (var p in record.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite))
        {
            // Each arm is boxed with its own type, because string and the numbers share no common
            // type; SetValue would reject an int for a byte property. Properties of other types
            // yield null and are left alone.
            object? value = p.PropertyType switch
            {
                var t when t == typeof(int) => 7,
                var t when t == typeof(long) => 1L << 40,
                var t when t == typeof(byte) => (byte)1,
                var t when t == typeof(double) => 0.5,
                var t when t == typeof(string) => "x",
                _ => null,
            };
            if (value != null)
            {
                p.SetValue(record, value);
            }
        }
    }

    private static void AssertLikeNew(object record, object fresh)
    {
        foreach (var p in record.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var now = p.GetValue(record);
            var expected = p.GetValue(fresh);
            if (now is ICollection collection)
            {
                // Collections have no value equality, so their counts are compared.
                // BuildingModelArt passes whatever its count, as the city test compares its
                // contents item by item.
                Assert.True(collection.Count == ((ICollection)expected!).Count || p.Name == "BuildingModelArt", p.Name);
            }
            else
            {
                Assert.True(Equals(expected, now), $"{p.Name}: {now} after the reset, {expected} when new");
            }
        }
    }
}
