namespace Vorn.Engine.Platform;

/// <summary>
/// The space available to the user on the file system of a folder (statvfs's available blocks, as
/// <see cref="DriveInfo"/> reports them), asked on the nearest folder that exists, so a data folder that is
/// not made yet is measured where it will be made.
/// </summary>
public sealed class FileSystemStorageSpace : IStorageSpace
{
    public ulong AvailableBytes(string path)
    {
        var folder = Path.GetFullPath(string.IsNullOrEmpty(path) ? "." : path);
        while (!Directory.Exists(folder))
        {
            var parent = Path.GetDirectoryName(folder.TrimEnd('/'));
            if (string.IsNullOrEmpty(parent))
            {
                folder = "/";
                break;
            }
            folder = parent;
        }
        var free = new DriveInfo(folder).AvailableFreeSpace;
        return free > 0 ? (ulong)free : 0;
    }
}
