namespace Vorn.Engine;

/// <summary>
/// The one test that a relative path taken from outside (an archive entry, a file list, a script, a resource
/// name) stays inside its folder. A backslash counts as a separator, so a path written on another system
/// cannot slip a ".." past the test.
/// </summary>
public static class PathContainment
{
    /// <summary>
    /// Resolves <paramref name="relative"/> under <paramref name="root"/>. Refused: an empty path, a rooted one,
    /// one with a ".." segment, and one that resolves outside the folder or to the folder itself.
    /// </summary>
    public static bool TryResolve(string root, string? relative, out string fullPath, out string reason)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(root))
        {
            reason = "no folder";
            return false;
        }
        if (string.IsNullOrWhiteSpace(relative))
        {
            reason = "empty path";
            return false;
        }
        var normal = relative.Replace('\\', '/');
        if (Path.IsPathRooted(normal) || normal.StartsWith('/') || (normal.Length >= 2 && char.IsAsciiLetter(normal[0]) && normal[1] == ':'))
        {
            reason = "rooted path";
            return false;
        }
        foreach (var segment in normal.Split('/'))
        {
            if (segment == "..")
            {
                reason = "\"..\" segment";
                return false;
            }
        }
        var fullRoot = Path.GetFullPath(root).TrimEnd('/') + "/";
        var full = Path.GetFullPath(Path.Combine(fullRoot, normal));
        if (!full.StartsWith(fullRoot, StringComparison.Ordinal) || full.Length == fullRoot.Length)
        {
            reason = "outside the folder";
            return false;
        }
        fullPath = full;
        reason = "";
        return true;
    }

    /// <summary>
    /// A quick test for the common case, with no allocation: true for a path of ASCII letters, digits, "-", "_"
    /// and "." in non-empty segments joined by "/", none ending in "." (so neither "." nor ".."). Every such path
    /// resolves to the folder followed by the path itself, so <see cref="TryResolve"/> takes it; anything else
    /// must go through <see cref="TryResolve"/>, which may take it or refuse it.
    /// </summary>
    public static bool IsPlainRelative(ReadOnlySpan<char> relative)
    {
        if (relative.IsEmpty || relative.ContainsAnyExcept(PlainChars))
        {
            return false;
        }
        foreach (var range in relative.Split('/'))
        {
            var segment = relative[range];
            if (segment.IsEmpty || segment[^1] == '.')
            {
                return false;
            }
        }
        return true;
    }

    private static readonly System.Buffers.SearchValues<char> PlainChars =
        System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_./");
}
