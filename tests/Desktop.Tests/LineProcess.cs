using System.Diagnostics;

namespace Vorn.Desktop.Tests;

/// <summary>A child process whose output lines are read as they come; a test waits for a line or kills it with SIGKILL.</summary>
internal sealed class LineProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    public LineProcess(ProcessStartInfo start)
    {
        _process = Process.Start(start) ?? throw new InvalidOperationException(start.FileName + " did not start");
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_lines)
            {
                return string.Join("\n", _lines);
            }
        }
    }

    private void Add(string? line)
    {
        if (line == null)
        {
            return;
        }
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    /// <summary>Waits until a line contains one of the texts; the process ending first fails with its output.</summary>
    public string WaitForLine(params string[] texts)
    {
        lock (_lines)
        {
            var seen = 0;
            while (true)
            {
                for (; seen < _lines.Count; seen++)
                {
                    if (texts.Any(t => _lines[seen].Contains(t, StringComparison.Ordinal)))
                    {
                        return _lines[seen];
                    }
                }
                if (_process.HasExited)
                {
                    throw new InvalidOperationException($"the process ended (status {_process.ExitCode}) before \"{string.Join("\" or \"", texts)}\":\n{string.Join("\n", _lines)}");
                }
                Monitor.Wait(_lines, 100);
            }
        }
    }

    /// <summary>Waits until the process ends (a minute at most, then it is killed) and until its output is read; its status.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(60_000))
        {
            Kill();
            throw new TimeoutException("the process did not end:\n" + Output);
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>SIGKILL: the process gets no chance to clean up.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
