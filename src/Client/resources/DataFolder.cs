using Stavix;
using Vorn.Engine;

/// <summary>
/// Emptying the data folder before the shipped archive is unpacked into it. Only the application's own folder
/// directly inside the engine's data root is emptied, and only when it is a real folder, not a link; links
/// inside it are removed, never followed, so nothing outside the folder is ever deleted.
/// </summary>
public static class DataFolder
{
    /// <summary>Deletes the folder with everything in it and makes it again, empty; an error text, or null.</summary>
    public static string? Empty(string dataPath)
    {
        var folder = Path.GetFullPath(dataPath).TrimEnd('/');
        var root = Path.GetFullPath(EngineHost.Current.Paths.PersistentDataPath).TrimEnd('/');
        if (Path.GetDirectoryName(folder) != root || Path.GetFileName(folder) != AppConst.AppName.ToLowerInvariant())
        {
            return Refuse($"the data folder {folder} is not the application's own folder in {root}; it is not emptied");
        }
        try
        {
            var info = new DirectoryInfo(folder);
            if (info.LinkTarget != null || (File.Exists(folder) && new FileInfo(folder).LinkTarget != null))
            {
                return Refuse($"the data folder {folder} is a link; it is not emptied");
            }
            if (info.Exists)
            {
                DeleteTree(info);
            }
            else if (File.Exists(folder))
            {
                File.Delete(folder);
            }
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse($"the data folder {folder} cannot be emptied: {e.Message}");
        }
    }

    private static void DeleteTree(DirectoryInfo folder)
    {
        foreach (var entry in folder.EnumerateFileSystemInfos())
        {
            if (entry.LinkTarget != null || entry is FileInfo)
            {
                // a link is removed itself, whatever it points at
                File.Delete(entry.FullName);
            }
            else
            {
                DeleteTree((DirectoryInfo)entry);
            }
        }
        folder.Delete(false);
    }

    private static string Refuse(string error)
    {
        VGLog.Error(error);
        return error;
    }
}
