using Vorn.Engine;

/// <summary>
/// File paths with "/" as the only separator, the existence tests, and the one check that a path from outside
/// (an archive entry, a file list line, a script's download target) stays inside its folder.
/// </summary>
public static class PathUtility
{
    public static readonly string DirectorySeparatorString = "/";
    public static readonly string ReverseDirectorySeparatorString = "\\";
    public static readonly string DoubleDirectorySeparatorString = "//";

    /// <summary>The parts each followed by "/", trimmed: the result always ends with "/".</summary>
    public static string Combine(params string[]? paths)
    {
        if (paths == null || paths.Length == 0)
        {
            return "";
        }
        var sb = new System.Text.StringBuilder();
        foreach (var p in paths)
        {
            sb.Append(p).Append(DirectorySeparatorString);
        }
        return TrimPath(sb.ToString());
    }

    /// <summary>Blanks trimmed at both ends, backslashes turned into "/", then "//" made "/" in one pass.</summary>
    public static string TrimPath(string path) =>
        path.Trim().Replace(ReverseDirectorySeparatorString, DirectorySeparatorString)
            .Replace(DoubleDirectorySeparatorString, DirectorySeparatorString);

    public static bool CheckDirExist(string path) => Directory.Exists(path);

    public static bool CheckFileExist(string path) => File.Exists(path);

    public static void CreateDirIfNotExist(string path)
    {
        if (!Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
        }
    }

    public static void DeleteFileIfExist(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>, or false when the path is
    /// empty, rooted, has a ".." segment (a backslash counts as a separator) or resolves outside the folder.
    /// </summary>
    public static bool TryResolveInside(string root, string? relative, out string fullPath) =>
        PathContainment.TryResolve(root, relative, out fullPath, out _);

    /// <summary>As <see cref="TryResolveInside(string, string?, out string)"/>, with why a path was refused.</summary>
    public static bool TryResolveInside(string root, string? relative, out string fullPath, out string reason) =>
        PathContainment.TryResolve(root, relative, out fullPath, out reason);
}
