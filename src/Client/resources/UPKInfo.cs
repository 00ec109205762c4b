using System.Globalization;

/// <summary>One entry of an archive: its source file (packing only), its path under the output folder and its byte count.</summary>
public class UPKInfo
{
    public string absolutePath = "";
    public string relativePath = "";
    public long length;

    /// <summary>The entries of all non-empty lines, in order (lines end with LF or CR LF).</summary>
    public static List<UPKInfo> Read(string data)
    {
        var list = new List<UPKInfo>();
        foreach (var line in Lines(data))
        {
            if (line.Length > 0)
            {
                list.Add(ParseLine(line));
            }
        }
        return list;
    }

    /// <summary>"path|length"; any other number of parts sets neither field.</summary>
    public static UPKInfo ParseLine(string line)
    {
        var info = new UPKInfo();
        var parts = line.Split('|');
        if (parts.Length == 2)
        {
            info.relativePath = parts[0];
            long.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out info.length);
        }
        return info;
    }

    /// <summary>
    /// Reads a whole list and checks every line before anything is written: each must be "path|length" with a
    /// decimal length of 0 or more and a path that stays inside <paramref name="outPath"/>. The first bad line
    /// gives false and an error naming the list and the line.
    /// </summary>
    public static bool TryReadChecked(string data, string listName, string outPath, out List<UPKInfo> infos, out List<int> lineNumbers, out string error)
    {
        infos = new List<UPKInfo>();
        lineNumbers = new List<int>();
        error = "";
        var number = 0;
        foreach (var line in Lines(data))
        {
            number++;
            if (line.Length == 0)
            {
                continue;
            }
            var parts = line.Split('|');
            string? why = null;
            long length = 0;
            if (parts.Length != 2)
            {
                why = "not \"path|length\"";
            }
            else if (!long.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out length))
            {
                why = "the length is not a decimal integer";
            }
            else if (length < 0)
            {
                why = "the length is negative";
            }
            else if (parts[0].EndsWith('/') || parts[0].EndsWith('\\'))
            {
                why = "the path names no file";
            }
            else if (!PathUtility.TryResolveInside(outPath, parts[0], out _, out var reason))
            {
                why = "the path is refused (" + reason + ")";
            }
            if (why != null)
            {
                error = $"{listName} line {number}: {why}: \"{line}\"";
                return false;
            }
            infos.Add(new UPKInfo { relativePath = parts[0], length = length });
            lineNumbers.Add(number);
        }
        return true;
    }

    public override string ToString() => relativePath + "|" + length.ToString(CultureInfo.InvariantCulture);

    private static IEnumerable<string> Lines(string data)
    {
        foreach (var raw in (data ?? "").Split('\n'))
        {
            yield return raw.EndsWith('\r') ? raw[..^1] : raw;
        }
    }
}
