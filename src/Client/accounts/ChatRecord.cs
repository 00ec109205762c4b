using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Vorn.Engine;

/// <summary>
/// The raw chat history file of a player, "chat_record{id}.json" in the persistent data folder, written and
/// read inside the calls that start them. A save goes through a temporary file renamed over the old one, so a
/// failed write leaves the old history whole.
/// </summary>
public partial class ChatRecord
{
    public const string revordFileName = "chat_record{0}.json";

    /// <summary>Files larger than this are refused like malformed ones.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>The full path of the last read or write.</summary>
    public static string revordFilePath = "";

    [GeneratedRegex("^-?[0-9]{1,19}$")]
    private static partial Regex PlayerIdPattern();

    public static void Write(string? playerId, string? jsonStr)
    {
        if (!TryPath(playerId, out var path))
        {
            return;
        }
        VGLog.Debug("Write Chat Path " + path);
        Run(WriteRoutine(path, jsonStr ?? ""));
    }

    public static void Read(string? playerId, Action<string?>? readCompleteFunc)
    {
        if (!TryPath(playerId, out var path))
        {
            readCompleteFunc?.Invoke(null);
            return;
        }
        VGLog.Debug("Read Chat Path " + path);
        Run(ReadRoutine(path, readCompleteFunc));
    }

    /// <summary>Keeps the file of the last read as ".bad" before a save can replace it.</summary>
    internal static void KeepBadCopy()
    {
        try
        {
            if (File.Exists(revordFilePath))
            {
                File.Copy(revordFilePath, revordFilePath + ".bad", true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineHost.Current.Log.Write(LogType.Error, $"chat history {revordFilePath} could not be kept aside: {e.Message}");
        }
    }

    // The id names a file directly in the data folder: an optional "-" and digits of a 64-bit integer, no more.
    private static bool TryPath(string? playerId, out string path)
    {
        path = "";
        var log = EngineHost.Current.Log;
        if (playerId == null || !PlayerIdPattern().IsMatch(playerId) || !long.TryParse(playerId, out _))
        {
            log.Write(LogType.Error, $"chat history: the player id \"{playerId}\" is not a whole number");
            return false;
        }
        var folder = EngineHost.Current.Paths.PersistentDataPath;
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, revordFileName, playerId);
        if (!PathUtility.TryResolveInside(folder, name, out var full, out var reason)
            || Path.GetDirectoryName(full) != Path.GetFullPath(folder).TrimEnd('/'))
        {
            log.Write(LogType.Error, $"chat history: {name} is refused ({(reason.Length > 0 ? reason : "not in the data folder")})");
            return false;
        }
        path = full;
        revordFilePath = full;
        return true;
    }

    private static void Run(IEnumerator routine)
    {
        if (CoroutineManager.Instance is { } manager)
        {
            manager.StartCoroutine(routine);
        }
        else
        {
            EngineHost.Current.Coroutines.Start(routine);
        }
    }

    private static IEnumerator WriteRoutine(string path, string json)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(json);
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineHost.Current.Log.Write(LogType.Error, $"chat history {path} was not saved: {e.Message}");
            TryDelete(temp);
        }
        yield return null;
    }

    private static IEnumerator ReadRoutine(string path, Action<string?>? done)
    {
        string? text = null;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                EngineHost.Current.Log.Write(LogType.Error, $"chat history {path} is {info.Length} bytes, more than {MaxFileBytes}");
                KeepBadCopy();
            }
            else if (info.Exists)
            {
                text = string.Concat(File.ReadLines(path, Encoding.UTF8));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineHost.Current.Log.Write(LogType.Error, $"chat history {path} could not be read: {e.Message}");
            text = null;
        }
        done?.Invoke(text);
        yield return null;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
