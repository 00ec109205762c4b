/*
 * Checks VGLog's tags, switches, stack filter, log file and stack text. VGLog is static, so each
 * logging test first creates a ClientTestEngine, which collects the written lines, and then sets
 * the switches it needs. The file tests also subscribe VGLog.HandleLogCallback to the host's log,
 * since the file is fed from that event and not by the logging calls directly.
 */
using Vorn.Engine;

namespace Vorn.Client.Tests.Core;

public class VGLogTests
{
    /// <summary>
    /// Columns are a label, EnableLog, EnableDebugLog, the call, the expected line and its type. A
    /// null line means nothing may be logged, and the type is then not looked at. The call is a
    /// delegate so that it runs after the switches are set. In the last row the format cannot be
    /// applied, so the raw text is kept and the arguments follow in brackets: {"a":{0}} with 1 ends
    /// in " [1]".
    /// </summary>
    public static TheoryData<string, bool, bool, Action, string?, LogType> Cases => new()
    {
        { "Log formats its argument after the green tag", true, true, () => VGLog.Log("count {0}", 3), "<color=green>[LOG]</color>count 3", LogType.Log },
        { "Warn", true, true, () => VGLog.Warn("w"), "<color=yellow>[WARN]</color>w", LogType.Warning },
        { "Error", true, true, () => VGLog.Error("e"), "<color=red>[ERROR]</color>e", LogType.Error },
        { "Error is silent with EnableLog off", false, true, () => VGLog.Error("e"), null, LogType.Error },
        { "DebugError keeps logging with EnableLog off", false, true, () => VGLog.DebugError("e"), "<color=red>[ERROR]</color>e", LogType.Error },
        { "Debug", true, true, () => VGLog.Debug("d"), "<color=red>[Debug]</color>d", LogType.Log },
        { "Debug is silent with EnableDebugLog off", true, false, () => VGLog.Debug("d"), null, LogType.Log },
        { "raw JSON braces without arguments", true, true, () => VGLog.Log("{\"stats\":\"1\"}"), "<color=green>[LOG]</color>{\"stats\":\"1\"}", LogType.Log },
        { "braces that do not fit the arguments", true, true, () => VGLog.Log("{\"a\":{0}}", 1), "<color=green>[LOG]</color>{\"a\":{0}} [1]", LogType.Log },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_and_switches(string name, bool enableLog, bool enableDebug, Action act, string? expected, LogType type)
    {
        // The label only makes the case readable in the test list.
        _ = name;
        using var engine = new ClientTestEngine();
        VGLog.EnableLog = enableLog;
        VGLog.EnableDebugLog = enableDebug;
        act();
        if (expected == null)
        {
            Assert.Empty(engine.Lines);
        }
        else
        {
            var line = Assert.Single(engine.Lines);
            Assert.Equal((expected, type), (line.Text, line.Type));
        }
    }

    /// <summary>
    /// The same Debug call is made twice, straight from the test and through ClientEventCaller, and
    /// only the second is kept. DebugError passes although it is called from the test method too.
    /// </summary>
    [Fact]
    public void The_stack_filter_drops_debug_lines_from_callers_outside_client_events()
    {
        using var engine = new ClientTestEngine();
        VGLog.IsOpenFilter = true;
        VGLog.Debug("dropped");
        ClientEventCaller.LogFromHere();
        VGLog.DebugError("never filtered");
        Assert.Equal(new[] { "<color=red>[Debug]</color>kept", "<color=red>[ERROR]</color>never filtered" }, engine.Lines.Select(l => l.Text));
    }

    [Fact]
    public void The_log_file_holds_tagged_lines_and_exception_blocks_and_restarts_after_close()
    {
        using var engine = new ClientTestEngine();
        // Without this subscription nothing reaches the file, whatever the switches say.
        engine.Host.Log.MessageReceived += VGLog.HandleLogCallback;
        VGLog.EnableLogWriter = true;
        // The advanced 1.5 seconds come back as the "-1.500-:" line that heads the file.
        engine.Time.Advance(1.5);
        VGLog.Log("first");
        engine.Host.Log.Write(LogType.Warning, "untagged engine warning");
        engine.Host.Log.Write(LogType.Exception, "Boom", "at Somewhere()");

        var path = VGLog.LogFilePath;
        Assert.Equal(engine.DataPath + "/slg/Vornlog.txt", path);
        // The file is read only after Close. The untagged warning is absent from it, and the
        // exception leaves its stack between the two marks but not its message "Boom".
        VGLog.Close();
        Assert.Equal(new[]
        {
            "-1.500-:", "<color=green>[LOG]</color>first",
            "<B>Exception<B>", "", "at Somewhere()", "", "<E>Exception<E>",
        }, File.ReadAllLines(path));

        // Logging after Close starts the file afresh, so "first" is gone.
        VGLog.Warn("second");
        VGLog.Close();
        Assert.Equal(new[] { "-1.500-:", "<color=yellow>[WARN]</color>second" }, File.ReadAllLines(path));
    }

    /// <summary>
    /// Covers each switch missing in turn. The second line is written to the host's log directly,
    /// so the callback meets a tagged line while EnableLog is off.
    /// </summary>
    [Fact]
    public void The_log_file_stays_untouched_without_both_switches()
    {
        using var engine = new ClientTestEngine();
        engine.Host.Log.MessageReceived += VGLog.HandleLogCallback;
        VGLog.Log("no writer");
        VGLog.EnableLogWriter = true;
        VGLog.EnableLog = false;
        engine.Host.Log.Write(LogType.Log, "<color=green>[LOG]</color>direct");
        Assert.False(File.Exists(VGLog.LogFilePath));
    }

    [Fact]
    public void GetStack_gives_the_asked_frames()
    {
        // A first index above the second gives empty text; 0 and 2 give two lines, the first
        // naming the calling method.
        Assert.Equal("", VGLog.GetStack(3, 1));
        var two = VGLog.GetStack(0, 2);
        Assert.Equal(2, two.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Contains(nameof(GetStack_gives_the_asked_frames), two.Split('\n')[0]);
    }

    /// <summary>
    /// Debug called from here passes the filter that drops the same call made in the test method,
    /// so the call must stay inside this class.
    /// </summary>
    private static class ClientEventCaller
    {
        public static void LogFromHere() => VGLog.Debug("kept");
    }
}
