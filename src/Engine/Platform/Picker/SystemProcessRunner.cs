/*
 * Finds a program in the PATH folders and runs it without a shell, giving back its exit code and
 * standard output once it has ended.
 */
using System.Diagnostics;

namespace Vorn.Engine.Platform;

/// <summary>Runs programs of this machine, each argument passed as it is (never through a shell).</summary>
public sealed class SystemProcessRunner : IProcessRunner
{
    public string? Find(string program)
    {
        // The first folder in PATH order that holds the file wins; an unset PATH gives no folders
        // and so null.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, program);
            if (File.Exists(full))
            {
                return full;
            }
        }
        return null;
    }

    public async Task<ProcessResult> Run(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + program);
        // Both pipes are drained while the program runs: a full, unread pipe would block it, and
        // the wait below would never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().ConfigureAwait(false);
        await errors.ConfigureAwait(false);
        return new ProcessResult(process.ExitCode, await output.ConfigureAwait(false));
    }
}
