/*
 * Checks that 64-bit integers keep their exact value between C# and Lua. A Lua number is a double,
 * exact for whole numbers only up to 2^53, so larger values travel as int64 userdata with their
 * own arithmetic and comparison. One test sends values around that limit both ways; the other does
 * sums on a value far beyond it.
 */
using Vorn.Lua.Tests.Samples;

namespace Vorn.Lua.Tests;

/// <summary>64-bit integers cross both ways without loss: exact numbers up to 2^53, int64 userdata beyond.</summary>
public class Int64Tests
{
    /// <summary>
    /// The rows sit on both sides of the limit: 2^53 is still a number, while -(2^53) - 1 is
    /// already userdata. Around 2^62 neighbouring doubles are 1024 apart, so the + 1 would be lost
    /// in a number.
    /// </summary>
    [Theory]
    [InlineData((1L << 62) + 1, "4611686018427387905", "userdata")]
    [InlineData(long.MinValue, "-9223372036854775808", "userdata")]
    [InlineData(long.MaxValue, "9223372036854775807", "userdata")]
    [InlineData(1L << 53, "9007199254740992", "number")]
    [InlineData(-(1L << 53) - 1, "-9007199254740993", "userdata")]
    [InlineData(1234567L, "1234567", "number")]
    public void Long_round_trips_through_lua(long value, string text, string luaType)
    {
        using var f = new LuaFixture();
        f.Lua.Register(SampleBindings.List);
        f.Lua.SetGlobal("v", value);
        Assert.Equal(text + "|" + luaType, f.Eval("return int64.tostring(v) .. '|' .. type(v)"));
        // Small values come back as double and are cast for the comparison; large ones must come
        // back as long already.
        Assert.Equal(value, f.Lua.GetGlobal("v") is double d ? (long)d : f.Lua.GetGlobal("v"));
        // Through a long parameter and result of an exposed method, and back to C#.
        Assert.Equal(true, f.Eval("return Sample.Unit.Echo(v) == v"));
        var unit = new SampleUnit("Ann");
        f.Lua.SetGlobal("unit", unit);
        f.Eval("unit.Id = v");
        Assert.Equal(value, unit.Id);
    }

    [Fact]
    public void Big_values_have_arithmetic_comparison_and_text()
    {
        using var f = new LuaFixture();
        f.Lua.SetGlobal("big", (1L << 62) + 1);
        Assert.Equal("4611686018427387906", f.Eval("return tostring(big + 1)"));
        Assert.Equal("id=4611686018427387905", f.Eval("return 'id=' .. big"));
        // A result that fits a number again becomes one, so the difference is a plain 1 and not
        // userdata.
        Assert.Equal("number|1", f.Eval("local d = big - (big - 1) return type(d) .. '|' .. d"));
        Assert.Equal(true, f.Eval("return big == int64.new('4611686018427387905') and big < big + 1 and big >= big"));
        Assert.Equal("-1|1|0", f.Eval("return int64.compare(5, big) .. '|' .. int64.compare(big, 5) .. '|' .. int64.compare(big, big)"));
        // Overflow wraps round as in unchecked C#: the largest value plus 1 is the smallest.
        Assert.Equal("-9223372036854775808", f.Eval("return tostring(int64.new('9223372036854775807') + 1)"));
        // 2^62 leaves 1 when divided by 3, so 2^62 + 1 leaves 2.
        Assert.Equal(2.0, f.Eval("return big % 3"));
        // Dividing by zero raises a script error, where plain Lua numbers would give infinity.
        Assert.Contains("int64 division by zero", f.Eval("local ok, e = pcall(function() return big / 0 end) return e") as string);
    }
}
