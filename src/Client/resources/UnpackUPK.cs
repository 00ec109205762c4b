using System.Collections;
using Vorn.Engine;
using Vorn.Engine.UI;

/// <summary>
/// One extraction of an archive into a folder. A routine on the UI toolkit's timer service reads and checks the
/// entry list, hands the copying, decoding and writing to one worker thread, polls it and makes every receiver
/// call on the main thread: one progress per entry (several may share a frame), the finished call in a later
/// frame. A quit stops the worker at its next chunk.
/// </summary>
public class UnpackUPK
{
    public const string TempUpkName = "unpack_temp.upk";
    public const string TempOutUpkName = "unpack_temp_out.upk";

    /// <summary>How often the routine looks at the worker once extraction has begun, in seconds.</summary>
    public const float PollInterval = 0.1f;

    public UPKInfo[] infos = [];
    public string infoFilePath;
    public string upkFilePath;
    public string outPath;
    public string tempUpkPath;
    public string tempOutUpkPath;
    public IUPKUnpack i_unpack;

    private readonly string? _prepareError;
    private List<int> _lines = new();
    private UnpackWorker? _worker;
    private TimerRoutine? _routine;
    private EngineHost? _host;

    public UnpackUPK(string infoFilePath, string upkFilePath, string outPath, IUPKUnpack unpack)
    {
        this.infoFilePath = infoFilePath;
        this.upkFilePath = upkFilePath;
        this.outPath = outPath;
        i_unpack = unpack;
        tempUpkPath = Path.Combine(outPath, TempUpkName);
        tempOutUpkPath = Path.Combine(outPath, TempOutUpkName);
        try
        {
            // What an earlier run cut short left behind.
            PathUtility.DeleteFileIfExist(tempUpkPath);
            PathUtility.DeleteFileIfExist(tempOutUpkPath);
            PathUtility.CreateDirIfNotExist(outPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _prepareError = $"the output folder {outPath} cannot be prepared: {e.Message}";
            VGLog.Error("UnpackUPK: {0}", _prepareError);
        }
    }

    /// <summary>Whether the routine has ended (finished, failed or stopped by a quit).</summary>
    public bool IsDone => _routine?.IsDone ?? false;

    public void UnpackStreaming() => Start(true);

    public void UnpackFirst() => Start(false);

    /// <summary>
    /// The streaming unpack run to its end on the calling thread, which waits for the worker: for the preview
    /// modes and tools that need the shipped packages in place before they go on, never for the frame loop.
    /// </summary>
    public void UnpackStreamingAtOnce()
    {
        _host = EngineHost.Current;
        _host.ApplicationQuitting += OnQuit;
        var routine = Run(true);
        while (routine.MoveNext())
        {
            _worker?.Join();
        }
    }

    /// <summary>
    /// The LZMA-alone decoding of an open input stream into an open output stream: reads the 13-byte head,
    /// decodes, closes the input and returns the output stream.
    /// </summary>
    public Stream Decompression(Stream inputStream, Stream outStream)
    {
        using (inputStream)
        {
            VCompress.DecodeLZMA(inputStream, outStream, CancellationToken.None);
        }
        outStream.Flush();
        return outStream;
    }

    /// <summary>Runs on the worker before each chunk of an entry (tests).</summary>
    internal Action? BeforeWorkerChunk { get; set; }

    /// <summary>Waits for the worker thread to end (tests).</summary>
    internal void JoinWorker() => _worker?.Join();

    private void Start(bool streaming)
    {
        _host = EngineHost.Current;
        _host.ApplicationQuitting += OnQuit;
        _routine = _host.Timers.StartRoutine(Run(streaming));
    }

    private void OnQuit()
    {
        _worker?.Stop();
        _routine?.Stop();
    }

    private IEnumerator Run(bool streaming)
    {
        var label = streaming ? "streaming" : "first";
        try
        {
            if (!ReadList(label, out var error))
            {
                Error(streaming, error);
                yield break;
            }
            var compressed = VersionInfo.IsCompression;
            var targets = infos.Select(i => PathUtility.TryResolveInside(outPath, i.relativePath, out var full) ? full : "").ToList();
            if (!compressed && !streaming)
            {
                // The downloaded archive is read in place.
                tempOutUpkPath = upkFilePath;
            }
            _worker = new UnpackWorker(label, Path.GetFileName(infoFilePath), upkFilePath, streaming ? tempUpkPath : null,
                compressed, tempOutUpkPath, infos, _lines, targets) { BeforeChunk = BeforeWorkerChunk };
            _worker.Start();
            _host!.Workers.Track(_worker.Ended, _worker.Stop);
            if (streaming)
            {
                // The shipped archive is copied first; the decompression call follows a frame after the copy.
                UnpackNotice first;
                while (!_worker.TryPeek(out first))
                {
                    yield return null;
                }
                if (first.Kind == UnpackNotice.Kinds.Failed)
                {
                    _worker.TryTake(out _);
                    Error(true, first.Error);
                    yield break;
                }
                yield return null;
            }
            if (streaming)
            {
                i_unpack.OnStreamingDecompression();
            }
            else
            {
                i_unpack.OnFirstDecompression();
            }
            if (!compressed && streaming)
            {
                tempOutUpkPath = tempUpkPath;
            }
            while (true)
            {
                while (_worker.TryTake(out var n))
                {
                    switch (n.Kind)
                    {
                        case UnpackNotice.Kinds.Progress:
                            if (streaming)
                            {
                                i_unpack.OnStreamingProgress(n.Total, n.Current);
                            }
                            else
                            {
                                i_unpack.OnFirstProgress(n.Total, n.Current);
                            }
                            break;
                        case UnpackNotice.Kinds.Failed:
                            Error(streaming, n.Error);
                            yield break;
                        case UnpackNotice.Kinds.Done:
                            yield return null;
                            Finish(streaming);
                            yield break;
                    }
                }
                yield return PollInterval;
            }
        }
        finally
        {
            _host!.ApplicationQuitting -= OnQuit;
        }
    }

    private bool ReadList(string label, out string error)
    {
        error = "";
        if (_prepareError != null)
        {
            error = _prepareError;
            return false;
        }
        string text;
        try
        {
            text = File.ReadAllText(infoFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VGLog.Error("{0} entry list {1} cannot be read: {2}", label, infoFilePath, e.Message);
            error = $"read {label} upk info stream==null";
            return false;
        }
        if (!UPKInfo.TryReadChecked(text, Path.GetFileName(infoFilePath), outPath, out var list, out _lines, out error))
        {
            VGLog.Error("{0} entry list {1}: {2}", label, infoFilePath, error);
            return false;
        }
        infos = list.ToArray();
        return true;
    }

    private void Error(bool streaming, string error)
    {
        if (streaming)
        {
            i_unpack.OnStreamingError(error);
        }
        else
        {
            i_unpack.OnFirstError(error);
        }
    }

    private void Finish(bool streaming)
    {
        if (streaming)
        {
            i_unpack.OnStreamingFinished();
            Delete(tempUpkPath, tempOutUpkPath);
        }
        else
        {
            i_unpack.OnFirstFinished();
            Delete(tempUpkPath, tempOutUpkPath, upkFilePath);
        }
    }

    private static void Delete(params string[] files)
    {
        foreach (var f in files)
        {
            UnpackWorker.TryDelete(f);
        }
    }
}
