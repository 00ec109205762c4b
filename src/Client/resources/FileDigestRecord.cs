using System.Globalization;
using System.Text;
using Stavix;

/// <summary>
/// The MD5 of each data-folder file as last seen, with the file's size and modification time, so that an update
/// check hashes only the files that changed since. Kept as "file_digests.txt" in the data folder, one
/// "path|size|time|md5" line per file, written whole to a temporary file and renamed. A damaged line is
/// dropped (its file is hashed again); the record never decides alone that a changed file is current.
/// </summary>
public sealed class FileDigestRecord
{
    public const string FileName = "file_digests.txt";

    private readonly Dictionary<string, (long Size, long Time, string Md5)> _entries = new(StringComparer.Ordinal);
    private bool _dirty;

    // The update check looks files up from several threads at once.
    private readonly object _gate = new();

    public FileDigestRecord(string path)
    {
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>The number of files hashed because the record did not know them as they are now.</summary>
    public int Hashed { get; private set; }

    public static string DefaultPath => Util.DataPath + FileName;

    public static FileDigestRecord Load(string path)
    {
        var record = new FileDigestRecord(path);
        string[] lines;
        try
        {
            if (!File.Exists(path))
            {
                return record;
            }
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VGLog.Warn("the digest record {0} cannot be read, every file is hashed: {1}", path, e.Message);
            return record;
        }
        foreach (var line in lines)
        {
            var parts = line.Split('|');
            if (parts.Length == 4
                && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var size)
                && long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var time)
                && parts[3].Length == 32)
            {
                record._entries[parts[0]] = (size, time, parts[3]);
            }
        }
        return record;
    }

    /// <summary>
    /// The file's MD5 (lower case): the recorded one while size and time are unchanged, else hashed now. Safe to
    /// call from several threads at once.
    /// </summary>
    public string Digest(string key, FileInfo info)
    {
        var fullPath = info.FullName;
        var size = info.Length;
        var time = info.LastWriteTimeUtc.Ticks;
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var known) && known.Size == size && known.Time == time)
            {
                return known.Md5;
            }
        }
        var md5 = Util.md5file(fullPath);
        lock (_gate)
        {
            Hashed++;
            _entries[key] = (size, time, md5);
            _dirty = true;
        }
        return md5;
    }

    /// <summary>Records a file whose bytes were just verified to have this MD5.</summary>
    public void Remember(string key, string fullPath, string md5)
    {
        var info = new FileInfo(fullPath);
        _entries[key] = (info.Length, info.LastWriteTimeUtc.Ticks, md5.ToLowerInvariant());
        _dirty = true;
    }

    public void Forget(string key) => _dirty |= _entries.Remove(key);

    /// <summary>Writes the record when it changed; a failed write is logged (the next check hashes again).</summary>
    public void Save()
    {
        if (!_dirty)
        {
            return;
        }
        var text = new StringBuilder();
        foreach (var (key, e) in _entries)
        {
            text.Append(key).Append('|').Append(e.Size.ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(e.Time.ToString(CultureInfo.InvariantCulture)).Append('|').Append(e.Md5).Append('\n');
        }
        var temporary = FilePath + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(new UTF8Encoding(false).GetBytes(text.ToString()));
                file.Flush(true);
            }
            File.Move(temporary, FilePath, true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VGLog.Warn("the digest record {0} cannot be written: {1}", FilePath, e.Message);
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                VGLog.Warn("the digest record's temporary file {0} stays: {1}", temporary, again.Message);
            }
        }
    }
}
