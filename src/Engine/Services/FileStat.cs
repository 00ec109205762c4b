using System.Runtime.InteropServices;
using System.Text;

namespace Vorn.Engine;

/// <summary>
/// A file's size and modification time in one system call and without allocating, for checks that look at tens
/// of thousands of files: statx on Linux, <see cref="FileInfo"/> elsewhere or when statx is not there. The time
/// is in the ticks of <see cref="FileSystemInfo.LastWriteTimeUtc"/>, so both ways give the same numbers for a file.
/// </summary>
public static unsafe class FileStat
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxMtime = 0x40;
    private const uint StatxSize = 0x200;
    private const ushort TypeMask = 0xF000;
    private const ushort Directory = 0x4000;

    // struct statx is 256 bytes with the same layout on every Linux architecture
    private const int StatxLength = 256;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int MtimeOffset = 112;

    private const int MaxStackPath = 1024;

    private static volatile bool _noStatx = !OperatingSystem.IsLinux();

    // statx missing from the kernel, or refused by a sandbox's system call filter
    private const int ENOSYS = 38;
    private const int EPERM = 1;

    [DllImport("libc", EntryPoint = "statx", ExactSpelling = true, SetLastError = true)]
    private static extern int Statx(int dirfd, byte* path, int flags, uint mask, byte* result);

    /// <summary>
    /// The size and time of the file at <paramref name="path"/>, a link's target for a link (the bytes a reader
    /// gets); false when nothing is there, it is a folder or a broken link, or it cannot be looked at.
    /// </summary>
    public static bool TryGet(ReadOnlySpan<char> path, out long size, out long ticks)
    {
        if (!_noStatx && path.Length <= MaxStackPath && !path.Contains('\0'))
        {
            try
            {
                if (TryStatx(path, out size, out ticks, out var unavailable))
                {
                    return true;
                }
                if (!unavailable)
                {
                    return false;
                }
                _noStatx = true;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _noStatx = true;
            }
        }
        var info = new FileInfo(path.ToString());
        if (!info.Exists)
        {
            size = 0;
            ticks = 0;
            return false;
        }
        size = info.Length;
        ticks = info.LastWriteTimeUtc.Ticks;
        return true;
    }

    private static bool TryStatx(ReadOnlySpan<char> path, out long size, out long ticks, out bool unavailable)
    {
        size = 0;
        ticks = 0;
        unavailable = false;
        var name = stackalloc byte[MaxStackPath * 3 + 1];
        var length = Encoding.UTF8.GetBytes(path, new Span<byte>(name, MaxStackPath * 3));
        name[length] = 0;
        var result = stackalloc byte[StatxLength];
        if (Statx(AtFdCwd, name, 0, StatxType | StatxMtime | StatxSize, result) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            unavailable = errno is ENOSYS or EPERM;
            return false;
        }
        if ((*(ushort*)(result + ModeOffset) & TypeMask) == Directory)
        {
            return false;
        }
        size = *(long*)(result + SizeOffset);
        var seconds = *(long*)(result + MtimeOffset);
        var nanoseconds = *(uint*)(result + MtimeOffset + 8);
        ticks = DateTime.UnixEpoch.Ticks + seconds * TimeSpan.TicksPerSecond + nanoseconds / 100;
        return true;
    }
}
