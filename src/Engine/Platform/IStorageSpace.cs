namespace Vorn.Engine.Platform;

/// <summary>How much the user may still write on the storage that holds a folder.</summary>
public interface IStorageSpace
{
    /// <summary>The bytes available to this user on the file system of <paramref name="path"/>.</summary>
    ulong AvailableBytes(string path);
}
