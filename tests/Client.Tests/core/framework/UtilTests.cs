/*
 * Checks the static helpers that both C# code and Lua scripts call: file digests, folder paths,
 * the containment check for download targets, byte-order conversion and the script-facing
 * utilities. The C# helpers are called directly with fixed inputs. The script-facing ones run as
 * small Lua chunks in a started framework, so argument conversion between Lua and C# is tested
 * along with the helper. The chunks share a set of globals that the test method installs before
 * running them.
 */
using Stavix;

namespace Vorn.Client.Tests.Core.Framework;

public class UtilTests
{
    [Fact]
    public void Md5file_of_an_empty_file_is_the_digest_of_empty_input()
    {
        using var engine = new ClientTestEngine();
        Directory.CreateDirectory(engine.DataPath);
        var empty = Path.Combine(engine.DataPath, "empty.bin");
        File.WriteAllBytes(empty, Array.Empty<byte>());
        // The text form counts as well: 32 lower-case hex digits without separators.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Util.md5file(empty));
    }

    [Fact]
    public void Md5file_of_a_missing_file_throws_the_framework_error()
    {
        using var engine = new ClientTestEngine();
        // ThrowsAny accepts every exception type, so the check rests on the message prefix alone.
        var e = Assert.ThrowsAny<Exception>(() => Util.md5file(Path.Combine(engine.DataPath, "nope.bin")));
        Assert.StartsWith("md5file() fail, error:", e.Message);
    }

    [Fact]
    public void The_data_folder_is_the_per_user_folder_followed_by_stavix()
    {
        using var engine = new ClientTestEngine();
        // The trailing slash is part of the contract, because callers append a relative name
        // directly, as in DataPath + "lua/file.bin".
        Assert.Equal(engine.DataPath + "/stavix/", Util.DataPath);
        Assert.EndsWith("/", Util.AppContentPath());
    }

    /// <summary>
    /// What counts is where the target ends up, not how it is written. "lua/../../outside.txt" goes
    /// down one folder and up two, ending in /tmp/vorn-root, and is refused, while an absolute path
    /// that lies under the root is accepted. The backslash row must be refused like its
    /// forward-slash twin, even on systems where a backslash is an ordinary file name character.
    /// </summary>
    [Theory]
    [InlineData("lua/a.txt", true)]
    [InlineData("../outside.txt", false)]
    [InlineData("lua/../../outside.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("/tmp/vorn-root/stavix/lua/b.txt", true)]
    [InlineData("/tmp/vorn-root/stavix/../escaped.txt", false)]
    [InlineData("lua\\..\\..\\outside.txt", false)]
    [InlineData("", false)]
    public void Download_targets_stay_inside_the_data_folder(string target, bool accepted)
    {
        Assert.Equal(accepted, ThreadManager.TryResolveInside("/tmp/vorn-root/stavix/", target, out var path));
        if (accepted)
        {
            Assert.StartsWith("/tmp/vorn-root/stavix/", path);
        }
    }

    /// <summary>
    /// In the second row -2 is the bytes FF FE; swapped they are FE FF, which read as a signed
    /// 16-bit value is -257. The row guards against losing the sign in the swap.
    /// </summary>
    [Theory]
    [InlineData(0x0102, 0x0201)]
    [InlineData(-2, -257)]
    public void Converter_swaps_16_bit_values_on_this_little_endian_machine(short value, short expected)
    {
        Assert.Equal(expected, Converter.GetBigEndian(value));
        // The machine already stores the low byte first, so the little-endian conversion must
        // return its input unchanged.
        Assert.Equal(value, Converter.GetLittleEndian(value));
        Assert.Equal(0x04030201, Converter.GetBigEndian(0x01020304));
        Assert.Equal(0x0807060504030201L, Converter.GetBigEndian(0x0102030405060708L));
    }

    /// <summary>
    /// Each row is a Lua chunk and the text of its first return value. The long value
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so getting every digit back shows
    /// that it stayed a 64-bit integer. The random rows return the offending number instead of "ok"
    /// when a draw is out of range; the whole-number range excludes its upper end, while the
    /// fractional one may reach it.
    /// </summary>
    public static TheoryData<string, string> ScriptHelpers => new()
    {
        // numbers from numbers or texts
        { "return Stavix.Util.Int('42') + Stavix.Util.Int(3.0)", "45" },
        { "return Stavix.Util.Float('2.5') * 2", "5" },
        { "return int64.tostring(Stavix.Util.Long('9007199254740993'))", "9007199254740993" },
        { "local ok = pcall(Stavix.Util.Int, 'ten') return tostring(ok)", "false" },
        // random numbers in their range, unique ids, time
        { "for i = 1, 200 do local r = Stavix.Util.Random(3, 5) if r < 3 or r >= 5 then return r end end return 'ok'", "ok" },
        { "for i = 1, 200 do local r = Stavix.Util.Random(0.5, 1.0) if r < 0.5 or r > 1 then return r end end return 'ok'", "ok" },
        { "local a, b = Stavix.Util.Uid(), Stavix.Util.Uid() return #a .. tostring(a ~= b) .. tostring(a:match('^[0-9a-f]+$') ~= nil)", "32truetrue" },
        { "return tostring(int64.tonumber(Stavix.Util.GetTime()) > 1.7e12)", "true" },
        // children and siblings by path, text files
        { "return tostring(Stavix.Util.Child(root, 'a/b') == b) .. tostring(Stavix.Util.Peer(b, 'c') == c) .. tostring(Stavix.Util.Child(root, 'x'))", "truetruenil" },
        { "return Stavix.Util.GetFileText(textFile)", "line one\nline two" },
        // the network checks follow the device's report
        { "reach(2) return tostring(Stavix.Util.NetAvailable) .. tostring(Stavix.Util.IsWifi)", "truetrue" },
        { "reach(1) return tostring(Stavix.Util.NetAvailable) .. tostring(Stavix.Util.IsWifi)", "truefalse" },
        { "reach(0) return tostring(Stavix.Util.NetAvailable) .. tostring(Stavix.Util.IsWifi)", "falsefalse" },
        // callbacks for native operations
        { "local n = 0 local a = Stavix.LuaHelper.Action(function() n = n + 1 end) a:Invoke() a:Invoke() return n", "2" },
        { "local got local a = Stavix.LuaHelper.ActionWithObject(function(o) got = o end) a:Invoke('x') return got", "x" },
        { "local got Stavix.LuaHelper.OnJsonCallFunc('{\"a\":1}', function(t) got = t end) return got", "{\"a\":1}" },
        { "local b = Stavix.ByteBuffer.New() b:WriteInt(7) local got Stavix.LuaHelper.OnCallLuaFunc(Stavix.ByteBuffer.New(b:ToBytes()), function(d) got = d:ReadInt() end) return got", "7" },
        // logging
        { "Stavix.Util.LogError('from a script') return 'ok'", "ok" },
    };

    [Theory]
    [MemberData(nameof(ScriptHelpers))]
    public void Script_helpers_seen_from_real_lua(string code, string expected)
    {
        using var fx = new FrameworkFixture();
        var lua = fx.Start().Lua!;
        var host = fx.Engine.Host;
        var root = new Vorn.Engine.GameObject(host, "root");
        var a = new Vorn.Engine.GameObject(host, "a");
        var b = new Vorn.Engine.GameObject(host, "b");
        var c = new Vorn.Engine.GameObject(host, "c");
        // Builds root > a > (b, c). From root the path "a/b" leads to b, and c is found from b as
        // a sibling.
        a.transform.SetParent(root.transform);
        b.transform.SetParent(a.transform);
        c.transform.SetParent(a.transform);
        var textFile = Path.Combine(fx.Engine.DataPath, "notes.txt");
        Directory.CreateDirectory(fx.Engine.DataPath);
        File.WriteAllText(textFile, "line one\nline two");
        lua.SetGlobal("root", root);
        lua.SetGlobal("b", b);
        lua.SetGlobal("c", c);
        lua.SetGlobal("textFile", textFile);
        // Lets a chunk set the device's reported network state by number; the rows use 2, 1 and 0.
        lua.SetGlobal("reach", new Action<int>(r => host.internetReachability = (Vorn.Engine.NetworkReachability)r));

        var results = lua.DoString(code);
        // A null result means that the chunk failed to run, and the Lua error then becomes the
        // test's failure message.
        Assert.True(results != null, lua.LastError?.Message);
        // Lua numbers arrive as doubles, so 45.0 is compared as "45"; the invariant culture keeps
        // the text the same on every machine.
        Assert.Equal(expected, Convert.ToString(results[0], System.Globalization.CultureInfo.InvariantCulture));
        // The logging row returns "ok" whether or not anything was logged, so its effect is looked
        // up in the engine's log.
        if (code.Contains("LogError"))
        {
            Assert.Contains(fx.Engine.Lines, l => l.Type == Vorn.Engine.LogType.Error && l.Text.Contains("from a script"));
        }
    }
}
