using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Text;
using System.Text.Unicode;
using Stavix;
using Vorn.Engine;

/// <summary>
/// The MD5 of each data-folder file as last seen, with the file's size and modification time, so that an update
/// check hashes only the files that changed since. Kept as "file_digests.txt" in the data folder, one
/// "path|size|time|md5" line per file (md5 in lower-case hexadecimal), written whole to a temporary file and
/// renamed. A damaged line is dropped (its file is hashed again); the record never decides alone that a changed
/// file is current.
/// </summary>
public sealed class FileDigestRecord
{
    public const string FileName = "file_digests.txt";

    private readonly Dictionary<string, (long Size, long Time, UInt128 Md5)> _entries;
    private readonly Dictionary<string, (long Size, long Time, UInt128 Md5)>.AlternateLookup<ReadOnlySpan<char>> _byText;
    private bool _dirty;

    public FileDigestRecord(string path) : this(path, 0)
    {
    }

    private FileDigestRecord(string path, int capacity)
    {
        FilePath = path;
        _entries = new(capacity, StringComparer.Ordinal);
        _byText = _entries.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public string FilePath { get; }

    /// <summary>The number of files hashed because the record did not know them as they are now.</summary>
    public int Hashed { get; internal set; }

    public static string DefaultPath => Util.DataPath + FileName;

    public static FileDigestRecord Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return new FileDigestRecord(path);
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VGLog.Warn("the digest record {0} cannot be read, every file is hashed: {1}", path, e.Message);
            return new FileDigestRecord(path);
        }
        // Ranges of whole lines parsed on all cores, then gathered in file order (a later line of a key wins); the
        // table is sized once instead of grown through every power of two.
        var ranges = LineRanges(bytes, bytes.Length < 256 * 1024 ? 1 : Environment.ProcessorCount);
        var parsed = new List<(string Key, (long, long, UInt128) Entry)>[ranges.Count];
        Parallel.For(0, ranges.Count, r =>
        {
            var found = new List<(string, (long, long, UInt128))>(ranges[r].Length / 48 + 1);
            var rest = bytes.AsSpan(ranges[r].Start, ranges[r].Length);
            while (rest.Length > 0)
            {
                var end = rest.IndexOf((byte)'\n');
                var line = end < 0 ? rest : rest[..end];
                rest = end < 0 ? default : rest[(end + 1)..];
                if (line.Length > 0 && line[^1] == '\r')
                {
                    line = line[..^1];
                }
                if (ParseLine(line, out var key, out var entry))
                {
                    found.Add((Encoding.UTF8.GetString(key), entry));
                }
            }
            parsed[r] = found;
        });
        var record = new FileDigestRecord(path, parsed.Sum(p => p.Count));
        foreach (var part in parsed)
        {
            foreach (var (key, entry) in part)
            {
                record._entries[key] = entry;
            }
        }
        return record;
    }

    // The text cut into about <paramref name="count"/> ranges, each ending after a line feed (the last at the end).
    private static List<(int Start, int Length)> LineRanges(byte[] bytes, int count)
    {
        var ranges = new List<(int, int)>(count);
        var start = 0;
        for (var k = 1; k <= count && start < bytes.Length; k++)
        {
            var end = k == count ? bytes.Length : (int)((long)bytes.Length * k / count);
            if (end < start)
            {
                continue;
            }
            if (end < bytes.Length)
            {
                var feed = bytes.AsSpan(end).IndexOf((byte)'\n');
                end = feed < 0 ? bytes.Length : end + feed + 1;
            }
            ranges.Add((start, end - start));
            start = end;
        }
        return ranges;
    }

    // "path|size|time|md5": exactly four parts, two decimal numbers and 32 lower-case hexadecimal digits.
    private static bool ParseLine(ReadOnlySpan<byte> line, out ReadOnlySpan<byte> key, out (long Size, long Time, UInt128 Md5) entry)
    {
        entry = default;
        key = default;
        var a = line.IndexOf((byte)'|');
        if (a < 0)
        {
            return false;
        }
        key = line[..a];
        var rest = line[(a + 1)..];
        var b = rest.IndexOf((byte)'|');
        if (b < 0 || !ParseDecimal(rest[..b], out var size))
        {
            return false;
        }
        rest = rest[(b + 1)..];
        var c = rest.IndexOf((byte)'|');
        if (c < 0 || !ParseDecimal(rest[..c], out var time))
        {
            return false;
        }
        rest = rest[(c + 1)..];
        if (!TryParseMd5(rest, out var md5))
        {
            return false;
        }
        entry = (size, time, md5);
        return true;
    }

    private static bool ParseDecimal(ReadOnlySpan<byte> text, out long value)
    {
        value = 0;
        return text.Length > 0 && !text.ContainsAnyExceptInRange((byte)'0', (byte)'9')
            && Utf8Parser.TryParse(text, out value, out var used) && used == text.Length;
    }

    /// <summary>An MD5 written as exactly 32 lower-case hexadecimal digits; anything else is no digest.</summary>
    public static bool TryParseMd5(ReadOnlySpan<char> text, out UInt128 md5)
    {
        md5 = default;
        return text.Length == 32 && !text.ContainsAnyExcept(LowerHexChars)
            && UInt128.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out md5);
    }

    private static bool TryParseMd5(ReadOnlySpan<byte> text, out UInt128 md5)
    {
        md5 = default;
        return text.Length == 32 && !text.ContainsAnyExcept(LowerHexBytes)
            && UInt128.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out md5);
    }

    private static readonly SearchValues<char> LowerHexChars = SearchValues.Create("0123456789abcdef");
    private static readonly SearchValues<byte> LowerHexBytes = SearchValues.Create("0123456789abcdef"u8);

    /// <summary>
    /// The recorded MD5 of the file under <paramref name="key"/> when it is known with this size and time. Only
    /// reads, so any number of threads may ask at once while nothing changes the record.
    /// </summary>
    public bool TryGetCurrent(ReadOnlySpan<char> key, long size, long time, out UInt128 md5)
    {
        if (_byText.TryGetValue(key, out var known) && known.Size == size && known.Time == time)
        {
            md5 = known.Md5;
            return true;
        }
        md5 = default;
        return false;
    }

    /// <summary>Records the MD5 of a file as it is now, with the size and time it was read at.</summary>
    public void Set(string key, long size, long time, UInt128 md5)
    {
        _entries[key] = (size, time, md5);
        _dirty = true;
    }

    /// <summary>Records a file whose bytes were just verified to have this MD5.</summary>
    public void Remember(string key, string fullPath, string md5)
    {
        if (FileStat.TryGet(fullPath, out var size, out var time) && TryParseMd5(md5.ToLowerInvariant(), out var value))
        {
            Set(key, size, time, value);
        }
        else
        {
            Forget(key);
        }
    }

    public void Forget(string key) => _dirty |= _entries.Remove(key);

    /// <summary>
    /// Writes the record when it changed; a failed write is logged (the next check hashes again). The write is
    /// not forced to the disk: the rename keeps it whole, and a record lost to a power cut only costs hashing.
    /// </summary>
    public void Save()
    {
        if (!_dirty)
        {
            return;
        }
        var temporary = FilePath + ".tmp";
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(4096, _entries.Count * 96));
        try
        {
            var used = 0;
            foreach (var (key, e) in _entries)
            {
                int written;
                // a line is at most the key's bytes and 100 more
                var need = used + Encoding.UTF8.GetMaxByteCount(key.Length) + 100;
                if (need > buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Max(need, buffer.Length * 2));
                    buffer.AsSpan(0, used).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                Utf8.TryWrite(buffer.AsSpan(used), CultureInfo.InvariantCulture, $"{key}|{e.Size}|{e.Time}|{e.Md5:x32}\n", out written);
                used += written;
            }
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(buffer, 0, used);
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
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
