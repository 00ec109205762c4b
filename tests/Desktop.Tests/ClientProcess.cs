using System.Diagnostics;

namespace Vorn.Desktop.Tests;

/// <summary>The desktop client run as a process of its own, as a player starts it.</summary>
internal static class ClientProcess
{
    private static string ClientDll => Path.Combine(AppContext.BaseDirectory, "Vorn.Desktop.dll");

    /// <summary>Runs the client on a display (none when null) until it exits; its status and all it wrote.</summary>
    public static (int ExitCode, string Output) Run(string? display, params string[] args) => Run(display, null, args);

    /// <summary>As <see cref="Run(string?, string[])"/>, with variables of the environment set (a null value removes one).</summary>
    public static (int ExitCode, string Output) Run(string? display, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ClientDll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException("the client did not exit");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Runs the body with a data folder of its own, deleted afterwards.</summary>
    public static void InDataFolder(Action<string> body)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-client-" + Guid.NewGuid().ToString("N"));
        try
        {
            body(dir);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
