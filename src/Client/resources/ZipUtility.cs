using ICSharpCode.SharpZipLib.Zip;

/// <summary>
/// Packs one file or the files of one folder into a zip archive and unpacks one from a file, bytes or a stream
/// into a folder, with an optional password. Entries are named by the file name alone and compressed at level 9.
/// An entry whose name would leave the output folder is skipped and logged, and the unpack then answers false.
/// </summary>
public static class ZipUtility
{
    public const int READ_BUFF_SIZE = 4 * 1024 * 1024;
    public const int WRITE_BUFF_SIZE = 4 * 1024 * 1024;

    /// <summary>Packs one file; errors reach the caller after the streams are closed.</summary>
    public static bool ZipFile(string filePath, string zipFilePath, string? password)
    {
        PathUtility.DeleteFileIfExist(zipFilePath);
        using var zip = Open(zipFilePath, password);
        AddFile(zip, filePath);
        zip.Finish();
        return true;
    }

    /// <summary>Packs the files directly inside a folder (not its subfolders); any error gives false.</summary>
    public static bool ZipDir(string dirPath, string? zipFilePath, string? password)
    {
        if (string.IsNullOrEmpty(dirPath) || !Directory.Exists(dirPath))
        {
            return false;
        }
        if (string.IsNullOrEmpty(zipFilePath))
        {
            var trimmed = dirPath.EndsWith('\\') || dirPath.EndsWith('/') ? dirPath[..^1] : dirPath;
            zipFilePath = trimmed + ".zip";
        }
        try
        {
            PathUtility.DeleteFileIfExist(zipFilePath);
            using var zip = Open(zipFilePath, password);
            foreach (var file in Directory.GetFiles(dirPath))
            {
                AddFile(zip, file);
            }
            zip.Finish();
            return true;
        }
        catch (Exception e)
        {
            VGLog.Error("ZipDir {0} -> {1} failed: {2}", dirPath, zipFilePath, e.Message);
            return false;
        }
    }

    public static bool UnZip(string target_file, string output_dir, string? password)
    {
        if (!File.Exists(target_file))
        {
            return false;
        }
        using var stream = File.OpenRead(target_file);
        return UnZip(stream, output_dir, password, target_file);
    }

    public static bool UnZip(byte[] data, string output_dir, string? password)
    {
        using var stream = new MemoryStream(data, false);
        return UnZip(stream, output_dir, password, "zip bytes");
    }

    public static bool UnZip(Stream stream, string output_dir, string? password) => UnZip(stream, output_dir, password, "zip stream");

    private static bool UnZip(Stream stream, string output_dir, string? password, string archiveName)
    {
        var allInside = true;
        using var zip = new ZipInputStream(stream, READ_BUFF_SIZE) { IsStreamOwner = false };
        if (!string.IsNullOrEmpty(password))
        {
            zip.Password = password;
        }
        PathUtility.CreateDirIfNotExist(output_dir);
        var buffer = new byte[READ_BUFF_SIZE];
        ZipEntry? entry;
        while ((entry = zip.GetNextEntry()) != null)
        {
            var name = entry.Name.Replace('\\', '/');
            if (!PathUtility.TryResolveInside(output_dir, name, out _, out var reason))
            {
                VGLog.Error("UnZip {0}: entry \"{1}\" refused ({2})", archiveName, entry.Name, reason);
                allInside = false;
                continue;
            }
            var cut = name.LastIndexOf('/');
            var folder = PathUtility.Combine(output_dir, cut >= 0 ? name[..cut] : "");
            PathUtility.CreateDirIfNotExist(folder);
            var fileName = cut >= 0 ? name[(cut + 1)..] : name;
            if (fileName.Length == 0)
            {
                continue;
            }
            using var output = new FileStream(folder + fileName, FileMode.Create, FileAccess.Write, FileShare.None, 1);
            int n;
            while ((n = zip.Read(buffer, 0, buffer.Length)) > 0)
            {
                output.Write(buffer, 0, n);
            }
        }
        return allInside;
    }

    private static ZipOutputStream Open(string zipFilePath, string? password)
    {
        var zip = new ZipOutputStream(File.Create(zipFilePath), WRITE_BUFF_SIZE);
        zip.SetLevel(9);
        if (!string.IsNullOrEmpty(password))
        {
            zip.Password = password;
        }
        return zip;
    }

    private static void AddFile(ZipOutputStream zip, string filePath)
    {
        zip.PutNextEntry(new ZipEntry(Path.GetFileName(filePath)) { DateTime = DateTime.Now });
        var buffer = new byte[READ_BUFF_SIZE];
        using var input = File.OpenRead(filePath);
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            zip.Write(buffer, 0, n);
        }
        zip.CloseEntry();
    }
}
