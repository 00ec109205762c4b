using Stavix;

/// <summary>
/// The update check on the file list's text: every listed file that is missing from the data folder or whose
/// MD5 differs from the list is queued. The list is checked whole first: a path that would leave the data
/// folder or a version that is not one plain folder name fails the check before any folder is made. A changed
/// local file is left in place; its download replaces it once the new bytes are verified.
/// </summary>
public sealed class VersionFileCheck
{
    public List<VersionFile> Queue { get; } = new();

    /// <summary>The sum of the queued files' sizes.</summary>
    public long Size { get; private set; }

    /// <summary>Why the list was refused; null when the check ran.</summary>
    public string? Error { get; private set; }

    public static VersionFileCheck Run(string listText, string dataPath, FileDigestRecord record)
    {
        var check = new VersionFileCheck();
        var files = VersionFile.ReadFileInfo(listText);
        foreach (var file in files)
        {
            if (!PathUtility.TryResolveInside(dataPath, file.Path, out _, out var reason))
            {
                return check.Refuse($"file list line \"{file}\": path refused ({reason})");
            }
            if (!IsPlainSegment(file.Version))
            {
                return check.Refuse($"file list line \"{file}\": version is not one plain folder name");
            }
        }
        try
        {
            check.Compare(files, record);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException || e.InnerException is IOException or UnauthorizedAccessException)
        {
            return check.Refuse("the update check cannot read or prepare the data folder: " + e.Message);
        }
        record.Save();
        return check;
    }

    private void Compare(List<VersionFile> files, FileDigestRecord record)
    {
        foreach (var file in files)
        {
            var local = file.DataLocalPath;
            var folder = Path.GetDirectoryName(local);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            if (File.Exists(local) && record.Digest(file.Path, local) == file.Hash.Trim())
            {
                continue;
            }
            Queue.Add(file);
            Size += file.Size;
        }
    }

    private VersionFileCheck Refuse(string error)
    {
        VGLog.Error(error);
        Error = error;
        return this;
    }

    private static bool IsPlainSegment(string version) =>
        version.Length > 0 && version != "." && version != ".."
        && version.All(c => c != '/' && c != '\\' && c != '?' && c != '#' && c != '%' && !char.IsControl(c) && !char.IsWhiteSpace(c));
}
