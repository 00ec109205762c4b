/*
 * Marks tests that need a small tmpfs and skips them where mounting fails. The first attribute
 * built triggers one trial mount, whose error text is kept in a static Lazy and read by every
 * later attribute. Tests then call Mount and Unmount themselves, in that order, on the same
 * folder.
 */
using System.Diagnostics;

namespace Vorn.Client.Tests.Core;

/// <summary>A test that mounts a small tmpfs; skipped, with the reason, where this machine refuses the mount.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Refusal = new(Probe);

    public TmpfsFactAttribute()
    {
        if (Refusal.Value is { } why)
        {
            Skip = "mounting a tmpfs is refused here: " + why;
        }
    }

    /// <summary>Mounts a tmpfs of <paramref name="bytes"/> at a new folder; returns an error text or null.</summary>
    public static string? Mount(string folder, long bytes)
    {
        Directory.CreateDirectory(folder);
        return Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", folder);
    }

    public static void Unmount(string folder)
    {
        Run("umount", folder);
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Tries a real 65536-byte mount under a random folder name. Both branches remove the folder,
    /// since Mount creates it even when the mount then fails.
    /// </summary>
    private static string? Probe()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vorn-tmpfs-probe-" + Guid.NewGuid().ToString("N"));
        var error = Mount(folder, 65536);
        if (error == null)
        {
            Unmount(folder);
        }
        else
        {
            Directory.Delete(folder, true);
        }
        return error;
    }

    private static string? Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true };
            using var p = Process.Start(psi)!;
            // Error output is read to its end before the wait, because a child blocked on a full
            // pipe would never exit.
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{file} exited with {p.ExitCode}: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{file} cannot run: {e.Message}";
        }
    }
}
