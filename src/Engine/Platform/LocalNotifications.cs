using System.ComponentModel;
using System.Diagnostics;

namespace Vorn.Engine.Platform;

/// <summary>
/// Local notifications of a desktop, kept on the real-time clock while the game runs: when one is due it is
/// logged and, when "notify-send" is on the PATH and a desktop message bus is there, shown by it (an argument
/// list; control characters are taken out of the texts). Those still pending when the game quits are dropped.
/// </summary>
public sealed class LocalNotifications : ILocalNotifications
{
    public const string NotifySend = "notify-send";

    private readonly EngineHost _host;
    private readonly Dictionary<int, Pending> _pending = new();
    private readonly Vorn.Engine.UI.UITimerCallback _step;

    public LocalNotifications(EngineHost host)
    {
        _host = host;
        _step = _ => Step();
    }

    /// <summary>Shows a due notification with the given arguments; by default runs notify-send when it can (tests put their own in).</summary>
    public Action<IReadOnlyList<string>>? Shower { get; set; }

    public IReadOnlyCollection<int> PendingIds => _pending.Keys;

    public void Schedule(int id, long delayMs, string title, string text, NotificationLook look)
    {
        var due = _host.Clock.Source.Now + Math.Max(0, delayMs) / 1000.0;
        _pending[id] = new Pending(due, title ?? "", text ?? "", look);
        if (!_host.Timers.Exists(_step))
        {
            _host.Timers.AddUpdate(_step);
        }
    }

    public void Cancel(int id) => _pending.Remove(id);

    /// <summary>The arguments of notify-send for one notification; the texts follow "--" so that none is read as an option.</summary>
    public static IReadOnlyList<string> Arguments(string title, string text) =>
        ["--app-name=Vorn", "--", Clean(title), Clean(text)];

    private void Step()
    {
        var now = _host.Clock.Source.Now;
        foreach (var (id, pending) in _pending.Where(p => p.Value.Due <= now).OrderBy(p => p.Value.Due).ToArray())
        {
            _pending.Remove(id);
            _host.Log.Write(LogType.Log, $"local notification {id}: {Clean(pending.Title)}");
            (Shower ?? Show)(Arguments(pending.Title, pending.Text));
        }
        if (_pending.Count == 0)
        {
            _host.Timers.Remove(_step);
        }
    }

    private void Show(IReadOnlyList<string> arguments)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")) || FindOnPath(NotifySend) is not { } program)
        {
            return;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            var process = Process.Start(start);
            if (process != null)
            {
                process.EnableRaisingEvents = true;
                process.Exited += (_, _) => process.Dispose();
            }
        }
        catch (Win32Exception e)
        {
            _host.Log.Write(LogType.Warning, $"{NotifySend} could not be started: {e.Message}");
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    private static string Clean(string text) => new(text.Where(c => !char.IsControl(c)).ToArray());

    private sealed record Pending(double Due, string Title, string Text, NotificationLook Look);
}
