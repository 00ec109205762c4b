using System.Collections.Concurrent;
using System.Globalization;
using Stavix;
using Vorn.Engine;

/// <summary>
/// The update check on the file list's text: every listed file that is missing from the data folder or whose
/// MD5 differs from the list is queued. The list is checked whole first: a path that would leave the data
/// folder or a version that is not one plain folder name fails the check before any folder is made. A changed
/// local file is left in place; its download replaces it once the new bytes are verified.
/// </summary>
/// <remarks>
/// A list names tens of thousands of files and the check runs at every start, so the lines are read in place
/// (a <see cref="VersionFile"/> is made only for a queued or faulty line) and looked at on all cores; only
/// files whose size or time the digest record does not know are hashed.
/// </remarks>
public sealed class VersionFileCheck
{
    // What one line's look found, before anything is made or hashed.
    private enum Finding : byte
    {
        Current,
        Missing,
        Differs,
        Unknown,
        Refused,
    }

    public List<VersionFile> Queue { get; } = new();

    /// <summary>The sum of the queued files' sizes.</summary>
    public long Size { get; private set; }

    /// <summary>Why the list was refused; null when the check ran.</summary>
    public string? Error { get; private set; }

    public static VersionFileCheck Run(string listText, string dataPath, FileDigestRecord record)
    {
        var check = new VersionFileCheck();
        var lines = Lines(listText);
        var look = new Look(listText, lines, dataPath, record);
        try
        {
            RunInRanges(lines.Count, look.LookAt);
            // lines of the list in order: each faulty size is logged once, then the first refused line
            var made = new VersionFile?[lines.Count];
            for (var i = 0; i < lines.Count; i++)
            {
                if (look.BadSize[i])
                {
                    made[i] = new VersionFile(look.Text(i));
                }
            }
            for (var i = 0; i < lines.Count; i++)
            {
                if (look.Found[i] == Finding.Refused)
                {
                    var file = made[i] ?? new VersionFile(look.Text(i));
                    return check.Refuse(Refusal(file, dataPath) ?? $"file list line \"{file}\": refused");
                }
            }
            if (look.Found.Contains(Finding.Unknown))
            {
                RunInRanges(lines.Count, look.HashUnknown);
            }
            check.Collect(look, made, record);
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

    // The non-empty lines as (start, length), a line feed or a carriage return and line feed ending each.
    private static List<(int Start, int Length)> Lines(string text)
    {
        var lines = new List<(int, int)>(text.Length / 40 + 1);
        var at = 0;
        while (at <= text.Length)
        {
            var end = text.AsSpan(at).IndexOf('\n');
            var length = end < 0 ? text.Length - at : end;
            if (length > 0 && text[at + length - 1] == '\r')
            {
                length--;
            }
            if (length > 0)
            {
                lines.Add((at, length));
            }
            if (end < 0)
            {
                break;
            }
            at += end + 1;
        }
        return lines;
    }

    // The lines in a few large ranges on all cores: one delegate call per range, not per line.
    private static void RunInRanges(int count, Action<int> each)
    {
        if (count < 256)
        {
            for (var i = 0; i < count; i++)
            {
                each(i);
            }
            return;
        }
        Parallel.ForEach(Partitioner.Create(0, count, Math.Max(64, count / (Environment.ProcessorCount * 4))), range =>
        {
            for (var i = range.Item1; i < range.Item2; i++)
            {
                each(i);
            }
        });
    }

    // Lines in order: the queue, the folders of missing files, the digests found by hashing.
    private void Collect(Look look, VersionFile?[] made, FileDigestRecord record)
    {
        var folders = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < made.Length; i++)
        {
            var found = look.Found[i];
            if (look.Hashed[i] is { } hashed)
            {
                record.Set(hashed.Key, hashed.Size, hashed.Time, hashed.Md5);
                record.Hashed++;
            }
            if (found == Finding.Current)
            {
                continue;
            }
            var file = made[i] ?? new VersionFile(look.Text(i));
            if (found == Finding.Missing && Path.GetDirectoryName(look.Local(i)) is { Length: > 0 } folder && folders.Add(folder))
            {
                Directory.CreateDirectory(folder);
            }
            Queue.Add(file);
            Size += file.Size;
        }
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

    private VersionFileCheck Refuse(string error)
    {
        VGLog.Error(error);
        Error = error;
        return this;
    }

    private static bool IsPlainSegment(ReadOnlySpan<char> version)
    {
        if (version.IsEmpty || version is "." or "..")
        {
            return false;
        }
        foreach (var c in version)
        {
            if (c is '/' or '\\' or '?' or '#' or '%' || char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>One look at every line, on several threads at once: each call writes only its own line's slots.</summary>
    private sealed class Look(string text, List<(int Start, int Length)> lines, string dataPath, FileDigestRecord record)
    {
        public readonly Finding[] Found = new Finding[lines.Count];
        public readonly bool[] BadSize = new bool[lines.Count];
        public readonly (string Key, long Size, long Time, UInt128 Md5)?[] Hashed = new (string, long, long, UInt128)?[lines.Count];
        private readonly string?[] _local = new string?[lines.Count];
        private readonly (long Size, long Time, UInt128 Wanted)[] _unknown = new (long, long, UInt128)[lines.Count];

        // a data folder text without "//" that a plain path (never starting with "/") can follow as it is
        private readonly bool _plainJoin = !dataPath.Contains("//", StringComparison.Ordinal);

        private const int MaxStackPath = 512;

        public string Text(int i) => text.Substring(lines[i].Start, lines[i].Length);

        /// <summary>The line's local file: the data folder text followed by the path, "//" made "/".</summary>
        public string Local(int i) => _local[i] ??= LocalOf(PathOf(i));

        private ReadOnlySpan<char> Span(int i, out int first)
        {
            var line = text.AsSpan(lines[i].Start, lines[i].Length);
            first = line.IndexOf('|');
            return line;
        }

        // Only a line of exactly four parts has a hash, a version and a size; any other gives its first part as path.
        private ReadOnlySpan<char> PathOf(int i)
        {
            var line = Span(i, out var first);
            return first < 0 ? line : line[..first];
        }

        private string LocalOf(ReadOnlySpan<char> path)
        {
            var local = string.Concat(dataPath, path);
            return local.Contains("//", StringComparison.Ordinal) ? local.Replace("//", "/") : local;
        }

        public void LookAt(int i)
        {
            var line = Span(i, out var first);
            var path = first < 0 ? line : line[..first];
            ReadOnlySpan<char> hash = default;
            ReadOnlySpan<char> version = "1";
            if (first >= 0 && line.Count('|') == 3)
            {
                var rest = line[(first + 1)..];
                var second = rest.IndexOf('|');
                hash = rest[..second];
                rest = rest[(second + 1)..];
                var third = rest.IndexOf('|');
                version = rest[..third];
                BadSize[i] = !long.TryParse(rest[(third + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _);
            }
            var plain = PathContainment.IsPlainRelative(path);
            if (!(plain || PathUtility.TryResolveInside(dataPath, path.ToString(), out _)) || !IsPlainSegment(version))
            {
                Found[i] = Finding.Refused;
                return;
            }
            // nothing is made here: the list may still be refused by a later line
            long size, time;
            if (plain && _plainJoin && dataPath.Length + path.Length <= MaxStackPath)
            {
                // the usual line: the joined text needs no "//" folded, so it is built on the stack
                Span<char> joined = stackalloc char[MaxStackPath];
                dataPath.CopyTo(joined);
                path.CopyTo(joined[dataPath.Length..]);
                if (!FileStat.TryGet(joined[..(dataPath.Length + path.Length)], out size, out time))
                {
                    Found[i] = Finding.Missing;
                    return;
                }
            }
            else if (!FileStat.TryGet(Local(i), out size, out time))
            {
                Found[i] = Finding.Missing;
                return;
            }
            // a local digest is always 32 lower-case digits: any other hash never matches
            if (!FileDigestRecord.TryParseMd5(hash.Trim(), out var wanted))
            {
                Found[i] = Finding.Differs;
                return;
            }
            if (record.TryGetCurrent(path, size, time, out var known))
            {
                Found[i] = known == wanted ? Finding.Current : Finding.Differs;
                return;
            }
            Found[i] = Finding.Unknown;
            _unknown[i] = (size, time, wanted);
        }

        public void HashUnknown(int i)
        {
            if (Found[i] != Finding.Unknown)
            {
                return;
            }
            var (size, time, wanted) = _unknown[i];
            FileDigestRecord.TryParseMd5(Util.md5file(Local(i)), out var md5);
            Hashed[i] = (PathOf(i).ToString(), size, time, md5);
            Found[i] = md5 == wanted ? Finding.Current : Finding.Differs;
        }
    }
}
