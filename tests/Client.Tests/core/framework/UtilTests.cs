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
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Util.md5file(empty));
    }

    [Fact]
    public void Md5file_of_a_missing_file_throws_the_framework_error()
    {
        using var engine = new ClientTestEngine();
        var e = Assert.ThrowsAny<Exception>(() => Util.md5file(Path.Combine(engine.DataPath, "nope.bin")));
        Assert.StartsWith("md5file() fail, error:", e.Message);
    }

    [Fact]
    public void The_data_folder_is_the_per_user_folder_followed_by_stavix()
    {
        using var engine = new ClientTestEngine();
        Assert.Equal(engine.DataPath + "/stavix/", Util.DataPath);
        Assert.EndsWith("/", Util.AppContentPath());
    }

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

    [Theory]
    [InlineData(0x0102, 0x0201)]
    [InlineData(-2, -257)]
    public void Converter_swaps_16_bit_values_on_this_little_endian_machine(short value, short expected)
    {
        Assert.Equal(expected, Converter.GetBigEndian(value));
        Assert.Equal(value, Converter.GetLittleEndian(value));
        Assert.Equal(0x04030201, Converter.GetBigEndian(0x01020304));
        Assert.Equal(0x0807060504030201L, Converter.GetBigEndian(0x0102030405060708L));
    }
}
