/*
 * Checks that native Lua modules load through require and behave as scripts expect: JSON, pattern
 * matching, 32-bit operations and the socket library's clock. Each test has its own runtime and
 * joins its findings into one value, because Eval returns only the first result. The last test
 * covers module names that must fail with a clear message.
 */
namespace Vorn.Lua.Tests;

/// <summary>The Debian C modules, reached through require before any script of ours loads them.</summary>
public class CModuleTests
{
    [Fact]
    public void Cjson_round_trips_a_nested_table()
    {
        using var f = new LuaFixture();
        // The text form is never compared, since the order of keys in a Lua table is not fixed.
        // Only the decoded values count, down to the table nested in the list.
        var result = f.Eval("""
            local cjson = require "cjson"
            local text = cjson.encode({ name = "vorn", list = { 1, 2, { deep = true } } })
            local back = cjson.decode(text)
            return back.name .. "|" .. #back.list .. "|" .. tostring(back.list[3].deep) .. "|" .. back.list[2]
            """);
        Assert.Equal("vorn|3|true|2", result);
    }

    [Fact]
    public void Cjson_safe_answers_bad_input_with_nil_and_a_message()
    {
        using var f = new LuaFixture();
        // The plain cjson module raises an error on bad input; this variant returns nil and a
        // message, so no pcall is needed.
        var result = f.Eval("""
            local safe = require "cjson.safe"
            local value, err = safe.decode("{ not json")
            return tostring(value) .. "|" .. type(err)
            """);
        Assert.Equal("nil|string", result);
    }

    [Fact]
    public void Lpeg_matches_a_pattern()
    {
        using var f = new LuaFixture();
        // Only the two digit runs are captured. The "|" between them is matched but gives no
        // result, so match returns exactly two strings.
        var result = f.Eval("""
            local lpeg = require "lpeg"
            local digits = lpeg.C(lpeg.R("09") ^ 1)
            local pair = digits * "|" * digits
            local a, b = lpeg.match(pair, "123|456")
            return a .. "+" .. b
            """);
        Assert.Equal("123+456", result);
    }

    [Fact]
    public void Bit_band_keeps_the_sign_bit()
    {
        using var f = new LuaFixture();
        // 0x80000001 & 0xFFFFFFFF is the 32-bit pattern with the sign set: bitop answers it signed.
        Assert.Equal(-2147483647.0, f.Eval("local bit = require 'bit' return bit.band(0x80000001, 0xFFFFFFFF)"));
        // The same bits given as signed numbers: -2147483647 is 0x80000001 and -1 is 0xFFFFFFFF in
        // two's complement. tohex shows the pattern without a sign.
        Assert.Equal("80000001", f.Eval("local bit = require 'bit' return bit.tohex(bit.band(-2147483647, -1))"));
    }

    [Fact]
    public void Socket_core_gives_the_wall_clock()
    {
        using var f = new LuaFixture();
        // gettime counts seconds since the Unix epoch with a fraction, hence the double and the
        // five seconds of room on either side.
        var seconds = (double)f.Eval("return require('socket.core').gettime()")!;
        Assert.InRange(seconds, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
    }

    [Theory]
    [InlineData("pb")]
    [InlineData("sproto.core")]
    [InlineData("protobuf.c")]
    public void Modules_no_package_provides_fail_naming_the_module(string module)
    {
        using var f = new LuaFixture();
        // pcall turns the failed require into false and a message, so the whole text can be
        // compared, including the module's name.
        var result = f.Eval($"local ok, err = pcall(require, '{module}') return tostring(ok) .. '|' .. err");
        Assert.Equal($"false|require: module '{module}' is not available: no library on this platform provides it", result);
    }
}
