using Vorn.Engine.Platform;

namespace Vorn.Desktop;

/// <summary>The storage query answered with one figure (the <c>--free-bytes</c> option), to look at the storage pop-up.</summary>
internal sealed class FixedFreeBytes(ulong bytes) : IStorageSpace
{
    public ulong AvailableBytes(string path) => bytes;
}
