using Stavix;

/// <summary>
/// The packages shipped beside the executable ("packages" in the content folder, laid out as in the data
/// folder). Until the shipped archive is unpacked, the update engine passes them through: each package that
/// is missing from the data folder or differs from the shipped one is copied there (a temporary file, then
/// renamed into place, so a cut-off copy never looks like a package).
/// </summary>
public static class ShippedPackages
{
    public const string FolderName = "packages";

    /// <summary>Copies the missing and changed packages; the number copied. A failed copy is logged and the rest go on.</summary>
    public static int CopyIntoDataFolder()
    {
        var source = Path.GetFullPath(Util.AppContentPath() + FolderName);
        var data = Path.GetFullPath(Util.DataPath);
        if (!Directory.Exists(source))
        {
            return 0;
        }
        var copied = 0;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!file.EndsWith(".ab", StringComparison.Ordinal) && !file.EndsWith(".assetpak", StringComparison.Ordinal))
            {
                continue;
            }
            var target = Path.GetFullPath(Path.Combine(data, Path.GetRelativePath(source, file)));
            if (!target.StartsWith(data, StringComparison.Ordinal))
            {
                continue;
            }
            try
            {
                if (Same(file, target))
                {
                    continue;
                }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                var temporary = target + ".tmp";
                File.Copy(file, temporary, true);
                File.Move(temporary, target, true);
                copied++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                VGLog.Error("the shipped package {0} could not be copied into the data folder: {1}", file, e.Message);
            }
        }
        VGLog.Log("shipped packages: {0} copied into the data folder", copied);
        return copied;
    }

    private static bool Same(string a, string b)
    {
        if (!File.Exists(b) || new FileInfo(a).Length != new FileInfo(b).Length)
        {
            return false;
        }
        return File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b));
    }
}
