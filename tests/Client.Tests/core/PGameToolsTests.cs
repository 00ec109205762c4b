/*
 * Checks the storage, clipboard and time zone helpers, first from C# and then from a Lua script.
 * The storage test mounts a small file system of known size, so that the free space can be
 * calculated exactly. The script test puts a FixedStorage into the host instead, which returns a
 * set number and notes the paths it was asked about.
 */
using Stavix;
using Vorn.Client.Tests.Core.Framework;
using Vorn.Engine;
using Vorn.Engine.Platform;

namespace Vorn.Client.Tests.Core;

public class PGameToolsTests
{
    private sealed class FixedStorage(ulong bytes) : IStorageSpace
    {
        public List<string> Asked { get; } = new();

        public ulong AvailableBytes(string path)
        {
            Asked.Add(path);
            return bytes;
        }
    }

    [TmpfsFact]
    public void Storage_size_is_what_the_file_system_of_the_data_folder_has_left_for_the_user()
    {
        var mount = Path.Combine(Path.GetTempPath(), "vorn-tmpfs-" + Guid.NewGuid().ToString("N"));
        // Null means the mount succeeded. It is done outside the try block, so a failed mount is
        // not followed by an unmount.
        Assert.Null(TmpfsFactAttribute.Mount(mount, 1 << 20));
        try
        {
            // Declared inside the try block, so the engine is reset before the finally block
            // unmounts its folder.
            using var engine = new EngineHostScope(Path.Combine(mount, "user"));
            // The data folder does not exist yet: the nearest existing folder, the mount, is asked.
            Assert.Equal(1UL << 20, PGameTools.GetStorageSize());
            Directory.CreateDirectory(Util.DataPath);
            File.WriteAllBytes(Util.DataPath + "blob.bin", new byte[300 * 1024]);
            // 1,048,576 less 307,200 leaves 741,376 bytes. The file fills exactly 75 pages of 4
            // KiB, so rounding to whole pages does not disturb the sum.
            Assert.Equal((1UL << 20) - 300 * 1024, PGameTools.GetStorageSize());
        }
        finally
        {
            TmpfsFactAttribute.Unmount(mount);
        }
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("null", "")]
    [InlineData("NULL", "NULL")]
    [InlineData("a text", "a text")]
    public void The_clipboard_reads_back_with_null_and_the_text_null_as_empty(string? held, string expected)
    {
        using var engine = new ClientTestEngine();
        // The null row copies nothing and so reads a clipboard that was never filled.
        if (held != null)
        {
            PGameTools.CopyToClipBoard(held);
        }
        Assert.Equal(expected, PGameTools.GetTextFromClipBoard());
    }

    [Theory]
    [InlineData("Asia/Shanghai", 0L, "1970-01-01 08:00:00")]
    [InlineData("America/New_York", 1_700_000_000_000L, "2023-11-14 17:13:20")]
    [InlineData("Europe/Berlin", 1_720_000_000_000L, "2024-07-03 11:46:40")]
    [InlineData("UTC", 1_720_000_000_999L, "2024-07-03 09:46:40")]
    [InlineData("Nowhere/Atlantis", 0L, "")]
    [InlineData("../../etc/passwd", 0L, "")]
    public void SwitchZoneTime_renders_the_stamp_in_the_servers_zone(string zone, long ms, string expected)
    {
        using var engine = new ClientTestEngine();
        AppConst.TimeZoneCode = zone;
        // In the UTC row the 999 milliseconds are cut off, not rounded up, so the seconds stay at
        // 40. The Berlin row falls in summer time and is two hours ahead of UTC.
        Assert.Equal(expected, PGameTools.SwitchZoneTime(ms));
        // Works both ways: an empty result must come with an error line naming the zone, and a
        // rendered time must come without one.
        Assert.Equal(expected.Length == 0, engine.Lines.Any(l => l.Type == LogType.Error && l.Text.Contains(zone)));
    }

    [Fact]
    public void Scripts_call_the_four_operations()
    {
        using var fx = new FrameworkFixture();
        var storage = new FixedStorage(123_456_789_012UL);
        // Replaced before the scripts start, so the script's query goes to the fixed number.
        fx.Engine.Host.Storage = storage;
        var lua = fx.Start();
        var r = lua.Lua!.DoString("""
            local tools = PGameTools.New()
            PGameTools.CopyToClipBoard('copied')
            return PGameTools.GetTextFromClipBoard(), PGameTools.GetStorageSize(), PGameTools.SwitchZoneTime(0), tools ~= nil
            """)!;
        Assert.Equal("copied", r[0]);
        // Converted first, so the check does not depend on the number type Lua hands back. The
        // value is far below 2^53 and a double holds it exactly.
        Assert.Equal(123_456_789_012d, Convert.ToDouble(r[1]));
        Assert.Equal("1970-01-01 08:00:00", r[2]);
        Assert.Equal(true, r[3]);
        // One query is expected, and for the data folder itself.
        Assert.Equal([Util.DataPath], storage.Asked);
    }

    /// <summary>An engine whose persistent data folder is a given path, current while the scope lasts.</summary>
    private sealed class EngineHostScope : IDisposable
    {
        /// <summary>
        /// Replaces the process-wide current host, which Dispose resets.
        /// </summary>
        public EngineHostScope(string dataPath) =>
            EngineHost.Current = new EngineHost(new EngineOptions { PersistentDataPath = dataPath });

        public void Dispose() => EngineHost.Reset();
    }
}
