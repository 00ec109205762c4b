using Stavix;
using Vorn.Engine;
using Vorn.Engine.Platform;

namespace Vorn.Client.Tests.Resources;

public sealed class HotEngineTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "vorn-hot-content-" + Guid.NewGuid().ToString("N"));
    private readonly ClientTestEngine _engine;
    private readonly (IHotEngineUI Screen, RecordingHotUI Record) _ui = RecordingHotUI.Create();
    private readonly HotEngine _hot;

    public HotEngineTests()
    {
        Directory.CreateDirectory(_content);
        _engine = new ClientTestEngine(contentPath: _content);
        _hot = new HotEngine(_ui.Screen);
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_content, true);
    }

    private sealed class FixedStorage(ulong bytes) : IStorageSpace
    {
        public ulong AvailableBytes(string path) => bytes;
    }

    private void Ship(params (string Path, string Text)[] entries)
    {
        var infos = new List<UPKInfo>();
        foreach (var (path, text) in entries)
        {
            var src = Path.Combine(_content, "src-" + infos.Count);
            File.WriteAllText(src, text);
            infos.Add(new UPKInfo { absolutePath = src, relativePath = path, length = text.Length });
        }
        UPKEngine.Pack(infos, Path.Combine(_content, "streaming.upk"), Path.Combine(_content, "streaming.txt"));
    }

    /// <summary>Starts the unpack's routine, lets its worker run to the end, then steps the routine through.</summary>
    private void RunUnpack()
    {
        _engine.Frames(1, 0.1);
        _hot.JoinUnpackWorker();
        _engine.Frames(10, 0.1);
    }

    private List<string> Events() => _engine.Lines.Select(l => l.Text).Where(t => t.Contains("SendEvent", StringComparison.Ordinal))
        .Select(t => t[(t.LastIndexOf(' ') + 1)..].Replace("</color>", "")).ToList();

    [Fact]
    public void A_data_folder_without_the_file_list_is_emptied_and_the_shipped_archive_unpacked_into_it()
    {
        Ship(("lua/main.lua", "print(1)"), ("ui/common.ab", "pkg"), ("files.txt", "lua/main.lua|x|1.6.0|8\n"));
        Directory.CreateDirectory(Util.DataPath + "old");
        File.WriteAllText(Util.DataPath + "old/stray.txt", "left from before");

        _hot.Init();
        RunUnpack();

        Assert.Equal(new[]
        {
            "HOT_InitUI", "HOT_InitUnpackStream", "HOT_UnpackStreamingDecompression",
            "HOT_SetUnpackStreamProgress 34 8", "HOT_SetUnpackStreamProgress 34 11", "HOT_SetUnpackStreamProgress 34 34",
            "HOT_UnpackStreamFinished", "EnterGame",
        }, _ui.Record.Calls);
        Assert.Equal(["BeginToDecompressFiles", "SucceedToDecompressFiles", "StartingGame"], Events());
        Assert.Equal("print(1)", File.ReadAllText(Util.DataPath + "lua/main.lua"));
        Assert.True(File.Exists(HotEngine.FILES_PATH));
        Assert.False(Directory.Exists(Util.DataPath + "old"));
        Assert.False(File.Exists(Util.DataPath + UnpackUPK.TempUpkName));
    }

    [Fact]
    public void An_unpacked_data_folder_enters_the_game_at_once()
    {
        Directory.CreateDirectory(Util.DataPath);
        File.WriteAllText(HotEngine.FILES_PATH, "");
        _hot.Init();
        Assert.Equal(["HOT_InitUI", "EnterGame"], _ui.Record.Calls);
        Assert.Equal(["StartingGame"], Events());
    }

    [Fact]
    public void A_failed_unpack_waits_for_Retry_which_empties_the_folder_and_unpacks_again()
    {
        _hot.Init();
        RunUnpack();
        Assert.Equal("HOT_UnpackStreamError read streaming upk info stream==null", _ui.Record.Calls[^1]);
        Assert.Equal(HotEngine.STATE.UNPACK_STREAMING_UPK, _hot.State);
        Assert.Contains("FailedToDecompressFiles", Events());

        Ship(("files.txt", ""));
        _ui.Record.Calls.Clear();
        _hot.Retry();
        RunUnpack();
        Assert.Equal(HotEngine.STATE.ENTER_GAME, _hot.State);
        Assert.Equal("HOT_InitUnpackStream", _ui.Record.Calls[0]);
        Assert.True(File.Exists(HotEngine.FILES_PATH));
    }

    [Theory]
    [InlineData(104853600UL, true)]
    [InlineData(104853599UL, false)]
    public void The_unpack_needs_the_required_free_bytes(ulong free, bool starts)
    {
        Ship(("files.txt", ""));
        _engine.Host.Storage = new FixedStorage(free);
        _hot.Init();
        RunUnpack();
        Assert.Equal(starts, _hot.State == HotEngine.STATE.ENTER_GAME);
        Assert.Equal(!starts, _ui.Record.Calls.Contains("OutOfMemory 104853600"));
        Assert.Equal(starts, Events().Contains("BeginToDecompressFiles"));
    }
}
