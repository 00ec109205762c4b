using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vorn.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system now and then. The software GL driver keeps textures, buffers
/// and compiled programs in that heap; after the world map's cells and panels come and go its freed pages stay with
/// the process. The trim runs off the main thread (the C library locks its own arenas), at most one at a time.
/// </summary>
internal sealed class NativeHeap
{
    private static readonly TimeSpan Every = TimeSpan.FromSeconds(10);

    private readonly Stopwatch _since = Stopwatch.StartNew();
    private bool _available = OperatingSystem.IsLinux();
    private int _running;

    public NativeHeap()
    {
        if (!_available)
        {
            return;
        }
        try
        {
            // A fixed threshold: blocks of 128 KiB and more (pictures, vertex buffers) are mapped on their own and
            // go back whole when freed; the library's own rule raises it after each such free, up to 32 MiB.
            mallopt(MmapThreshold, 128 * 1024);
            // The driver's per-frame blocks come and go at the top of the heap: trimming it after each free gave
            // those pages back and took them again (faulted in, zeroed) every frame. The 10 s trim hands them back.
            mallopt(TrimThreshold, 32 * 1024 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _available = false;
        }
    }

    /// <summary>Called once a frame; starts a trim when one is due and none runs.</summary>
    public void MaybeTrim()
    {
        if (!_available || _since.Elapsed < Every || Interlocked.CompareExchange(ref _running, 1, 0) != 0)
        {
            return;
        }
        _since.Restart();
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                malloc_trim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not the GNU C library: nothing to hand back this way.
                _available = false;
            }
            finally
            {
                Volatile.Write(ref _running, 0);
            }
        }, null);
    }

    private const int MmapThreshold = -3;
    private const int TrimThreshold = -1;

    [DllImport("libc.so.6")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
