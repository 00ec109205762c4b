using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vorn.Engine;
using Vorn.Engine.UI;

namespace Vorn.Desktop;

/// <summary>
/// The client's side of the world map benchmark (--world-bench FILE): once the world map shows its plates
/// (every object of the block under "NameLevel" with its text), 600 uncapped frames with the plates and 600
/// with "NameLevel" off, then five minutes of panning through the UI root at 30 frames a second with pauses of
/// 0.3 to 2 s; the figures go to the file line by line ("plates", "noplates", "renderer", "pan", "backlog"), a
/// picture of each measured phase beside it (FILE.plates.ppm, FILE.noplates.ppm).
/// </summary>
internal sealed class WorldMapBenchRun
{
    private const int Measured = 600;
    private const int PanFrames = 30 * 300;
    private const uint GlRenderer = 0x1F01;

    private enum Phase
    {
        WaitPlates,
        Plates,
        NoPlates,
        Pan,
    }

    private readonly EngineHost _host;
    private readonly string _output;
    private readonly int _plates;
    private readonly List<double> _times = new();
    private readonly long[] _marks = new long[Enum.GetValues<FramePart>().Length];
    private readonly List<double>[] _parts = Enumerable.Range(0, Enum.GetValues<FramePart>().Length - 1).Select(_ => new List<double>()).ToArray();
    private readonly Random _random = new(30);
    private readonly Func<long> _modelDraws;
    private long _drawsBefore;
    private TimeSpan _cpuBefore;
    private TimeSpan _mainBefore;
    private Phase _phase;
    private int _panFrame;
    private int _nextDrag;
    private int _dragFrame = -1;
    private bool _westward = true;
    // Bytes allocated on the managed heap when the last memory line was written.
    private long _allocated;
    // The collector's pauses while panning: the time paused so far, and the most in one frame.
    private TimeSpan _paused;
    private TimeSpan _longestPause;
    private int _fullBefore;

    /// <param name="modelDraws">The draw calls the scene's models took since start.</param>
    public WorldMapBenchRun(EngineHost host, string output, Func<long> modelDraws, int plates = 441)
    {
        _host = host;
        _modelDraws = modelDraws;
        _output = output;
        _plates = plates;
        File.WriteAllText(output, "");
    }

    /// <summary>While measuring, frames run as fast as they can.</summary>
    public bool Uncapped => _phase is Phase.Plates or Phase.NoPlates;

    /// <summary>The frame has reached this point (the parts of measured frames are reported beside their totals).</summary>
    public void Mark(FramePart part) => _marks[(int)part] = Stopwatch.GetTimestamp();

    public void AfterFrame(TimeSpan frame)
    {
        switch (_phase)
        {
            case Phase.WaitPlates:
                if (PlatesShown() >= _plates)
                {
                    Write("renderer " + (Marshal.PtrToStringUTF8(glGetString(GlRenderer)) ?? "unknown"));
                    Raylib.SetTargetFPS(0);
                    _drawsBefore = _modelDraws();
                    (_cpuBefore, _mainBefore) = (Process.GetCurrentProcess().TotalProcessorTime, MainThreadTime());
                    _phase = Phase.Plates;
                }
                break;
            case Phase.Plates:
            case Phase.NoPlates:
                _times.Add(frame.TotalMilliseconds);
                for (var i = 0; i < _parts.Length; i++)
                {
                    _parts[i].Add(Stopwatch.GetElapsedTime(_marks[i], _marks[i + 1]).TotalMilliseconds);
                }
                if (_times.Count == Measured / 2)
                {
                    Capture(_output + (_phase == Phase.Plates ? ".plates.ppm" : ".noplates.ppm"));
                }
                if (_times.Count < Measured)
                {
                    break;
                }
                Write((_phase == Phase.Plates ? "plates" : "noplates") + Summary());
                Write("  medians of its parts:" + string.Concat(_parts.Select((p, i) => string.Create(CultureInfo.InvariantCulture,
                    $" {((FramePart)(i + 1)).ToString().ToLowerInvariant()} {p.Order().ElementAt(p.Count / 2):F2} ms")))
                    + string.Create(CultureInfo.InvariantCulture, $"; model draw calls a frame {(double)(_modelDraws() - _drawsBefore) / _times.Count:F1}"));
                var (cpu, main) = (Process.GetCurrentProcess().TotalProcessorTime, MainThreadTime());
                // Processor time a frame does not grow with the machine's other load as the frame's length does.
                Write(string.Create(CultureInfo.InvariantCulture,
                    $"  processor time a frame: main thread {(main - _mainBefore).TotalMilliseconds / _times.Count:F2} ms, all threads {(cpu - _cpuBefore).TotalMilliseconds / _times.Count:F2} ms"));
                (_drawsBefore, _cpuBefore, _mainBefore) = (_modelDraws(), cpu, main);
                _times.Clear();
                foreach (var p in _parts)
                {
                    p.Clear();
                }
                GameObject.Find("NameLevel")?.SetActive(_phase != Phase.Plates);
                if (_phase == Phase.Plates)
                {
                    _phase = Phase.NoPlates;
                    break;
                }
                Raylib.SetTargetFPS(30);
                Write("pan start");
                _allocated = GC.GetTotalAllocatedBytes();
                (_paused, _fullBefore) = (GC.GetTotalPauseDuration(), GC.CollectionCount(2));
                _phase = Phase.Pan;
                break;
            case Phase.Pan:
                Pan();
                break;
        }
    }

    private int PlatesShown()
    {
        if (GameObject.Find("NameLevel") is not { } layer)
        {
            return 0;
        }
        // A plate is a world-space panel whose "name_text" holds the name.
        return layer.transform.Children.Count(c => c.gameObject.activeInHierarchy
            && c.gameObject.GetComponentInChildren<UIWorldPanel>() is { IsShowing: true, ui: { } ui }
            && ui.GetChild<UITextField>("name_text") is { Text.Length: > 0 });
    }

    // Drags of 600 pixels over ten frames, west then east and back, each followed by a pause of 0.3 to 2 s.
    private void Pan()
    {
        var root = _host.UIRoot;
        var y = _host.ScreenHeight / 2f;
        var (from, to) = _westward ? (_host.ScreenWidth * 0.25f, _host.ScreenWidth * 0.25f + 600) : (_host.ScreenWidth * 0.75f, _host.ScreenWidth * 0.75f - 600);
        if (_dragFrame < 0 && _panFrame >= _nextDrag)
        {
            root.PointerDown(0, new Vector2(from, y));
            _dragFrame = 0;
        }
        else if (_dragFrame >= 0)
        {
            _dragFrame++;
            root.PointerMove(0, new Vector2(from + (to - from) * Math.Min(_dragFrame, 10) / 10f, y));
            if (_dragFrame == 10)
            {
                root.PointerUp(0, new Vector2(to, y));
                _dragFrame = -1;
                _nextDrag = _panFrame + _random.Next(9, 61);
                if (_random.Next(4) == 0)
                {
                    _westward = !_westward;
                }
            }
        }
        _panFrame++;
        var paused = GC.GetTotalPauseDuration();
        _longestPause = paused - _paused > _longestPause ? paused - _paused : _longestPause;
        _paused = paused;
        if (_panFrame % 300 == 0)
        {
            WriteMemory(_panFrame / 30);
        }
        if (_panFrame < PanFrames)
        {
            return;
        }
        var socket = Vorn.Game.Main.Inst?.m_aGameApp?.m_aGameMain?.m_iGameThread?.Net as Vorn.Net.SocketClient;
        Write(string.Create(CultureInfo.InvariantCulture,
            $"collections while panning: {GC.CollectionCount(2) - _fullBefore} full; the most the collector paused in one frame {_longestPause.TotalMilliseconds:F1} ms"));
        Write(string.Create(CultureInfo.InvariantCulture,
            $"backlog peak {socket?.BacklogPeak ?? -1} longest wait {socket?.BacklogLongestWait.TotalMilliseconds ?? -1:F0} ms"));
        _host.RequestQuit();
    }

    private string Summary()
    {
        var sorted = _times.Order().ToArray();
        double At(double p) => sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
        return string.Create(CultureInfo.InvariantCulture, $" p50 {At(50):F2} ms p95 {At(95):F2} ms");
    }

    // The measured picture, to compare the drawing before and after a change (binary PPM: no encoder needed).
    private void Capture(string path) => _host.RequestScreenCapture(0, 0, _host.ScreenWidth, _host.ScreenHeight, picture =>
    {
        if (picture == null)
        {
            return;
        }
        using var file = File.Create(path);
        file.Write(System.Text.Encoding.ASCII.GetBytes($"P6\n{picture.Width} {picture.Height}\n255\n"));
        var rgb = new byte[picture.Width * picture.Height * 3];
        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            rgb[i] = picture.Rgba[j];
            rgb[i + 1] = picture.Rgba[j + 1];
            rgb[i + 2] = picture.Rgba[j + 2];
        }
        file.Write(rgb);
    });

    // Where the resident memory is: the managed heap (live after the last collection, committed) and the C heap
    // (in use, free inside it, and the blocks mapped on their own).
    private void WriteMemory(int seconds)
    {
        var gc = GC.GetGCMemoryInfo();
        const double Mb = 1024 * 1024;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"memory {seconds}: allocated {(GC.GetTotalAllocatedBytes() - _allocated) / Mb:F1} MB, managed {GC.GetTotalMemory(false) / Mb:F1} MB (committed {gc.TotalCommittedBytes / Mb:F1}, old generation {gc.GenerationInfo[2].SizeAfterBytes / Mb:F1}, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)})");
        try
        {
            var c = mallinfo2();
            line += string.Create(CultureInfo.InvariantCulture,
                $", C heap in use {c.InUse / Mb:F1} MB, free in it {c.Free / Mb:F1} MB, mapped blocks {c.MappedBytes / Mb:F1} MB in {c.MappedCount}");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        _allocated = GC.GetTotalAllocatedBytes();
        Write(line);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena;
        public nuint OrdBlocks;
        public nuint SmallBlocks;
        public nuint MappedCount;
        public nuint MappedBytes;
        public nuint UsmBlocks;
        public nuint FsmBlocks;
        public nuint InUse;
        public nuint Free;
        public nuint KeepCost;
    }

    [DllImport("libc.so.6")]
    private static extern MallInfo2 mallinfo2();

    private void Write(string line) => File.AppendAllText(_output, line + "\n");

    [DllImport("libGL.so.1")]
    private static extern IntPtr glGetString(uint name);

    // The calling thread's processor time (CLOCK_THREAD_CPUTIME_ID); zero where the C library has no such clock.
    private static TimeSpan MainThreadTime()
    {
        try
        {
            return clock_gettime(3, out var t) == 0 ? TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100) : TimeSpan.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return TimeSpan.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ClockReading
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc.so.6")]
    private static extern int clock_gettime(int clock, out ClockReading time);
}
