using System.Runtime.InteropServices;

namespace Vorn.SceneBench;

/// <summary>The GL renderer of the window and the software rasteriser's worker threads.</summary>
internal static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    public static string Renderer() => Marshal.PtrToStringUTF8(glGetString(GlRenderer)) ?? "unknown";

    /// <summary>The process's threads named by llvmpipe (its rasteriser workers).</summary>
    public static int LlvmpipeThreads()
    {
        var count = 0;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal))
                {
                    count++;
                }
            }
            catch (IOException)
            {
            }
        }
        return count;
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(uint name);
}
