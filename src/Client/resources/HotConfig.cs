using System.Text;
using System.Text.Json;

/// <summary>
/// The update progress that survives a restart ("hot_config.json" in the data folder): whether the first package
/// has been downloaded and unpacked and whether the shipped archive has been unpacked.
/// </summary>
public class HotConfig
{
    public int first_upk_download;
    public int first_upk_unpack;
    public int streaming_upk_unpack;

    /// <summary>The file this record was loaded from and is saved to; not part of the file.</summary>
    public string configPath = "";

    public static HotConfig Create(string path) => new()
    {
        first_upk_download = HOT_STATE.FAIL,
        first_upk_unpack = HOT_STATE.FAIL,
        streaming_upk_unpack = HOT_STATE.FAIL,
        configPath = path,
    };

    /// <summary>
    /// The record of the file; a missing file gives all flags FAIL, and so does a file that is not a JSON object
    /// (a save cut short), which is logged. A key that is absent or not a number reads FAIL.
    /// </summary>
    public static HotConfig Load(string path)
    {
        var config = Create(path);
        if (!File.Exists(path))
        {
            return config;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("not a JSON object");
            }
            config.first_upk_download = Flag(doc.RootElement, nameof(first_upk_download));
            config.first_upk_unpack = Flag(doc.RootElement, nameof(first_upk_unpack));
            config.streaming_upk_unpack = Flag(doc.RootElement, nameof(streaming_upk_unpack));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            VGLog.Error("the update progress {0} cannot be read, every step counts as not done: {1}", path, e.Message);
            return Create(path);
        }
        return config;
    }

    private static int Flag(JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : HOT_STATE.FAIL;

    public void Save()
    {
        VGLog.Log("保存 Hot Config 配置 : " + configPath);
        Write(first_upk_download, first_upk_unpack, streaming_upk_unpack);
    }

    /// <summary>Saves all three steps as done; nothing in the client calls it.</summary>
    public void SaveDevelop()
    {
        VGLog.Log("保存 Develop Hot Config 配置 : " + configPath);
        Write(HOT_STATE.SUCCEED, HOT_STATE.SUCCEED, HOT_STATE.SUCCEED);
    }

    /// <summary>The file's five lines.</summary>
    public static string Text(int download, int unpack, int streaming) =>
        "{" + Environment.NewLine
        + "\t\"first_upk_download\":" + download + ",\n"
        + "\t\"first_upk_unpack\":" + unpack + ",\n"
        + "\t\"streaming_upk_unpack\":" + streaming + "\n"
        + "}" + Environment.NewLine;

    // A temporary file flushed to the disk, then renamed over the old one: a cut save leaves the old file whole.
    private void Write(int download, int unpack, int streaming)
    {
        var temporary = configPath + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(new UTF8Encoding(false).GetBytes(Text(download, unpack, streaming)));
            file.Flush(true);
        }
        File.Move(temporary, configPath, true);
    }
}
