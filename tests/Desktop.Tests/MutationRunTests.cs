using System.Diagnostics;

namespace Vorn.Desktop.Tests;

public class MutationRunTests
{
    // The run is a process of its own, so that a crash in native code shows as its exit status (139 for a
    // segmentation fault) instead of taking the test host down with it.
    [Fact]
    public async Task Mutated_packages_pictures_and_fonts_end_in_logged_errors_never_an_exception_or_a_crash()
    {
        using var x = new Xvfb();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { MutatorDll(), "--cases", "2000", "--seed", "1" })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = x.Display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        var output = stdout + await stderr;
        Assert.True(process.ExitCode == 0, $"exit status {process.ExitCode}:\n{Tail(output)}");
        Assert.Contains("mutation run: 2000 cases", output);
        Assert.Contains(", 0 failed", output);
        // Enough mutated fonts get past the check to reach the rasteriser.
        var taken = int.Parse(System.Text.RegularExpressions.Regex.Match(output, @"(\d+) taken and drawn").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(taken >= 50, $"only {taken} fonts were drawn");
    }

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(30));

    // The tool is built with the solution, beside this project's own output.
    private static string MutatorDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = here.Parent!.Name; // bin/<configuration>/<framework>
        var framework = here.Name;
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vorn.slnx")))
            {
                return Path.Combine(dir.FullName, "tools", "UIMutate", "bin", configuration, framework, "UIMutate.dll");
            }
        }
        throw new InvalidOperationException("the solution folder is not above " + AppContext.BaseDirectory);
    }
}
