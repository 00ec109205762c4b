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
        // The lines are independent: stat and hash them on all cores, then read the results in list order.
        var refusals = new string?[files.Count];
        Parallel.For(0, files.Count, i => refusals[i] = Refusal(files[i], dataPath));
        for (var i = 0; i < files.Count; i++)
        {
            if (refusals[i] is { } refusal)
            {
                return check.Refuse(refusal);
            }
        }
        try
        {
            check.Compare(files, dataPath, record);
        }
        catch (AggregateException all) when (all.InnerExceptions.All(IsFileError))
        {
            return check.Refuse("the update check cannot read or prepare the data folder: " + all.InnerExceptions[0].Message);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return check.Refuse("the update check cannot read or prepare the data folder: " + e.Message);
        }
        record.Save();
        return check;
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException || e.InnerException is IOException or UnauthorizedAccessException;

    private static string? Refusal(VersionFile file, string dataPath)
    {
        if (!PathUtility.TryResolveInside(dataPath, file.Path, out _, out var reason))
        {
            return $"file list line \"{file}\": path refused ({reason})";
        }
        return IsPlainSegment(file.Version) ? null : $"file list line \"{file}\": version is not one plain folder name";
    }

    private void Compare(List<VersionFile> files, string dataPath, FileDigestRecord record)
    {
        var made = new System.Collections.Concurrent.ConcurrentDictionary<string, bool>(StringComparer.Ordinal);
        var current = new bool[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            var file = files[i];
            // the data folder text ends with "/", as the record's own local path has it
            var local = (dataPath + file.Path).Replace("//", "/");
            var folder = Path.GetDirectoryName(local);
            if (!string.IsNullOrEmpty(folder) && made.TryAdd(folder, true))
            {
                Directory.CreateDirectory(folder);
            }
            var info = new FileInfo(local);
            current[i] = info.Exists && record.Digest(file.Path, info) == file.Hash.Trim();
        });
        for (var i = 0; i < files.Count; i++)
        {
            if (!current[i])
            {
                Queue.Add(files[i]);
                Size += files[i].Size;
            }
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
