using System.Globalization;
using Stavix;

/// <summary>One line of the update server's file list: path, MD5, version folder and size joined by "|".</summary>
public class VersionFile
{
    public string Path { get; set; } = "";
    public string Hash { get; set; } = "";
    public string Version { get; set; } = "";
    public long Size { get; set; }

    public VersionFile()
    {
    }

    /// <summary>
    /// Parses one line. Anything but four parts gives the first part as path, no hash, version "1" and size 0.
    /// A size that is not a decimal number reads 0 and is logged.
    /// </summary>
    public VersionFile(string data)
    {
        var parts = data.Split('|');
        if (parts.Length != 4)
        {
            Path = parts[0];
            Hash = "";
            Version = "1";
            Size = 0;
            return;
        }
        Path = parts[0];
        Hash = parts[1];
        Version = parts[2];
        if (!long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out var size))
        {
            VGLog.Error("file list: the size of \"{0}\" is not a decimal number, read as 0", data);
            size = 0;
        }
        Size = size;
    }

    /// <summary>Where the file sits below the platform folder on the update server.</summary>
    public string WebPath => (Version + "/" + Path).Replace("\\", "/");

    /// <summary>The file's place in the data folder.</summary>
    public string DataLocalPath => (Util.DataPath + Path).Replace("//", "/");

    public string UpkPath => (Path.Length >= 2 ? Path[..^2] : "") + "upk";

    /// <summary>The records of every non-empty line, in order.</summary>
    public static List<VersionFile> ReadFileInfo(string data)
    {
        var list = new List<VersionFile>();
        foreach (var raw in data.Split('\n'))
        {
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length > 0)
            {
                list.Add(new VersionFile(line));
            }
        }
        return list;
    }

    public override string ToString() => Path + "|" + Hash + "|" + Version + "|" + Size.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether this copy's version is older than the build's bundle version (major, then minor).</summary>
    public bool ComparerVersion()
    {
        var mine = Version.Split('.');
        var bundle = VersionInfo.BundleVersion.Split('.');
        int Num(string[] p, int i) => p.Length > i && int.TryParse(p[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        return Num(mine, 0) < Num(bundle, 0) || (Num(mine, 0) == Num(bundle, 0) && Num(mine, 1) < Num(bundle, 1));
    }
}
