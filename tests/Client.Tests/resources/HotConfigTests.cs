/*
 * Checks how the three update flags survive a save and a load of hot_config.json. Each test
 * creates the engine's data folder first and then drives HotConfig on a path inside it. Writing is
 * exact down to the byte and passes through a .tmp file beside the target. Reading is tolerant:
 * whatever cannot be read as a number counts as 0, not as success.
 */
using System.Text;

namespace Vorn.Client.Tests.Resources;

public class HotConfigTests
{
    [Fact]
    public void Save_writes_the_five_lines_and_load_reads_them_back()
    {
        using var engine = new ClientTestEngine();
        Directory.CreateDirectory(engine.DataPath);
        var path = Path.Combine(engine.DataPath, "hot_config.json");
        var config = HotConfig.Create(path);
        config.first_upk_download = HOT_STATE.SUCCEED;
        config.streaming_upk_unpack = HOT_STATE.SUCCEED;
        config.Save();

        var nl = Environment.NewLine;
        // The line ends are mixed: the platform's own after the opening brace and at the very end,
        // a bare \n between the entries. Comparing bytes also rules out a byte order mark.
        Assert.Equal(Encoding.UTF8.GetBytes("{" + nl + "\t\"first_upk_download\":1,\n\t\"first_upk_unpack\":0,\n\t\"streaming_upk_unpack\":1\n}" + nl),
            File.ReadAllBytes(path));
        var back = HotConfig.Load(path);
        Assert.Equal((1, 0, 1, path), (back.first_upk_download, back.first_upk_unpack, back.streaming_upk_unpack, back.configPath));
        Assert.False(File.Exists(path + ".tmp"));

        config.SaveDevelop();
        Assert.Equal(HotConfig.Text(1, 1, 1), File.ReadAllText(path));
    }

    /// <summary>
    /// Null stands for no file at all. The cut JSON gives 0, 0, 0 although two of its flags were
    /// complete, while a string "1" spoils only its own key.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, 0)]
    [InlineData("{\"first_upk_unpack\":1}", 0, 1, 0)]
    [InlineData("{\n\t\"first_upk_download\":1,\n\t\"first_upk_unpack\":1,\n\t\"strea", 0, 0, 0)]
    [InlineData("", 0, 0, 0)]
    [InlineData("[1,1,1]", 0, 0, 0)]
    [InlineData("{\"first_upk_download\":\"1\",\"streaming_upk_unpack\":1}", 0, 0, 1)]
    public void Missing_absent_keys_and_a_file_that_is_not_json_read_fail(string? text, int download, int unpack, int streaming)
    {
        using var engine = new ClientTestEngine();
        Directory.CreateDirectory(engine.DataPath);
        var path = Path.Combine(engine.DataPath, "hot_config.json");
        if (text != null)
        {
            File.WriteAllText(path, text);
        }

        var config = HotConfig.Load(path);

        Assert.Equal((download, unpack, streaming), (config.first_upk_download, config.first_upk_unpack, config.streaming_upk_unpack));
    }

    [Fact]
    public void A_save_cut_before_its_rename_leaves_the_old_file_whole()
    {
        using var engine = new ClientTestEngine();
        Directory.CreateDirectory(engine.DataPath);
        var path = Path.Combine(engine.DataPath, "hot_config.json");
        var config = HotConfig.Create(path);
        config.streaming_upk_unpack = HOT_STATE.SUCCEED;
        config.Save();
        // what a cut save leaves behind: its temporary file, half written
        File.WriteAllText(path + ".tmp", "{\n\t\"first_upk_do");

        // The half-written .tmp is not read by the load, and the next save replaces it without
        // failing.
        Assert.Equal(HOT_STATE.SUCCEED, HotConfig.Load(path).streaming_upk_unpack);
        config.first_upk_unpack = HOT_STATE.SUCCEED;
        config.Save();
        Assert.Equal(HotConfig.Text(0, 1, 1), File.ReadAllText(path));
    }
}
